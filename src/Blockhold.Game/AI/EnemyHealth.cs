using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.AI;

/// <summary>
/// An enemy's health. Running out sends its controller into the dead state and removes the enemy 5 seconds
/// of game time later. Damage after death runs the death again (the fall is asked for again), but the
/// removal still comes 5 seconds after the first.
/// </summary>
public sealed class EnemyHealth : Component, IDamageable
{
    public float maxHealth = 100;
    public EventList dieEvent = new();
    public CraftAICharacterControl? control;
    public float currentHealth;
    public bool isDead;

    public EventList DieEvent => dieEvent;

    public bool IsDead => isDead;

    // full from the start, so a strike that lands before the first frame does not find an empty bar
    protected override void OnCreate() => currentHealth = maxHealth;

    protected override void OnFirstFrame()
    {
        currentHealth = maxHealth;
        control = GetComponent<CraftAICharacterControl>();
    }

    public void TakeDamage(float damage)
    {
        if (float.IsNaN(damage)) return;
        currentHealth = Math.Clamp(currentHealth - damage, 0, Math.Max(0, maxHealth));
        if (currentHealth <= 0) Die();
    }

    public void Die()
    {
        isDead = true;
        dieEvent.Invoke();
        control?.SetDeadState();
        Invoke(nameof(DestroyObject), 5f);
    }

    public void Heal() => throw new NotImplementedException("Enemies cannot be healed");

    private void DestroyObject() => Runtime.Remove(SceneObject);
}
