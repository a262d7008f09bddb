using Blockhold.Engine.Core;
using Blockhold.Engine.Ui;
using Blockhold.Game.AI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// The truck's health, shown by a bar and "Car Health 92.5/100". Each hit plays its sound; at zero the truck
/// is destroyed, which every game-over listener hears through <see cref="objectDied"/> before the truck
/// counts as dead and its own die event runs. It is never repaired.
/// </summary>
public sealed class TruckHealth : ShownHealth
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

    protected override float FullHealth => maxHealth;

    protected override UiSlider? Bar => healthBar;

    protected override UiText? Text => healthText;

    protected override string TextFormat => "Car Health {0}/{1}";

    protected override float HurtVolume => 0.2f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ObjectOptimizer.instance?.RegisterObject(Transform);
    }

    protected override void AnnounceDeath() => Runtime.Assets.Get<DeathListeners>().listeners?.Invoke();

    public override void Heal() => throw new NotImplementedException("The truck cannot be repaired");
}
