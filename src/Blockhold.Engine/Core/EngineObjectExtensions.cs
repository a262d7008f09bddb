namespace Blockhold.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>Not null and not removed: what "this reference still points at something" means in a scene.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsRemoved;
}
