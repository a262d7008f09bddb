using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Ui;
using Blockhold.Game.AI;

namespace Blockhold.Game.Players;

/// <summary>
/// The player's health: enemies wear it down, the HUD's bar and text show it, and when it runs out the game
/// is over. There is no healing and no way back from death.
/// </summary>
public sealed class PlayerHealth : ShownHealth, IBlowAware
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

    private Vector3 blowSource;
    private bool blowKnown;

    /// <summary>
    /// Runs on every damage above 0, after the bar shows it and before a death: the damage and, when the
    /// attacker said, where the blow came from. The view's hurt flash listens.
    /// </summary>
    public event Action<float, Vector3?>? Hurt;

    protected override float FullHealth => maxHeath;

    protected override UiSlider? Bar => playerHealthBar;

    protected override UiText? Text => healthText;

    protected override string TextFormat => "HP {0}/{1}";

    protected override float HurtVolume => 0.4f;

    protected override void AnnounceDeath() => Runtime.Assets.Get<DeathListeners>().listeners?.Invoke();

    protected override void Damaged(float damage)
    {
        Vector3? from = blowKnown ? blowSource : null;
        blowKnown = false;
        if (damage > 0) Hurt?.Invoke(damage, from);
    }

    /// <summary>The next damage comes from something at <paramref name="source"/>.</summary>
    public void BlowFrom(Vector3 source)
    {
        blowSource = source;
        blowKnown = true;
    }

    public override void Heal() => throw new NotImplementedException("The player cannot be healed");

    /// <summary>Puts back the health a saved game had (after the first frame set it full); a dead player stays for the game over.</summary>
    public void RestoreHealth(float health)
    {
        if (!float.IsFinite(health) || health <= 0) return;
        SetHealth(health);
    }
}
