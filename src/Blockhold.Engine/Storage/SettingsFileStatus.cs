namespace Blockhold.Engine.Storage;

/// <summary>How a <see cref="SettingsFile"/> read ended.</summary>
public enum SettingsFileStatus
{
    /// <summary>No file yet: a first run.</summary>
    Missing,

    /// <summary>Read to its end; single entries may still have been refused.</summary>
    Read,

    /// <summary>Cut short or garbled: the entries before the damage were read.</summary>
    Damaged,

    /// <summary>Nothing usable in it (empty, not an object, not a regular file, too large).</summary>
    Refused,

    /// <summary>It could not be opened (permissions): kept aside too, if it could be moved.</summary>
    Unreadable,
}
