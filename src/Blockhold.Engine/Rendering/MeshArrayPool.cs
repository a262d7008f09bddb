using System.Collections.Concurrent;
using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// Sets of vertex and index arrays kept for meshes that are made, shown and let go all the time (streamed
/// terrain), so their arrays go round instead of filling the collector. Sizes are powers of two in
/// vertices, with room for six indices per four vertices; a few dozen sets of each size wait, enough for
/// the meshes of a frame or two. Safe from any thread.
/// </summary>
internal static class MeshArrayPool
{
    private const int MinShift = 6;
    private const int MaxShift = 16;
    private const int KeptPerSize = 64;

    private static readonly ConcurrentBag<Set>[] bySize = Enumerable.Range(0, MaxShift - MinShift + 1).Select(_ => new ConcurrentBag<Set>()).ToArray();

    internal sealed class Set(int vertices)
    {
        public readonly Vector3[] Positions = new Vector3[vertices];
        public readonly Vector3[] Normals = new Vector3[vertices];
        public readonly Vector2[] Uv = new Vector2[vertices];
        public readonly Vector2[] Uv2 = new Vector2[vertices];
        public readonly uint[] Colors = new uint[vertices];
        public readonly ushort[] Indices = new ushort[vertices / 2 * 3];
    }

    /// <summary>A set with room for at least this many vertices and indices; nothing when none would fit a mesh.</summary>
    public static Set? Take(int vertices, int indices)
    {
        int shift = Math.Max(MinShift, 32 - BitOperations.LeadingZeroCount((uint)Math.Max(1, vertices - 1)));
        if (shift > MaxShift) return null;
        int size = Math.Min(Mesh.MaxVertices + 1, 1 << shift);
        if (indices > size / 2 * 3) return null;
        if (!bySize[shift - MinShift].TryTake(out var set)) set = new Set(size);
        Array.Fill(set.Colors, Mesh.White);
        return set;
    }

    /// <summary>Keeps a set for the next mesh, unless enough of its size wait already.</summary>
    public static void Give(Set set)
    {
        int shift = BitOperations.Log2((uint)set.Positions.Length);
        if (shift < MinShift || shift > MaxShift || 1 << shift != set.Positions.Length) return;
        var bag = bySize[shift - MinShift];
        if (bag.Count < KeptPerSize) bag.Add(set);
    }
}
