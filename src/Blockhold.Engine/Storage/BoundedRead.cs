namespace Blockhold.Engine.Storage;

/// <summary>What <see cref="BoundedFile"/> read: the bytes, or why there are none, in words that follow the file's path in a log line.</summary>
public readonly record struct BoundedRead(BoundedReadStatus Status, byte[]? Bytes, string Problem)
{
    public bool IsOk => Status == BoundedReadStatus.Ok;

    public bool IsMissing => Status == BoundedReadStatus.Missing;

    /// <summary>The file itself is at fault: keep it aside before writing over it.</summary>
    public bool IsDamage => Status is BoundedReadStatus.NotRegular or BoundedReadStatus.WrongSize;
}
