namespace Blockhold.Engine.Storage;

/// <summary>What a settings entry holds.</summary>
public enum SettingsValueKind
{
    Number,
    String,

    /// <summary>Anything else (true, null, an array, an object): skipped.</summary>
    Other,
}
