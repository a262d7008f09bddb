namespace Blockhold.Engine.Physics;

/// <summary>Whether a ray cast hits triggers.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (off unless changed).</summary>
    UseDefault,

    Ignore,

    Collide,
}
