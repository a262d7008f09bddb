namespace Blockhold.Engine.Storage;

/// <summary>
/// What a <see cref="SettingsFile"/> read came to: why it fell short (words that follow the file's path), where
/// the file was kept aside (null when it was not), how many entries were read and how many of the asked-for
/// sections were there.
/// </summary>
public readonly record struct SettingsFileRead(SettingsFileStatus Status, string Problem, string? KeptAs, int Kept, int SectionsFound)
{
    /// <summary>"; kept as prefs.json.corrupt", or how it failed to be, for the end of a log line.</summary>
    public string AsideText => Status is SettingsFileStatus.Refused or SettingsFileStatus.Damaged or SettingsFileStatus.Unreadable
        ? KeptAs is null ? "; it could not be kept aside" : $"; kept as {Path.GetFileName(KeptAs)}"
        : "";
}
