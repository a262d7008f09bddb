/*
 * Checks that vehicles wished onto blocked ground end up on level floor, clear of the obstacle and
 * of each other. Scene builds a small flattened world with a boulder and a truck hanging above it,
 * and registers the truck with a VehicleParking. Two tests then call Park directly, while the last
 * steps a frame and lets the component do it by itself.
 */
using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.Tests.Voxels;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.GameFlow;

public class VehicleParkingTests
{
    // the tiny world flattened to a floor whose top is at 5.5, with a boulder two blocks high where the truck is wished
    private static (WorldScene w, VehicleBuilder.Built truck, VehicleParking parking) Scene()
    {
        var w = new WorldScene(playerAt: new Vector3(2, 12, 2)).Built();
        for (int x = -10; x < 20; x++)
        {
            for (int z = -10; z < 20; z++)
            {
                // Blocks are centred on whole coordinates, so the dirt at y = 5 spans 4.5 to 5.5.
                // Cells outside the world come back null and are skipped.
                for (int y = 0; y < 30; y++) w.World.GetWorldBlock(new Vector3(x, y, z))?.SetType(y <= 5 ? BlockType.DIRT : BlockType.AIR);
            }
        }
        for (int x = 5; x <= 7; x++)
        {
            for (int z = 2; z <= 4; z++)
            {
                w.World.GetWorldBlock(new Vector3(x, 6, z))!.SetType(BlockType.STONE);
                w.World.GetWorldBlock(new Vector3(x, 7, z))!.SetType(BlockType.STONE);
            }
        }
        var scene = w.Runtime.Scenes.ActiveScene;
        var truck = VehicleBuilder.Truck(scene, new Vector3(6, 20, 3), 0);
        var parking = new SceneObject("Parking", scene).AddComponent<VehicleParking>();
        parking.player = w.Player.Transform;
        // The offset counts from the player: (2, 2) plus (4, 1) gives (6, 3) in x and z, the
        // middle of the boulder.
        parking.vehicles.Add((truck.Controller, new Vector3(4, 0, 1)));
        return (w, truck, parking);
    }

    [Fact]
    public void A_vehicle_wished_onto_a_boulder_is_parked_on_the_nearest_level_ground_beside_it()
    {
        var (w, truck, parking) = Scene();
        using var _ = w;
        parking.Park(w.World);
        var at = truck.Root.Transform.Position;
        Assert.True(parking.Parked);
        Assert.Equal(5.5f, at.Y, 3);
        // the truck's footprint (1.15 either side, 2.25 ahead and behind) stays clear of the boulder's columns 4.5 to 7.5
        bool clear = at.X + 1.15f < 4.5f || at.X - 1.15f > 7.5f || at.Z + 2.25f < 1.5f || at.Z - 2.25f > 4.5f;
        Assert.True(clear, $"parked clear of the boulder ({at})");
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(6, 0, 3)) < 6, $"and near the wished place ({at})");
    }

    [Fact]
    public void Two_vehicles_wished_beside_the_same_boulder_are_parked_apart()
    {
        var (w, truck, parking) = Scene();
        using var _ = w;
        var buggy = VehicleBuilder.Buggy(w.Runtime.Scenes.ActiveScene, new Vector3(6, 20, 3), 0);
        // The same offset as the truck's makes both compete for one place. It must be in the list
        // before Park runs.
        parking.vehicles.Add((buggy.Controller, new Vector3(4, 0, 1)));
        parking.Park(w.World);
        var a = truck.Root.Transform.Position;
        var b = buggy.Root.Transform.Position;
        Assert.Equal(5.5f, b.Y, 3);
        // the truck reaches 2.53 from its middle and the buggy 2.34: their circles do not meet
        Assert.True(new Vector2(a.X - b.X, a.Z - b.Z).Length() >= 4.85f, $"parked one inside the other ({a}, {b})");
    }

    [Fact]
    public void The_vehicles_are_parked_once_the_world_is_built()
    {
        var (w, truck, parking) = Scene();
        using var _ = w;
        // Park is not called here, so a single frame has to be enough for the component to notice
        // the built world, park and disable itself.
        w.Host.StepFrame();
        Assert.True(parking.Parked && !parking.Enabled, "parked on the frame it saw the built world, then at rest");
        Assert.Equal(5.5f, truck.Root.Transform.Position.Y, 3);
    }
}
