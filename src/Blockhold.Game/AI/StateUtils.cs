using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>Distance tests between an AI character and its target (straight 3D distance between world positions).</summary>
public static class StateUtils
{
    /// <summary>Closer than <paramref name="attackDistance"/> and alive. No target, or one without health, is never attackable.</summary>
    public static bool CanAttack(Transform? agent, Transform? target, float attackDistance, IDamageable? targetDamageable) =>
        Within(agent, target, attackDistance) && targetDamageable is not null && !targetDamageable.IsDead;

    /// <summary>Closer than <paramref name="chaseDistance"/> and alive.</summary>
    public static bool CanChase(Transform? agent, Transform? target, float chaseDistance, IDamageable? targetDamageable) =>
        Within(agent, target, chaseDistance) && targetDamageable is not null && !targetDamageable.IsDead;

    /// <summary>Closer than <paramref name="startChaseDistance"/>, whatever the target's health.</summary>
    public static bool StartChasing(Transform? agent, Transform? target, float startChaseDistance) =>
        Within(agent, target, startChaseDistance);

    /// <summary>The health on the target's scene object, or nothing when there is no target or it has been removed.</summary>
    public static IDamageable? DamageableOf(Transform? target) =>
        target is not null && target.SceneObject.IsAlive() ? target.SceneObject.GetComponent<IDamageable>() : null;

    private static bool Within(Transform? agent, Transform? target, float distance)
    {
        if (agent is null || target is null || agent.SceneObject.IsRemoved || target.SceneObject.IsRemoved) return false;
        return System.Numerics.Vector3.Distance(agent.Position, target.Position) < distance;
    }
}
