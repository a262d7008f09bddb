namespace Blockhold.Engine.Vehicles;

/// <summary>
/// The runtime's live vehicles (<c>runtime.Service&lt;VehicleRegistry&gt;()</c>): each controller joins while it is
/// switched on, so a chase camera finds the vehicle being driven without walking the scene.
/// </summary>
public sealed class VehicleRegistry
{
    private readonly List<VehicleController> vehicles = new();

    public IReadOnlyList<VehicleController> Vehicles => vehicles;

    /// <summary>The first live vehicle that takes the driver's input, or nothing while everyone is on foot.</summary>
    public VehicleController? Driven
    {
        get
        {
            for (int i = 0; i < vehicles.Count; i++)
            {
                if (vehicles[i].canControl) return vehicles[i];
            }
            return null;
        }
    }

    internal void Add(VehicleController vehicle)
    {
        if (!vehicles.Contains(vehicle)) vehicles.Add(vehicle);
    }

    internal void Remove(VehicleController vehicle) => vehicles.Remove(vehicle);
}
