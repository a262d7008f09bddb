using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>The vehicles of the level, in the order the level lists them; finds the one nearest a point.</summary>
public sealed class VehiclesData : Component
{
    public List<DriveableVehicle> vehicles = new();

    /// <summary>
    /// The vehicle whose object is nearest <paramref name="position"/> in a straight line; of equally near ones the
    /// first in the list. Nothing when the list holds no vehicle (or only removed ones).
    /// </summary>
    public DriveableVehicle? GetNearestVehicle(Vector3 position)
    {
        DriveableVehicle? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!v.IsAlive()) continue;
            float d = Vector3.Distance(position, v.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = v;
            }
        }
        return nearest;
    }
}
