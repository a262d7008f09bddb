using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Game.UI;

/// <summary>Keeps a vehicle's handbrake on the key the player has bound to it.</summary>
public sealed class HandbrakeBinding : Component
{
    public VehicleController? vehicle;

    protected override void OnFrameStep()
    {
        if (vehicle is not null) vehicle.handbrakeKey = Runtime.Service<KeyBindings>().Get(KeyBindings.Handbrake);
    }
}
