namespace Blockhold.Engine.Storage;

/// <summary>How a <see cref="BoundedFile"/> read ended.</summary>
public enum BoundedReadStatus
{
    /// <summary>Nothing there: the normal first run, not a refusal.</summary>
    Missing,

    Ok,

    /// <summary>A pipe, a device, a socket, a folder, or a link to one: never read.</summary>
    NotRegular,

    /// <summary>A size the file cannot have: refused before it was read.</summary>
    WrongSize,

    /// <summary>The system would not let us read it; not proof that it is damaged.</summary>
    Unreadable,
}
