using System.Globalization;
using System.Numerics;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.AI;
using Blockhold.Game.UI;

namespace Blockhold.Game.Players;

/// <summary>
/// The player's health: enemies wear it down, the HUD's bar and text show it, and when it runs out the game
/// is over. There is no healing and no way back from death.
/// </summary>
public sealed class PlayerHealth : Component, IDamageable, IBlowAware
{
    /// <summary>Runs on every death of the player. It outlives the scene (it is the current runtime's, kept with its data), so subscribers remove themselves when they go.</summary>
    public static Action? playerDied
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

    /// <summary>The HUD's health bar, from 0 to <see cref="maxHeath"/>.</summary>
    public UiSlider? playerHealthBar;

    public float maxHeath = 100;

    /// <summary>The HUD's "HP" line.</summary>
    public UiText? healthText;

    public AudioClip? receiveDamageClip;

    private float currentHealth;
    private bool isDead;
    private EventList dieEvent = new();
    private Vector3 blowSource;
    private bool blowKnown;

    /// <summary>
    /// Runs on every damage above 0, after the bar shows it and before a death: the damage and, when the
    /// attacker said, where the blow came from. The view's hurt flash listens.
    /// </summary>
    public event Action<float, Vector3?>? Hurt;

    public EventList DieEvent => dieEvent;

    public bool IsDead => isDead;

    /// <summary>Health now, within 0 and <see cref="maxHeath"/>.</summary>
    public float CurrentHealth => currentHealth;

    protected override void OnFirstFrame()
    {
        InitializeHealth();
        dieEvent = new EventList();
    }

    public void TakeDamage(float damage)
    {
        PlayAudio();
        // a damage that is not a number would leave health that is not a number, and no death ever
        if (float.IsNaN(damage)) damage = 0;
        currentHealth = Math.Clamp(currentHealth - damage, 0, maxHeath);
        UpdateBar();
        Vector3? from = blowKnown ? blowSource : null;
        blowKnown = false;
        if (damage > 0) Hurt?.Invoke(damage, from);
        if (currentHealth <= 0) Die();
    }

    public void Die()
    {
        Runtime.Assets.Get<DeathListeners>().listeners?.Invoke();
        isDead = true;
        dieEvent.Invoke();
    }

    /// <summary>The next damage comes from something at <paramref name="source"/>.</summary>
    public void BlowFrom(Vector3 source)
    {
        blowSource = source;
        blowKnown = true;
    }

    public void Heal() => throw new NotImplementedException("The player cannot be healed");

    /// <summary>Puts back the health a saved game had (after the first frame set it full); a dead player stays for the game over.</summary>
    public void RestoreHealth(float health)
    {
        if (!float.IsFinite(health) || health <= 0) return;
        currentHealth = Math.Clamp(health, 0, maxHeath);
        UpdateBar();
    }

    private void InitializeHealth()
    {
        currentHealth = maxHeath;
        if (playerHealthBar is not null)
        {
            playerHealthBar.MaxValue = maxHeath;
            playerHealthBar.Value = currentHealth;
        }
        WriteText();
    }

    private void PlayAudio()
    {
        if (receiveDamageClip is not null) AudioManager.instance?.PlayClip(receiveDamageClip, 0.4f);
    }

    private void UpdateBar()
    {
        WriteText();
        if (playerHealthBar is not null) playerHealthBar.Value = currentHealth;
    }

    // shortest round-trip form: whole values show no decimal point, 97.5 shows as 97.5
    private void WriteText()
    {
        if (healthText is not null) healthText.Text = string.Format(CultureInfo.InvariantCulture, "HP {0}/{1}", currentHealth, maxHeath);
    }
}
