using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;
using Blockhold.Game.AI;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>
/// The level's two vehicles, ready to drive: the truck to defend (with <see cref="ObjectToDefend"/> and
/// <see cref="TruckHealth"/>) and the buggy. Each is a root object at the ground under its middle carrying the
/// controller, a kinematic body and <see cref="DriveableVehicle"/>, with children for the tilting chassis and
/// its model, a solid box that characters and other vehicles meet, the trigger volume that offers the get-in
/// button, and the get-out point by the left door inside that volume. The solid box and the trigger sit on the
/// layer ray casts pass, so aiming, block breaking and the vehicles' own ground probes see through vehicles.
/// </summary>
public static class VehicleBuilder
{
    public const string TruckName = "Truck";
    public const string BuggyName = "Buggy";

    /// <summary>What a vehicle is made of, for wiring it into the scene.</summary>
    public sealed record Built(SceneObject Root, VehicleController Controller, DriveableVehicle Vehicle, GetInTrigger Trigger, Transform GetOutPoint);

    /// <summary>The truck: slower and heavier, the one the enemies go for in object survival.</summary>
    public static Built Truck(Scene scene, Vector3 at, float yaw, Bounds? area = null)
    {
        var built = Vehicle(scene, TruckName, at, yaw, area,
            size: new Vector3(2.3f, 2.36f, 4.5f), center: new Vector3(0, 1.18f, 0.05f),
            blocker: new Vector3(2.2f, 2.3f, 4.0f), getOut: new Vector3(-2.4f, 0.3f, 0.2f),
            VehicleModels.Truck);
        var c = built.Controller;
        c.maxSpeed = 14f;
        c.acceleration = 6f;
        c.wheelBase = VehicleModels.TruckFrontAxle - VehicleModels.TruckRearAxle;
        built.Root.AddComponent<ObjectToDefend>();
        built.Root.AddComponent<TruckHealth>();
        return built;
    }

    /// <summary>The buggy: light and quick, with a tighter turn.</summary>
    public static Built Buggy(Scene scene, Vector3 at, float yaw, Bounds? area = null)
    {
        var built = Vehicle(scene, BuggyName, at, yaw, area,
            size: new Vector3(2.6f, 2.0f, 3.9f), center: new Vector3(0, 1.0f, 0.05f),
            blocker: new Vector3(2.4f, 1.9f, 3.5f), getOut: new Vector3(-2.5f, 0.3f, 0),
            VehicleModels.Buggy);
        var c = built.Controller;
        c.maxSpeed = 19f;
        c.acceleration = 10f;
        c.maxSteerAngle = 34f;
        c.wheelBase = VehicleModels.BuggyFrontAxle - VehicleModels.BuggyRearAxle;
        return built;
    }

    private static Built Vehicle(Scene scene, string name, Vector3 at, float yaw, Bounds? area, Vector3 size, Vector3 center,
        Vector3 blocker, Vector3 getOut, Action<Transform> model)
    {
        var root = new SceneObject(name, scene);
        root.Transform.Position = at;
        root.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        var body = root.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var chassis = new SceneObject("Chassis", root.Transform);
        model(chassis.Transform);

        var solid = new SceneObject("Solid", root.Transform) { Layer = PhysicsSpace.IgnoreRaycastLayer };
        var box = solid.AddComponent<BoxCollider>();
        box.Size = blocker;
        box.Center = new Vector3(0, blocker.Y * 0.5f, 0);

        var zone = new SceneObject("GetInZone", root.Transform) { Layer = PhysicsSpace.IgnoreRaycastLayer };
        var volume = zone.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(size.X + 3f, 3f, size.Z + 2.4f);
        volume.Center = new Vector3(0, 1.5f, 0);
        var trigger = zone.AddComponent<GetInTrigger>();

        var point = new SceneObject("GetOutPoint", root.Transform);
        point.Transform.LocalPosition = getOut;

        var controller = root.AddComponent<VehicleController>();
        root.AddComponent<HandbrakeBinding>().vehicle = controller;
        controller.chassis = chassis.Transform;
        controller.size = size;
        controller.center = center;
        controller.area = area;
        controller.seatOffset = new Vector3(-0.45f, 1.0f, 0.3f);

        var vehicle = root.AddComponent<DriveableVehicle>();
        vehicle.getInTransform = point.Transform;
        return new Built(root, controller, vehicle, trigger, point.Transform);
    }
}
