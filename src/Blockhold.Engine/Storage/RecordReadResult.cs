namespace Blockhold.Engine.Storage;

/// <summary>Why a record file was or was not read.</summary>
public enum RecordReadResult
{
    Ok,
    Truncated,
    NotARecord,
    NewerVersion,
    WrongRecord,
    WrongShape,
    WrongSize,
    BadChecksum,
}
