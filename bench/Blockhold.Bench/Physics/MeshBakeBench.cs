using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Physics;

namespace Blockhold.Bench.Physics;

/// <summary>
/// What a block edit costs the physics: the chunk's mesh was rebuilt, so the next ray into it bakes the
/// chunk's triangle grid again before it is cast (the busiest surface chunk of the terrain world).
/// </summary>
[MemoryDiagnoser]
public class MeshBakeBench
{
    private TerrainWorld world = null!;
    private MeshCollider chunk = null!;
    private Vector3 origin;

    [GlobalSetup]
    public void Setup()
    {
        world = new TerrainWorld(voxels: false);
        chunk = world.Colliders.OrderByDescending(c => c.Mesh!.IndexCount).First();
        var b = chunk.Mesh!.Bounds;
        origin = chunk.Transform.Position + new Vector3(b.Center.X, b.Max.Y + 2, b.Center.Z);
        Console.WriteLine($"// {world.Triangles} triangles in {world.Colliders.Count} chunks; the busiest has {chunk.Mesh.IndexCount / 3}");
    }

    [Benchmark]
    public bool RebakeAndCast()
    {
        var mesh = chunk.Mesh!;
        mesh.Commit(mesh.VertexCount, mesh.IndexCount); // the same faces under a new version, as after a redraw
        chunk.MarkChanged();
        return world.World.Raycast(origin, -Vector3.UnitY, 10, out RaycastHit _);
    }
}
