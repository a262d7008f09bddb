using System.Globalization;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.AI;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// The truck's health, shown by a bar and "Car Health 92.5/100". Each hit plays its sound; at zero the truck
/// is destroyed, which every game-over listener hears through <see cref="objectDied"/> before the truck
/// counts as dead and its own die event runs. It is never repaired.
/// </summary>
public sealed class TruckHealth : Component, IDamageable
{
    /// <summary>Runs on every death of a truck. It outlives the scene (it is the current runtime's, kept with its data), so subscribers remove themselves when they go.</summary>
    public static Action? objectDied
    {
        get => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Assets.Get<DeathListeners>().listeners : null;
        set
        {
            if (Engine.Runtime.HasCurrent) Engine.Runtime.Current.Assets.Get<DeathListeners>().listeners = value;
        }
    }

    // kept with the run's data, so each runtime has its own
    private sealed class DeathListeners : DataAsset
    {
        public Action? listeners;
    }

    public float maxHealth = 100;

    /// <summary>Shows the health from 0 to <see cref="maxHealth"/>.</summary>
    public UiSlider? healthBar;

    public UiText? healthText;

    public AudioClip? receiveDamageClip;

    private bool isDead;
    private readonly EventList dieEvent = new();
    private float currentHealth;

    public EventList DieEvent => dieEvent;

    public bool IsDead => isDead;

    /// <summary>Health now, within 0 and <see cref="maxHealth"/>.</summary>
    public float CurrentHealth => currentHealth;

    protected override void OnFirstFrame()
    {
        currentHealth = maxHealth;
        if (healthBar is not null) healthBar.MaxValue = maxHealth;
        UpdateHealthBar();
        ObjectOptimizer.instance?.RegisterObject(Transform);
    }

    public void TakeDamage(float damage)
    {
        if (receiveDamageClip is not null) AudioManager.instance?.PlayClip(receiveDamageClip, 0.2f);
        // a damage that is not a number would leave health that is not a number, and no end to the truck
        if (float.IsNaN(damage)) damage = 0;
        currentHealth = Math.Clamp(currentHealth - damage, 0, maxHealth);
        UpdateHealthBar();
        if (currentHealth <= 0) Die();
    }

    public void Die()
    {
        Runtime.Assets.Get<DeathListeners>().listeners?.Invoke();
        isDead = true;
        dieEvent.Invoke();
    }

    public void Heal() => throw new NotImplementedException("The truck cannot be repaired");

    // shortest round-trip form: whole values show no decimal point, 92.5 shows as 92.5
    private void UpdateHealthBar()
    {
        if (healthBar is not null) healthBar.Value = currentHealth;
        if (healthText is not null) healthText.Text = string.Format(CultureInfo.InvariantCulture, "Car Health {0}/{1}", currentHealth, maxHealth);
    }
}
