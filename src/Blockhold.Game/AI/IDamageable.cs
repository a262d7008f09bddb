using Blockhold.Engine.Core;

namespace Blockhold.Game.AI;

/// <summary>Anything with health that strikes and bites can wear down: the player, the enemies, the truck.</summary>
public interface IDamageable
{
    /// <summary>Listeners run each time the object dies.</summary>
    EventList DieEvent { get; }

    /// <summary>True once the object has died; never cleared.</summary>
    bool IsDead { get; }

    /// <summary>Lowers the health by <paramref name="damage"/>, kept within 0 and full health; reaching 0 runs <see cref="Die"/>.</summary>
    void TakeDamage(float damage);

    /// <summary>Nothing can be healed: this always fails with a not-implemented error and changes nothing.</summary>
    void Heal();

    void Die();
}
