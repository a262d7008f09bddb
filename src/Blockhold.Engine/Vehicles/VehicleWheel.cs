using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Vehicles;

/// <summary>
/// Marks a wheel of a vehicle, anywhere under its <see cref="VehicleController"/>: the controller spins it about
/// its own x axis as the vehicle rolls and, for a steering wheel, turns it about its up axis with the steering.
/// The wheel's object should sit at the hub, with nothing else turning it.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Turns with the steering (the front wheels).</summary>
    public bool steers;

    /// <summary>From the hub to the tread, in units; the spin follows the distance rolled.</summary>
    public float radius = 0.45f;
}
