namespace Blockhold.Engine.Storage;

/// <summary>What a stored preference holds.</summary>
public enum PreferenceKind
{
    Int,
    Float,
}
