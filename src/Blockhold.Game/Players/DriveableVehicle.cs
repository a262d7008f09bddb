using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// Marks a vehicle the player can drive, beside its controller, and the point where the player gets out. The
/// player is let out on free ground beside the vehicle: at the get-out point when there is room to stand there,
/// otherwise at the nearest spot round the vehicle with a block underfoot and air for the whole body, about
/// level with the vehicle, so a vehicle stopped against a wall or over a hollow never leaves the player inside
/// blocks, in a pit or under it.
/// </summary>
public sealed class DriveableVehicle : Component
{
    // the player's body: a capsule this wide and tall, standing on its feet
    private const float BodyRadius = 0.3f;
    private const int BodyCells = 2;

    public Transform? getInTransform;

    public Transform? GetInTransform
    {
        get => getInTransform;
        set => getInTransform = value;
    }

    /// <summary>Puts <paramref name="playerObject"/> beside the vehicle (its turn is left as it was) and shows it.</summary>
    public void GetOut(SceneObject? playerObject)
    {
        if (playerObject is null || playerObject.IsRemoved) return;
        // a vehicle set up without a get-out point lets the player out beside its left door
        var at = getInTransform is not null && !getInTransform.SceneObject.IsRemoved
            ? getInTransform.Position
            : Transform.TransformPoint(new Vector3(-2f, 0.5f, 0));
        playerObject.Transform.Position = ExitPoint(at);
        playerObject.SetActive(true);
    }

    /// <summary>
    /// Where the player's feet go on getting out, given the wished point: that point's column first, then
    /// rings round the vehicle, nearest first; within a block of the vehicle's ground before anything deeper or
    /// higher; on top of the vehicle when it is walled in. Without a world of blocks the wished point stands.
    /// </summary>
    public Vector3 ExitPoint(Vector3 wished)
    {
        var world = World.instance;
        if (!world.IsAlive() || world!.Runtime != Runtime || World.chunks is null) return wished;

        var controller = GetComponent<VehicleController>();
        var size = controller?.size ?? new Vector3(2.2f, 1.8f, 4.4f);
        var centre = controller?.center ?? new Vector3(0, size.Y * 0.5f, 0);
        float baseY = Transform.Position.Y;
        int ground = (int)MathF.Round(baseY - 0.5f);

        var candidates = Candidates(wished, size, centre);
        // level with the vehicle (a step up or down), then a deeper search
        foreach (int reach in (ReadOnlySpan<int>)[1, 3])
        {
            foreach (var c in candidates)
            {
                for (int k = 0; k <= 2 * reach; k++)
                {
                    int h = ground + ((k & 1) == 0 ? k / 2 : -(k + 1) / 2);
                    if (CanStand(world, c.X, h, c.Z)) return new Vector3(c.X, h + 0.5f, c.Z);
                }
            }
        }

        // walled in: on the roof if there is room, else above the highest block of the wished column
        var roof = Transform.TransformPoint(new Vector3(centre.X, centre.Y + size.Y * 0.5f + 0.05f, centre.Z));
        if (Free(world, roof.X, (int)MathF.Round(roof.Y), roof.Z, BodyCells + 1)) return roof;
        var dims = World.SizeIn(Runtime);
        int top = dims.ColumnHeight * dims.ChunkSize - 1;
        for (int h = top; h >= 0; h--)
        {
            if (world.GetWorldBlock(new Vector3(MathF.Round(wished.X), h, MathF.Round(wished.Z))) is { isSolid: true })
            {
                return new Vector3(wished.X, h + 0.5f, wished.Z);
            }
        }
        return wished;
    }

    // points on rectangles round the footprint, half a unit apart, nearest the wish first; the wish itself
    // before them when it lies clear of the vehicle
    private List<Vector3> Candidates(Vector3 wished, Vector3 size, Vector3 centre)
    {
        var list = new List<Vector3>();
        for (int ring = 0; ring < 3; ring++)
        {
            float hx = size.X * 0.5f + BodyRadius + 0.2f + ring, hz = size.Z * 0.5f + BodyRadius + 0.2f + ring;
            for (float x = -hx; x <= hx + 1e-3f; x += 0.5f)
            {
                list.Add(Transform.TransformPoint(new Vector3(centre.X + x, 0, centre.Z - hz)));
                list.Add(Transform.TransformPoint(new Vector3(centre.X + x, 0, centre.Z + hz)));
            }
            for (float z = -hz + 0.5f; z < hz - 1e-3f; z += 0.5f)
            {
                list.Add(Transform.TransformPoint(new Vector3(centre.X - hx, 0, centre.Z + z)));
                list.Add(Transform.TransformPoint(new Vector3(centre.X + hx, 0, centre.Z + z)));
            }
        }
        list.Sort((a, b) => Flat(a - wished).CompareTo(Flat(b - wished)));
        var local = Transform.InverseTransformPoint(wished);
        if (MathF.Abs(local.X - centre.X) > size.X * 0.5f + BodyRadius || MathF.Abs(local.Z - centre.Z) > size.Z * 0.5f + BodyRadius)
        {
            list.Insert(0, wished);
        }
        return list;
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    // a solid block at height h under the middle, and air for the whole body above it
    private static bool CanStand(World world, float x, int h, float z) =>
        world.GetWorldBlock(new Vector3(MathF.Round(x), h, MathF.Round(z))) is { isSolid: true } && Free(world, x, h + 1, z, BodyCells);

    // air in every cell the body would touch, from height h up, at each corner of its width
    private static bool Free(World world, float x, int h, float z, int cells)
    {
        for (int i = 0; i < 4; i++)
        {
            float cx = x + ((i & 1) == 0 ? -BodyRadius : BodyRadius), cz = z + ((i & 2) == 0 ? -BodyRadius : BodyRadius);
            for (int y = h; y < h + cells; y++)
            {
                if (world.GetWorldBlock(new Vector3(MathF.Round(cx), y, MathF.Round(cz))) is not { isSolid: false }) return false;
            }
        }
        return true;
    }
}
