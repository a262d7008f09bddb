using System.Numerics;
using Blockhold.Game.Voxels;
using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>
/// Parks the level's vehicles on the land the world built, once it is built: for each, the spot nearest its
/// wished place beside the player where the ground under its whole footprint differs by no more than one block
/// and stands no more than two blocks above or below the player's own ground. The terrain is only known
/// once the chunks stand, and a vehicle lifted onto a boulder or into a hollow would start stuck. The ground is
/// read from the world's blocks (the chunks' shapes are still growing in when the build ends). A vehicle with
/// no such spot within reach stays where it was put.
/// </summary>
public sealed class VehicleParking : Component
{
    private const float LevelWithin = 1.05f;
    private const float ReachableWithin = 2.1f;

    public Transform? player;

    /// <summary>The vehicles and their wished places, as offsets from the player on the world's axes.</summary>
    public List<(VehicleController vehicle, Vector3 offset)> vehicles = new();

    /// <summary>Set once the vehicles have been parked (or the search gave up).</summary>
    public bool Parked { get; private set; }

    private readonly Dictionary<(int x, int z), float> columns = new();
    // the vehicles parked so far: where, and how far out from there they reach
    private readonly List<(Vector3 at, float reach)> taken = new();
    private World? world;

    protected override void OnLateFrameStep()
    {
        if (World.instance is not { Built: true } w || w.Runtime != Runtime) return;
        Park(w);
        Enabled = false;
    }

    /// <summary>Parks every vehicle now on the blocks of <paramref name="blocks"/>.</summary>
    public void Park(World blocks)
    {
        Parked = true;
        world = blocks;
        columns.Clear();
        taken.Clear();
        if (player is null || player.SceneObject.IsRemoved) return;
        if (!Ground(player.Position.X, player.Position.Z, out float home)) return;
        foreach (var (vehicle, offset) in vehicles)
        {
            if (!vehicle.IsAlive()) continue;
            var t = vehicle.Transform;
            var wished = new Vector3(player.Position.X + offset.X, 0, player.Position.Z + offset.Z);
            if (!FindSpot(vehicle, wished, home, out var spot)) continue;
            t.Position = spot;
            taken.Add((spot, Reach(vehicle)));
        }
    }

    // the wished place first, then rings round it, a block apart, out to twelve blocks
    private bool FindSpot(VehicleController vehicle, Vector3 wished, float home, out Vector3 spot)
    {
        spot = default;
        var q = vehicle.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var half = vehicle.size * 0.5f;
        for (int ring = 0; ring <= 12; ring++)
        {
            int around = ring == 0 ? 1 : ring * 8;
            for (int k = 0; k < around; k++)
            {
                float a = k * MathF.Tau / around;
                var c = wished + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ring;
                if (!Free(c, Reach(vehicle))) continue;
                if (Footprint(c, right * half.X, forward * half.Z, out float high) && MathF.Abs(high - home) <= ReachableWithin)
                {
                    spot = new Vector3(c.X, high, c.Z);
                    return true;
                }
            }
        }
        return false;
    }

    // half the vehicle's footprint diagonal: no part of it lies farther from its middle
    private static float Reach(VehicleController vehicle) => new Vector2(vehicle.size.X, vehicle.size.Z).Length() * 0.5f;

    // a place where the vehicle cannot touch one parked before it
    private bool Free(Vector3 c, float reach)
    {
        foreach (var (at, r) in taken)
        {
            if (new Vector2(c.X - at.X, c.Z - at.Z).Length() < reach + r) return false;
        }
        return true;
    }

    // the ground at every block's width across the footprint, edges included, level enough to stand on
    private bool Footprint(Vector3 c, Vector3 side, Vector3 length, out float high)
    {
        high = float.MinValue;
        float low = float.MaxValue;
        int across = (int)MathF.Ceiling(side.Length() * 2) + 1, along = (int)MathF.Ceiling(length.Length() * 2) + 1;
        for (int i = 0; i < across; i++)
        {
            for (int k = 0; k < along; k++)
            {
                var p = c + side * (2f * i / (across - 1) - 1) + length * (2f * k / (along - 1) - 1);
                if (!Ground(p.X, p.Z, out float y)) return false;
                high = MathF.Max(high, y);
                low = MathF.Min(low, y);
                if (high - low > LevelWithin) return false;
            }
        }
        return true;
    }

    // the top of the highest solid block of the column; a column outside the world has no ground
    private bool Ground(float x, float z, out float y)
    {
        var key = ((int)MathF.Round(x), (int)MathF.Round(z));
        if (columns.TryGetValue(key, out y)) return !float.IsNaN(y);
        y = float.NaN;
        var size = World.SizeIn(Runtime);
        int top = size.ColumnHeight * size.ChunkSize - 1;
        for (int h = top; h >= 0; h--)
        {
            if (world!.GetWorldBlock(new Vector3(key.Item1, h, key.Item2)) is { isSolid: true })
            {
                y = h + 0.5f;
                break;
            }
        }
        columns[key] = y;
        return !float.IsNaN(y);
    }
}
