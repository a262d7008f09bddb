namespace Blockhold.Engine.Core;

/// <summary>A shared data object that outlives scene loads: one instance of each type per runtime.</summary>
public abstract class DataAsset
{
}
