using System.Globalization;
using Blockhold.Engine.Audio;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.UI;

namespace Blockhold.Game.AI;

/// <summary>
/// Health shown by a bar and a line of text, worn down by damage and never healed: the player's and the
/// truck's. Each hit plays its sound; a damage that is not a number counts as none. At zero comes the death:
/// the run's death listeners first (the game over), then it counts as dead, then its own die event runs.
/// </summary>
public abstract class ShownHealth : Component, IDamageable
{
    public AudioClip? receiveDamageClip;

    private float currentHealth;
    private bool isDead;

    public EventList DieEvent { get; } = new();

    public bool IsDead => isDead;

    /// <summary>Health now, within 0 and full health.</summary>
    public float CurrentHealth => currentHealth;

    protected abstract float FullHealth { get; }

    protected abstract UiSlider? Bar { get; }

    protected abstract UiText? Text { get; }

    /// <summary>The text's format: {0} the health now, {1} full health.</summary>
    protected abstract string TextFormat { get; }

    protected abstract float HurtVolume { get; }

    /// <summary>Says the death to the run's listeners, before it counts as dead.</summary>
    protected abstract void AnnounceDeath();

    /// <summary>After a damage has been taken and shown, before a death it brings.</summary>
    protected virtual void Damaged(float damage)
    {
    }

    protected override void OnFirstFrame()
    {
        currentHealth = FullHealth;
        if (Bar is { } bar) bar.MaxValue = FullHealth;
        Show();
    }

    public void TakeDamage(float damage)
    {
        if (receiveDamageClip is not null) AudioManager.instance?.PlayClip(receiveDamageClip, HurtVolume);
        // a damage that is not a number would leave health that is not a number, and no death ever
        if (float.IsNaN(damage)) damage = 0;
        currentHealth = Math.Clamp(currentHealth - damage, 0, FullHealth);
        Show();
        Damaged(damage);
        if (currentHealth <= 0) Die();
    }

    public void Die()
    {
        AnnounceDeath();
        isDead = true;
        DieEvent.Invoke();
    }

    public abstract void Heal();

    /// <summary>Sets the health, within 0 and full health, and shows it.</summary>
    protected void SetHealth(float health)
    {
        currentHealth = Math.Clamp(health, 0, FullHealth);
        Show();
    }

    // shortest round-trip form: whole values show no decimal point, 92.5 shows as 92.5
    private void Show()
    {
        if (Bar is { } bar) bar.Value = currentHealth;
        if (Text is { } text) text.Text = string.Format(CultureInfo.InvariantCulture, TextFormat, currentHealth, FullHealth);
    }
}
