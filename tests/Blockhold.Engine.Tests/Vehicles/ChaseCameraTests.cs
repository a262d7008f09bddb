/*
 * Runs a chase camera against real cars in a small block world and checks where it ends up. Each
 * test builds the world first, then the car or cars and the camera, and then steps the world's
 * host, which is what moves both. Handing canControl to a car is all it takes for the camera to
 * pick it up; no test assigns a target. The expected place comes from the camera's own distance
 * and height, so changing those defaults does not break the first test.
 */
using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Tests.Physics;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Engine.Tests.Vehicles;

public class ChaseCameraTests
{
    private const float Floor = 0.5f;

    private static ChaseCamera Camera()
    {
        var obj = new SceneObject("CarCamera");
        obj.AddComponent<Engine.Rendering.Camera>();
        return obj.AddComponent<ChaseCamera>();
    }

    /// <summary>
    /// Steps back along the car's heading and then up in world space. A car at the origin facing +z
    /// is expected to have the camera at (0, height, -distance).
    /// </summary>
    private static Vector3 Behind(VehicleController car, ChaseCamera cam)
    {
        var t = car.Transform;
        return t.Position - t.Forward * cam.distance + new Vector3(0, cam.height, 0);
    }

    [Fact]
    public void It_sits_behind_the_vehicle_being_driven_looking_at_it_and_moves_to_the_next_one_driven()
    {
        var w = new BlockWorld(voxels: true).Fill(-30, 0, -30, 30, 0, 30).Build();
        var first = VehicleControllerTests.Car(new Vector3(0, Floor, 0), yaw: 90, name: "First");
        var second = VehicleControllerTests.Car(new Vector3(10, Floor, 10), yaw: 180, name: "Second");
        var cam = Camera();
        // Nobody drives yet, so two whole frames must pass without a vehicle being picked.
        w.Host.StepFrames(2);
        Assert.Null(cam.Following);

        first.canControl = true;
        w.Host.StepFrame();
        Assert.Same(first.Transform, cam.Following);
        Assert.True(Vector3.Distance(cam.Transform.Position, Behind(first, cam)) < 0.01f, $"behind the first car ({cam.Transform.Position})");
        var toCar = Vector3.Normalize(first.Transform.Position + new Vector3(0, cam.lookHeight, 0) - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.999f, "looking at it");

        first.canControl = false;
        second.canControl = true;
        // A single frame is allowed for the change of car, so a camera that glided across the 14
        // units between them would fail here.
        w.Host.StepFrame();
        Assert.True(Vector3.Distance(cam.Transform.Position, Behind(second, cam)) < 0.01f, "at once behind the one now driven");
    }

    [Fact]
    public void It_swings_round_after_a_turn_and_comes_closer_rather_than_look_through_a_wall()
    {
        // a wall three blocks behind the car
        var w = new BlockWorld(voxels: true).Fill(-30, 0, -30, 30, 0, 30).Fill(-30, 1, -5, 30, 6, -5).Build();
        var car = VehicleControllerTests.Car(new Vector3(0, Floor, 0));
        var cam = Camera();
        car.canControl = true;
        w.Host.StepFrame();
        // The wall's blocks are centred on z -5, which puts the face toward the car at -4.5. A
        // positive gap means the camera is on the car's side of it.
        float gap = cam.Transform.Position.Z - -4.5f;
        Assert.True(gap > 0.2f && gap < 1f, $"pulled in front of the wall's face at z -4.5 ({cam.Transform.Position})");

        w.Runtime.Input.KeyEvent(Key.W, true);
        w.Runtime.Input.KeyEvent(Key.D, true);
        w.Host.RunFor(1.2);
        w.Runtime.Input.KeyEvent(Key.D, false);
        w.Runtime.Input.KeyEvent(Key.W, false);
        // The handbrake stops the car, and the three seconds also give the view time to swing in
        // behind the final heading.
        w.Runtime.Input.KeyEvent(Key.Space, true);
        w.Host.RunFor(3);
        var back = Vector3.Normalize(new Vector3(cam.Transform.Position.X - car.Transform.Position.X, 0, cam.Transform.Position.Z - car.Transform.Position.Z));
        Assert.True(Vector3.Dot(back, -car.Transform.Forward) > 0.99f, "once the car stands still the view is behind it again");
    }

    [Fact]
    public void While_game_time_stands_still_it_keeps_its_place_even_if_the_vehicle_is_moved()
    {
        var w = new BlockWorld(voxels: true).Fill(-30, 0, -30, 30, 0, 30).Build();
        var car = VehicleControllerTests.Car(new Vector3(0, Floor, 0));
        var cam = Camera();
        car.canControl = true;
        w.Host.StepFrames(3);
        w.Runtime.Clock.TimeScale = 0;
        // One frame runs with the clock already stopped before the place is noted, so only
        // movement during the standstill can fail the comparison.
        w.Host.StepFrame();
        var held = cam.Transform.Position;
        car.Transform.Position += new Vector3(5, 0, 0);
        w.Host.StepFrames(10);
        Assert.Equal(held, cam.Transform.Position);
    }
}
