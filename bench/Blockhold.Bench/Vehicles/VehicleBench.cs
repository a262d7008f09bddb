using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Bench.Physics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Bench.Vehicles;

/// <summary>
/// A driven vehicle's frame step on the terrain world: full throttle with the wheel turned, so it circles over
/// hills, chunk borders and one-block ledges (climbing them and dropping off them), with the tilt's four
/// ground probes, against the chunks' triangles or their solid cells. The step allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class VehicleBench
{
    private TerrainWorld world = null!;
    private VehicleController car = null!;
    private int frames;

    [Params(false, true)]
    public bool Voxels;

    [GlobalSetup]
    public void Setup()
    {
        world = new TerrainWorld(Voxels);
        var obj = new SceneObject("Truck");
        obj.Transform.Position = Start();
        var chassis = new SceneObject("Chassis", obj.Transform);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var wheel = new SceneObject("Wheel", chassis.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            wheel.AddComponent<VehicleWheel>().steers = z > 0;
        }
        car = obj.AddComponent<VehicleController>();
        car.chassis = chassis.Transform;
        car.canControl = true;
        var input = world.Host.Runtime.Input;
        input.KeyEvent(Key.W, true);
        input.KeyEvent(Key.D, true);
        // a few laps first: the chunks' ray grids are made the first time a probe meets them
        world.Host.StepFrames(1200);
    }

    private static Vector3 Start() => new(3, TerrainWorld.Height(3, 3) + 2, 3);

    [Benchmark]
    public float Step()
    {
        car.OnFrameStep();
        // every few hundred steps the circle drifts; keep it inside the world
        if (++frames % 600 == 0 && car.Transform.Position.LengthSquared() > 45 * 45) car.Transform.Position = Start();
        return car.Speed;
    }
}
