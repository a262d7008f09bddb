namespace Blockhold.Engine.Core;

/// <summary>Base of everything that lives in a scene and can be removed: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed; a removed object is never used again.</summary>
    public bool IsRemoved { get; internal set; }
}
