using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;

namespace Blockhold.Game.Tests.AI;

/// <summary>Something to hunt: records every hit with its game time, and dies only when a test says so.</summary>
internal sealed class FakeTarget : Component, IDamageable
{
    public readonly List<(double time, float damage)> hits = new();
    public bool isDead;

    public EventList DieEvent { get; } = new();

    public bool IsDead => isDead;

    public void TakeDamage(float damage) => hits.Add((Time.Time, damage));

    public void Heal() => throw new NotImplementedException();

    public void Die() => isDead = true;
}
