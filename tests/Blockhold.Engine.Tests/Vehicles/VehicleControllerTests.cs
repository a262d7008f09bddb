/*
 * Drives cars over worlds made of blocks and checks their motion, collisions, tilt, wheels and
 * seat. A test builds its world, places a car with Car, gives it control where it needs a driver,
 * holds keys through Hold and steps the host; the car is then read back through its transform,
 * Speed, HitWall, IsGrounded and Tilt. Blocks are centred on whole coordinates, so faces lie at
 * halves: a wall in row 12 is met at 11.5. The host runs 60 frames a second, which turns the frame
 * counts below into times. Several theories repeat the same drive with voxels on and off and
 * expect the same result.
 */
using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Tests.Physics;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Engine.Tests.Vehicles;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps this class
/// apart from others that join the same one.
/// </summary>
[Collection(AllocationCounting.Name)]
public class VehicleControllerTests
{
    // the floor's top: blocks of row 0 are centred on y 0
    private const float Floor = 0.5f;

    /// <summary>A car of the default size with its chassis and four wheels, the front two steering.</summary>
    internal static VehicleController Car(Vector3 at, float yaw = 0, string name = "Car")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        var chassis = new SceneObject("Chassis", obj.Transform);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var wheel = new SceneObject("Wheel", chassis.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            wheel.AddComponent<VehicleWheel>().steers = z > 0;
        }
        var car = obj.AddComponent<VehicleController>();
        car.chassis = chassis.Transform;
        return car;
    }

    private static void Hold(BlockWorld w, Key key, bool down = true) => w.Runtime.Input.KeyEvent(key, down);

    /// <summary>
    /// The floor's edges lie at x -20.5 and 29.5 and z -20.5 and 99.5. The length along +z leaves
    /// room for three seconds of throttle and the long coast after it.
    /// </summary>
    private static BlockWorld FlatWorld(bool voxels) => new BlockWorld(voxels: voxels).Fill(-20, 0, -20, 29, 0, 99).Build();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Throttle_drives_it_along_its_heading_on_the_ground_and_it_coasts_to_a_stop(bool voxels)
    {
        var w = FlatWorld(voxels);
        // Dropped from two units up, so that landing is tested too; 60 frames give it one second
        // to come to rest.
        var car = Car(new Vector3(0, Floor + 2, 0));
        car.canControl = true;
        w.Host.StepFrames(60);
        Assert.True(car.IsGrounded && MathF.Abs(car.Transform.Position.Y - Floor) < 0.01f, $"it falls onto the floor (y {car.Transform.Position.Y})");

        Hold(w, Key.W);
        w.Host.RunFor(3);
        var p = car.Transform.Position;
        Assert.True(p.Z > 25 && MathF.Abs(p.X) < 0.01f, $"three seconds of throttle take it straight ahead ({p})");
        Assert.True(car.Speed > 14 && car.Speed <= car.maxSpeed, $"near top speed ({car.Speed})");
        Assert.True(MathF.Abs(p.Y - Floor) < 0.01f, "it stays on the ground at speed");

        Hold(w, Key.W, false);
        w.Host.RunFor(10);
        // Exactly zero is expected: slowing down must end at a standstill and not creep on or
        // swing past into reverse.
        Assert.Equal(0, car.Speed);
        Assert.InRange(car.Transform.Position.Z, 60f, 90f); // about v² / (2 × 2.5) past the point of letting go
    }

    [Fact]
    public void Without_control_it_ignores_the_keys_and_brakes_to_a_stop()
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0));
        Hold(w, Key.W);
        Hold(w, Key.D);
        w.Host.RunFor(1);
        // The keys were down for the whole second, so a car that listened without a driver would
        // be well past 0.6 units.
        Assert.True(car.Transform.Position.Length() < 0.6f && car.Speed == 0, $"a car nobody drives stays put ({car.Transform.Position})");

        // W and D are still held from above, so taking control is enough to set it off.
        car.canControl = true;
        w.Host.RunFor(1);
        car.canControl = false;
        float rolling = car.Speed;
        // Losing more than 5 units per second within half a second needs over 10 per second
        // squared, far more than coasting gives.
        w.Host.RunFor(0.5);
        Assert.True(rolling > 5 && car.Speed == 0, $"left by its driver it brakes hard ({rolling} then {car.Speed})");
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    public void Steering_turns_it_toward_the_side_held_and_turns_the_front_wheels(Key key, int side)
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        Hold(w, Key.W);
        Hold(w, key);
        w.Host.RunFor(1.5);
        var p = car.Transform.Position;
        // Multiplying by the side lets one check serve both keys: with A the side is -1, so an x
        // of -3 becomes 3 and passes.
        Assert.True(p.X * side > 1, $"it curves to the {(side > 0 ? "right" : "left")} ({p})");
        float yaw = car.Transform.EulerAngles.Y;
        // Angles read back from 0 to 360, so a left turn of 30 degrees appears as 330. That is why
        // left has its own range, here and for the wheel below.
        Assert.True(side > 0 ? yaw is > 10 and < 180 : yaw is > 180 and < 350, $"and faces that way (yaw {yaw})");
        var front = car.chassis!.GetChild(0);
        float steer = front.LocalEulerAngles.Y;
        Assert.True(side > 0 ? steer is > 1 and < 90 : steer is > 270 and < 359, $"the front wheel is turned ({steer})");
        // Child 2 is a rear wheel and must stay straight while the front ones turn.
        Assert.Equal(0, car.chassis.GetChild(2).LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Brake_then_reverse_and_the_handbrake_stops_it_sooner_than_coasting()
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        car.SetSpeed(10);
        Hold(w, Key.S);
        // Ten frames are a sixth of a second, short enough to catch the car still rolling forward
        // while it slows.
        w.Host.StepFrames(10);
        Assert.True(car.Speed is > 0 and < 10, $"S against the motion brakes first ({car.Speed})");
        w.Host.RunFor(2);
        Assert.True(car.Speed < -2 && car.Speed >= -car.reverseSpeed, $"then it reverses ({car.Speed})");
        Hold(w, Key.S, false);

        // Sets the car rolling forward again out of reverse, with S already released, so that only
        // the handbrake acts on it.
        car.SetSpeed(10);
        Hold(w, Key.Space);
        // At the coasting rate of 2.5 per second squared, losing 10 would take four seconds; the
        // handbrake has one.
        w.Host.RunFor(1);
        Assert.Equal(0, car.Speed);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 10f)]
    [InlineData(true, 60f)]
    public void A_wall_two_blocks_high_stops_it_at_any_speed(bool voxels, float speed)
    {
        var w = new BlockWorld(voxels: voxels).Fill(-10, 0, -10, 10, 0, 30).Fill(-10, 1, 12, 10, 2, 12).Build();
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        car.maxSpeed = speed;
        // Brings the car to its top speed almost at once, within the short run to the wall. At 60
        // units per second a frame covers a whole unit, as much as the wall is thick, so checking
        // only the end position of each step could miss it.
        car.acceleration = 1000;
        Hold(w, Key.W);
        w.Host.RunFor(2);
        // The car faces +z, so its front is half its length ahead of its position.
        float nose = car.Transform.Position.Z + car.size.Z / 2;
        Assert.True(nose <= 11.5f + 1e-3f && nose > 11.3f, $"it stops against the wall's face at 11.5 (nose at {nose})");
        Assert.True(car.HitWall && MathF.Abs(car.Speed) < 0.5f, $"the wall takes its speed ({car.Speed})");
        Assert.True(MathF.Abs(car.Transform.Position.Y - Floor) < 0.01f, "and it does not climb it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_drives_up_a_single_block_and_down_again_keeping_to_the_ground(bool voxels)
    {
        // a raised strip, one block high, from z 8 to z 14
        var w = new BlockWorld(voxels: voxels).Fill(-10, 0, -10, 10, 0, 40).Fill(-10, 1, 8, 10, 1, 14).Build();
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        car.maxSpeed = 6;
        Hold(w, Key.W);
        float highest = 0;
        bool airborne = false;
        // The stop condition doubles as the sampler: each time it is asked it records the height
        // before testing whether the car is past z 22.
        w.Host.RunUntil(() =>
        {
            var p = car.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // between the two ledges the wheels never leave the strip
            if (p.Z > 11.5f && p.Z < 12.5f && MathF.Abs(p.Y - (Floor + 1)) > 0.01f) airborne = true;
            return p.Z > 22;
        }, 600);
        Assert.True(MathF.Abs(highest - (Floor + 1)) < 0.02f, $"it rises onto the strip (highest {highest})");
        Assert.False(airborne, "it rests on the strip while crossing it");
        Assert.True(MathF.Abs(car.Transform.Position.Y - Floor) < 0.01f && car.IsGrounded, "and comes down on the far side");
        // Top speed was set to 6 above, so a car stopped dead by a ledge and still picking up
        // would show here.
        Assert.True(car.Speed > 4, $"a ledge costs a little speed, not all of it ({car.Speed})");
    }

    [Fact]
    public void The_chassis_leans_back_with_its_front_wheels_up_a_ledge_and_levels_on_flat_ground()
    {
        // the front half stands on a block higher than the back half
        var w = new BlockWorld(voxels: true).Fill(-10, 0, -10, 10, 0, 10).Fill(-10, 1, 1, 10, 1, 10).Build();
        // The raised part begins at z 0.5, so the front wheels at z 1.3 stand on 1.5 and the rear
        // ones at -1.3 on 0.5. The car starts at the height of the upper level.
        var car = Car(new Vector3(0, Floor + 1, 0));
        w.Host.RunFor(1);
        // Negative pitch is nose up. A rise of 1 over the 2.6 between the axles is about 21
        // degrees, so 5 is a loose limit.
        Assert.True(car.Tilt.X < -5, $"the nose points up (pitch {car.Tilt.X})");
        Assert.True(MathF.Abs(car.Tilt.Y) < 0.5f, $"no roll across a level ledge ({car.Tilt.Y})");
        Assert.True(car.chassis!.LocalPosition.Y < -0.1f, "the chassis sinks toward the lower wheels");

        // The level case gets a world and car of its own, stepped by that world's host.
        var flat = FlatWorld(voxels: true);
        var level = Car(new Vector3(0, Floor, 0));
        flat.Host.RunFor(1);
        Assert.True(level.Tilt.Length() < 0.01f && MathF.Abs(level.chassis!.LocalPosition.Y) < 0.01f, "on flat ground it sits level");
    }

    [Fact]
    public void It_stays_inside_its_area_and_the_edge_stops_it_like_a_wall()
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0), yaw: 90);
        // The two vectors are opposite corners. The floor runs on to x 29.5 and has no wall, so
        // only the area can stop the car at x 10.
        car.area = new Bounds(new Vector3(-20.5f, -10, -20.5f), new Vector3(10f, 50, 99.5f));
        car.canControl = true;
        Hold(w, Key.W);
        w.Host.RunFor(3);
        // At yaw 90 the car's length runs along x, so half of size.Z is added to x here.
        float side = car.Transform.Position.X + car.size.Z / 2;
        Assert.True(MathF.Abs(side - 10f) < 0.01f, $"its nose stops at the edge ({side})");
        Assert.True(car.HitWall && MathF.Abs(car.Speed) < 0.5f);
    }

    [Fact]
    public void The_wheels_spin_with_the_distance_rolled_and_the_driver_rides_along()
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0));
        var driver = new SceneObject("Driver");
        car.driver = driver.Transform;
        car.canControl = true;
        car.SetSpeed(2);
        // With no coasting loss and no key held the speed stays at 2, which makes the distance
        // simple to work out: 21 frames are 0.7 units.
        car.coastDeceleration = 0;
        // a quarter turn of a wheel of radius 0.45 is 0.707 units: 0.3534 s at 2 units per second
        w.Host.StepFrames(21);
        // A rear wheel, so no steering angle mixes with the spin being read.
        var wheel = car.chassis!.GetChild(3);
        float spun = wheel.LocalEulerAngles.X;
        // 0.7 over 0.45 is 1.556 radians, or 89.1 degrees. Staying just short of a quarter turn
        // matters, since an Euler pitch beyond 90 can read back as a different angle.
        Assert.True(MathF.Abs(spun - 21 / 60f * 2 / 0.45f * 180 / MathF.PI) < 0.5f, $"spun by distance over radius ({spun})");
        Assert.True(Vector3.Distance(driver.Transform.Position, car.Transform.TransformPoint(car.seatOffset)) < 1e-4f, "the driver sits in the seat");
    }

    [Fact]
    public void Game_time_drives_it_and_a_stopped_clock_holds_it()
    {
        var w = FlatWorld(voxels: true);
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        car.SetSpeed(8);
        w.Runtime.Clock.TimeScale = 0;
        w.Host.StepFrames(2);
        var held = car.Transform.Position;
        w.Host.StepFrames(60);
        Assert.Equal(held, car.Transform.Position);
        // The speed is kept and not lost, so the car would go on at 8 once the clock runs again.
        Assert.Equal(8, car.Speed);
    }

    [Fact]
    public void Two_cars_collide_and_a_driven_car_does_not_pass_through_a_parked_one()
    {
        var w = FlatWorld(voxels: true);
        var parked = Car(new Vector3(0, Floor, 15), name: "Parked");
        // the bodies' solid boxes, which characters and other vehicles meet
        parked.SceneObject.AddComponent<BoxCollider>().Size = parked.size;
        parked.SceneObject.GetComponent<BoxCollider>()!.Center = parked.center;
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        Hold(w, Key.W);
        w.Host.RunFor(3);
        // Distance from the moving car's nose to the parked car's tail; a negative value would
        // mean they overlap.
        float gap = parked.Transform.Position.Z - parked.size.Z / 2 - (car.Transform.Position.Z + car.size.Z / 2);
        Assert.True(gap is >= -1e-3f and < 0.2f, $"it stops at the parked car's tail (gap {gap})");
        Assert.True(Vector3.Distance(parked.Transform.Position, new Vector3(0, Floor, 15)) < 0.01f, "which stays where it was");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Over_rough_ground_it_leans_but_never_lies_on_its_side_or_roof(int seed)
    {
        // bumps and ledges a block high and pits a block deep, as the terrain makes them
        var w = new BlockWorld(voxels: true).Fill(-30, -1, -30, 30, 0, 60);
        // The fixed seed gives the same ground on each run, so a failing case can be repeated.
        var random = new Random(seed);
        for (int i = 0; i < 160; i++)
        {
            // Next leaves out its upper bound. The bumps and pits start at z 4, clear of the car
            // at the origin, and a bump is one to three blocks long each way.
            int x = random.Next(-28, 28), z = random.Next(4, 58);
            // About one in four is a pit of two by two. Only row 0 is taken out, so row -1 stays
            // as its bottom.
            if (random.Next(4) == 0) w.Fill(x, 0, z, x + 1, 0, z + 1, on: false);
            else w.Fill(x, 1, z, x + random.Next(0, 3), 1, z + random.Next(0, 3));
        }
        w.Build();
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        float worst = 0;
        Hold(w, Key.W);
        // Throttle stays down through all three loops: 2.5 seconds straight, 1.2 turning right,
        // then 5 straight again. The lean is sampled after each frame, because a brief roll-over
        // would not show at the end.
        for (int f = 0; f < 150; f++) { w.Host.StepFrame(); worst = MathF.Max(worst, Lean(car)); }
        Hold(w, Key.D);
        for (int f = 0; f < 72; f++) { w.Host.StepFrame(); worst = MathF.Max(worst, Lean(car)); }
        Hold(w, Key.D, false);
        for (int f = 0; f < 300; f++) { w.Host.StepFrame(); worst = MathF.Max(worst, Lean(car)); }
        Assert.True(Vector3.Transform(Vector3.UnitY, car.Transform.Rotation).Y > 0.9999f, "the body it collides with stays upright");
        // Guards against an empty pass: a car that never met a bump would satisfy the upper limit
        // below without testing it.
        Assert.True(worst > 8, $"it met the rough ground (leaned at most {worst:F1} degrees, now at {car.Transform.Position})");
        // pitch and roll at their limits together lean the chassis a little more than either alone
        Assert.True(worst <= car.maxTilt * 1.5f, $"the chassis leaned {worst:F1} degrees: on its side, with no way back");
    }

    // degrees between the chassis' up and the world's
    private static float Lean(VehicleController car)
    {
        var up = Vector3.Transform(Vector3.UnitY, car.chassis!.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void A_frame_step_of_driving_allocates_nothing()
    {
        var w = new BlockWorld(voxels: true).Fill(-30, 0, -30, 30, 0, 30).Fill(-30, 1, 10, 30, 1, 12).Build();
        var car = Car(new Vector3(0, Floor, 0));
        car.canControl = true;
        Hold(w, Key.W);
        Hold(w, Key.D);
        // round and round over the step: the first lap meets every chunk once (their ray grids are made on first use)
        w.Host.RunFor(8);
        // The counter covers only the calling thread, so work on other threads is not measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.StepFrames(240);
        // The difference is taken before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(car.Speed > 1, "it was driving");
        Assert.Equal(0, allocated);
    }
}
