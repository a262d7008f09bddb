using System.Collections;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Timing;

namespace Blockhold.Game.AI;

/// <summary>
/// Deals damage to one target at a fixed rate while an attack runs: the first hit at once, then one every
/// 1 / hits-per-second seconds of game time. A second <see cref="Attack"/> while one runs changes nothing.
/// </summary>
public sealed class AIAttack : Component
{
    public IDamageable? target;
    public Routine? attackCoroutine;
    public float damagePerHit;

    private TickWait? hitWait;

    /// <summary>Starts hitting <paramref name="target"/>, unless an attack already runs.</summary>
    public void Attack(IDamageable target, float hitsPerSecond, float damagePerHit)
    {
        if (attackCoroutine is not null) return;
        this.damagePerHit = damagePerHit;
        this.target = target;
        attackCoroutine = StartRoutine(AttackCoroutine(hitsPerSecond));
    }

    public void StopAttack()
    {
        StopRoutine(attackCoroutine);
        attackCoroutine = null;
    }

    // a copy of a live attacker starts with no attack and a wait of its own
    protected override void OnCreate()
    {
        attackCoroutine = null;
        hitWait = null;
    }

    // switching the object off stops the routine with it; forgetting the handle lets the next tick of an
    // attack start hitting again once the object is back, instead of standing there swinging at nothing
    protected override void OnDisable() => attackCoroutine = null;

    private IEnumerator AttackCoroutine(float hitsPerSecond)
    {
        // no rate, or a broken one, means a single hit and no more
        double period = hitsPerSecond > 0 && float.IsFinite(hitsPerSecond) ? 1.0 / hitsPerSecond : double.PositiveInfinity;
        hitWait ??= new TickWait(Time);
        hitWait.From(Time.Time, 0);
        while (true)
        {
            if (target is IBlowAware aware) aware.BlowFrom(Transform.Position);
            target?.TakeDamage(damagePerHit);
            yield return hitWait.Next(period);
        }
    }
}
