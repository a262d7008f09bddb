using System.Numerics;

namespace Blockhold.Game.Voxels;

/// <summary>
/// Chunk kinds worked out ahead on worker threads, so the chunks built in the first frame only take them.
/// The noise is pure, so a chunk built from here holds exactly what it would compute itself.
/// </summary>
public sealed class TerrainCache
{
    private readonly Dictionary<Vector3, byte[]> ready = new();
    private int readySize;

    /// <summary>Fills the kinds of every origin in parallel; what was prepared before is dropped.</summary>
    public void Prefill(IReadOnlyList<Vector3> origins, int cs, SeededTerrain? terrain = null)
    {
        ready.Clear();
        readySize = cs;
        var results = new byte[origins.Count][];
        Parallel.For(0, origins.Count, i =>
        {
            var kinds = new byte[cs * cs * cs];
            if (terrain is null) TerrainRule.FillChunk(origins[i], cs, kinds);
            else terrain.FillChunk(origins[i], cs, kinds);
            results[i] = kinds;
        });
        for (int i = 0; i < origins.Count; i++) ready.TryAdd(origins[i], results[i]);
    }

    /// <summary>Takes the prepared kinds of a chunk; each is handed out once.</summary>
    public bool TryTake(Vector3 origin, int cs, out byte[] kinds)
    {
        if (cs == readySize && ready.Remove(origin, out kinds!)) return true;
        kinds = null!;
        return false;
    }

    public int Count => ready.Count;

    public void Clear() => ready.Clear();
}
