using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>
/// The vehicles' looks, built from boxes under a chassis object: +z is the front, x the right, and the origin
/// the ground under the middle. Wheels are their own objects at their hubs, so the controller can spin and steer
/// them; each tyre is an octagon of boxes, which reads as round in a world of blocks.
/// </summary>
public static class VehicleModels
{
    private static readonly Color tyre = Color.FromHex(0x1C1D20);
    private static readonly Color rim = Color.FromHex(0xA7ADB4);
    private static readonly Color dark = Color.FromHex(0x2B2F35);
    private static readonly Color glass = Color.FromHex(0x23313F);
    private static readonly Color chrome = Color.FromHex(0xC3C8CE);
    private static readonly Color headlight = Color.FromHex(0xFFF1B8);
    private static readonly Color taillight = Color.FromHex(0xE0352B);

    private static readonly Color truckPaint = Color.FromHex(0xB7342B);
    private static readonly Color truckTrim = Color.FromHex(0x8E261F);
    private static readonly Color bedWood = Color.FromHex(0x6E4C2F);
    private static readonly Color crate = Color.FromHex(0xB48A52);
    private static readonly Color crateBand = Color.FromHex(0x7B5A35);
    private static readonly Color beacon = Color.FromHex(0xF3A52C);

    private static readonly Color buggyPaint = Color.FromHex(0xF0B431);
    private static readonly Color seat = Color.FromHex(0x1F2024);

    /// <summary>Truck wheels: radius, hub half-track and axle positions.</summary>
    public const float TruckWheelRadius = 0.5f;
    public const float TruckTrack = 0.98f;
    public const float TruckFrontAxle = 1.35f;
    public const float TruckRearAxle = -1.3f;

    public const float BuggyWheelRadius = 0.56f;
    public const float BuggyTrack = 1.02f;
    public const float BuggyFrontAxle = 1.25f;
    public const float BuggyRearAxle = -1.2f;

    /// <summary>A red pickup with a cargo bed of crates, a roof beacon, bumpers and lights; about 2.3 wide, 2.4 high and 4.5 long.</summary>
    public static void Truck(Transform chassis)
    {
        var m = new BoxModel();
        float fz = TruckFrontAxle, rz = TruckRearAxle;
        // frame and the shell round the wheel arches
        m.Box(new(-0.8f, 0.42f, -2.1f), new(0.8f, 0.75f, 2.15f), dark);
        m.Box(new(-0.76f, 0.75f, -2.05f), new(0.76f, 1.35f, 2.15f), truckPaint);
        m.Pair(new(0.76f, 0.7f, rz + 0.6f), new(1.1f, 1.35f, fz - 0.6f), truckPaint);
        m.Pair(new(0.76f, 1.06f, fz - 0.6f), new(1.1f, 1.35f, 2.15f), truckPaint);
        m.Pair(new(0.76f, 1.06f, -2.05f), new(1.1f, 1.35f, rz + 0.6f), truckPaint);
        m.Pair(new(0.76f, 0.75f, fz + 0.6f), new(1.1f, 1.06f, 2.15f), truckPaint);
        m.Pair(new(0.76f, 0.75f, -2.05f), new(1.1f, 1.06f, rz - 0.6f), truckPaint);
        // wheel-arch lips
        m.Pair(new(0.74f, 1.02f, fz - 0.64f), new(1.16f, 1.1f, fz + 0.64f), dark);
        m.Pair(new(0.74f, 1.02f, rz - 0.64f), new(1.16f, 1.1f, rz + 0.64f), dark);
        // hood with its raised middle
        m.Box(new(-0.5f, 1.35f, 1.0f), new(0.5f, 1.41f, 2.1f), truckTrim);
        // cab, roof and glass
        m.Box(new(-1.05f, 1.35f, -0.2f), new(1.05f, 2.2f, 1.0f), truckPaint);
        m.Box(new(-1.08f, 2.2f, -0.26f), new(1.08f, 2.3f, 1.04f), truckTrim);
        m.Box(new(-0.92f, 1.5f, 1.0f), new(0.92f, 2.1f, 1.04f), glass);
        m.Pair(new(1.05f, 1.56f, 0.02f), new(1.08f, 2.08f, 0.86f), glass);
        m.Box(new(-0.86f, 1.56f, -0.24f), new(0.86f, 2.04f, -0.2f), glass);
        m.Pair(new(1.05f, 1.66f, 0.86f), new(1.24f, 1.86f, 0.96f), dark);
        m.Pair(new(1.05f, 1.42f, 0.55f), new(1.08f, 1.47f, 0.75f), chrome);
        // the roof beacon on its base
        m.Box(new(-0.55f, 2.3f, 0.3f), new(0.55f, 2.34f, 0.58f), dark);
        m.Box(new(-0.48f, 2.34f, 0.34f), new(0.48f, 2.46f, 0.54f), beacon);
        // cargo bed: wooden floor, side walls, tailgate
        m.Box(new(-0.95f, 1.35f, -2.0f), new(0.95f, 1.38f, -0.2f), bedWood);
        m.Pair(new(0.95f, 1.35f, -2.05f), new(1.1f, 1.78f, -0.2f), truckPaint);
        m.Box(new(-1.1f, 1.35f, -2.05f), new(1.1f, 1.78f, -1.92f), truckPaint);
        m.Pair(new(0.93f, 1.78f, -2.07f), new(1.12f, 1.83f, -0.18f), truckTrim);
        // two crates strapped in the bed
        Crate(m, new(-0.85f, 1.38f, -1.85f), new(-0.08f, 2.1f, -1.12f));
        Crate(m, new(0.05f, 1.38f, -1.0f), new(0.82f, 1.92f, -0.38f));
        // bumpers, grille and lights
        m.Box(new(-1.12f, 0.6f, 2.15f), new(1.12f, 0.9f, 2.3f), chrome);
        m.Box(new(-1.12f, 0.6f, -2.2f), new(1.12f, 0.9f, -2.05f), chrome);
        m.Box(new(-0.6f, 0.95f, 2.15f), new(0.6f, 1.28f, 2.18f), Color.FromHex(0x17191C));
        m.Pair(new(0.66f, 1.0f, 2.15f), new(0.98f, 1.26f, 2.19f), headlight);
        m.Pair(new(0.78f, 0.96f, -2.09f), new(1.04f, 1.26f, -2.05f), taillight);
        m.Emit(chassis, "Body");

        foreach (var (x, z) in new[] { (-TruckTrack, fz), (TruckTrack, fz), (-TruckTrack, rz), (TruckTrack, rz) })
        {
            Wheel(chassis, new Vector3(x, TruckWheelRadius, z), TruckWheelRadius, 0.42f, steers: z > 0);
        }
    }

    /// <summary>A yellow open buggy with a roll cage, two seats, an engine at the back and big wheels; about 2.6 wide, 2 high and 3.8 long.</summary>
    public static void Buggy(Transform chassis)
    {
        var m = new BoxModel();
        float fz = BuggyFrontAxle, rz = BuggyRearAxle;
        // floor pan, nose, side pods and the engine
        m.Box(new(-0.72f, 0.48f, -1.7f), new(0.72f, 0.68f, 1.8f), dark);
        m.Box(new(-0.66f, 0.68f, 0.95f), new(0.66f, 1.02f, 1.9f), buggyPaint);
        m.Box(new(-0.56f, 1.02f, 0.95f), new(0.56f, 1.12f, 1.55f), buggyPaint);
        m.Box(new(-0.5f, 0.72f, 1.9f), new(0.5f, 0.96f, 1.96f), dark);
        m.Pair(new(0.5f, 0.68f, -0.75f), new(0.86f, 1.08f, 0.95f), buggyPaint);
        m.Box(new(-0.62f, 0.68f, -1.75f), new(0.62f, 1.22f, -0.8f), Color.FromHex(0x3C4148));
        m.Box(new(-0.5f, 1.22f, -1.6f), new(0.5f, 1.3f, -0.95f), chrome);
        m.Pair(new(0.22f, 0.8f, -1.95f), new(0.34f, 0.92f, -1.75f), chrome);
        // fenders over the wheels
        m.Pair(new(0.68f, 1.16f, fz - 0.6f), new(1.32f, 1.22f, fz + 0.62f), buggyPaint);
        m.Pair(new(0.68f, 1.16f, rz - 0.62f), new(1.32f, 1.22f, rz + 0.6f), buggyPaint);
        // seats and the steering wheel
        m.Pair(new(0.08f, 0.68f, -0.55f), new(0.48f, 0.88f, 0.15f), seat);
        m.Pair(new(0.08f, 0.88f, -0.66f), new(0.48f, 1.5f, -0.5f), seat);
        m.Box(new(-0.42f, 1.05f, 0.56f), new(-0.12f, 1.28f, 0.62f), seat);
        m.Box(new(-0.3f, 0.95f, 0.62f), new(-0.24f, 1.08f, 0.95f), dark);
        // roll cage: posts, the top frame and a light bar
        const float t = 0.05f;
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            m.Box(new(x - t, 0.68f, -0.74f), new(x + t, 1.92f, -0.64f), dark);
            m.Box(new(x - t, 1.05f, 0.5f), new(x + t, 1.92f, 0.6f), dark);
            m.Box(new(x - t, 1.84f, -0.74f), new(x + t, 1.92f, 0.6f), dark);
        }
        m.Box(new(-0.67f, 1.84f, -0.74f), new(0.67f, 1.92f, -0.64f), dark);
        m.Box(new(-0.67f, 1.84f, 0.5f), new(0.67f, 1.92f, 0.6f), dark);
        m.Box(new(-0.5f, 1.92f, 0.46f), new(0.5f, 2.02f, 0.6f), dark);
        m.Pair(new(0.12f, 1.93f, 0.6f), new(0.42f, 2.0f, 0.64f), headlight);
        m.Pair(new(0.32f, 0.76f, 1.9f), new(0.58f, 0.94f, 1.98f), headlight);
        m.Pair(new(0.42f, 0.84f, -1.78f), new(0.6f, 1.0f, -1.74f), taillight);
        m.Emit(chassis, "Body");

        foreach (var (x, z) in new[] { (-BuggyTrack, fz), (BuggyTrack, fz), (-BuggyTrack, rz), (BuggyTrack, rz) })
        {
            Wheel(chassis, new Vector3(x, BuggyWheelRadius, z), BuggyWheelRadius, 0.5f, steers: z > 0);
        }
    }

    private static void Crate(BoxModel m, Vector3 min, Vector3 max)
    {
        m.Box(min, max, crate);
        // bands round it, a hair proud of its faces
        float mid = (min.Y + max.Y) * 0.5f;
        m.Box(new(min.X - 0.01f, mid - 0.05f, min.Z - 0.01f), new(max.X + 0.01f, mid + 0.05f, max.Z + 0.01f), crateBand);
        float cx = (min.X + max.X) * 0.5f;
        m.Box(new(cx - 0.05f, min.Y, min.Z - 0.01f), new(cx + 0.05f, max.Y + 0.01f, max.Z + 0.01f), crateBand);
    }

    /// <summary>A wheel at its hub: the tyre, the rim and a dark cap, spun by the controller about x.</summary>
    private static void Wheel(Transform chassis, Vector3 hub, float radius, float width, bool steers)
    {
        var wheel = new SceneObject(steers ? "FrontWheel" : "RearWheel", chassis);
        wheel.Transform.LocalPosition = hub;
        var data = wheel.AddComponent<VehicleWheel>();
        data.radius = radius;
        data.steers = steers;
        float w = width * 0.5f;
        var m = new BoxModel();
        Octagon(m, w, radius, tyre);
        Octagon(m, w + 0.02f, radius * 0.55f, rim);
        Octagon(m, w + 0.04f, radius * 0.22f, dark);
        m.Emit(wheel.Transform, "Wheel");
    }

    // an upright octagon across x: a plus of two bars and the same plus an eighth of a turn round, whose ends are its sides
    private static void Octagon(BoxModel m, float halfWidth, float radius, Color color)
    {
        float side = radius * MathF.Tan(MathF.PI / 8);
        var eighth = Matrix4x4.CreateRotationX(MathF.PI / 4);
        foreach (var turn in new[] { Matrix4x4.Identity, eighth })
        {
            m.Box(new(-halfWidth, -radius, -side), new(halfWidth, radius, side), color, turn);
            m.Box(new(-halfWidth, -side, -radius), new(halfWidth, side, radius), color, turn);
        }
    }
}
