using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh's triangles, following the object's whole transform (turns and any scale,
/// uneven scale included). Faces are one-sided, as the renderer sees them: a face is solid from the side its
/// corners run clockwise (its outside) and open from behind, so a ray that starts inside a closed shape
/// leaves it without a hit and meets the next face turned toward it.
/// The triangles are baked into a grid the first time something asks for them after the mesh was assigned or
/// its <see cref="Mesh.Version"/> changed. Without a mesh assigned, the mesh of the object's
/// <see cref="MeshComponent"/> at the time the collider is switched on is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private MeshGrid? grid;
    private Mesh? seenMesh;
    private int seenVersion = -1;
    private Mesh? listenedMesh;

    internal override void Unregistered() => Listen(null);

    private void Listen(Mesh? next)
    {
        if (listenedMesh is not null) listenedMesh.changed.Remove(wake);
        listenedMesh = next;
        if (next is not null) next.changed.Add(wake!);
    }

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>The solid cells behind the mesh, if the owner offers them (see <see cref="IVoxelShape"/>).</summary>
    public IVoxelShape? VoxelShape { get; set; }

    /// <summary>
    /// Tells the physics world at once that the mesh was rebuilt in place. Without it the change is still seen
    /// (by the mesh's version) at the next frame's start, or at once for a collider that moved or changed lately.
    /// </summary>
    public void MarkChanged() => ShapeChanged();

    internal override void BeforeRegister()
    {
        if (mesh is null) mesh = GetComponent<MeshComponent>()?.Mesh;
    }

    internal override void ResetShapeCache()
    {
        listenedMesh = null;
        grid = null;
        seenMesh = null;
        seenVersion = -1;
    }

    internal override bool ShapeOutdated => !ReferenceEquals(mesh, seenMesh) || (mesh is not null && mesh.Version != seenVersion);

    internal override void ShapeSeen()
    {
        // a mesh rebuilt in place wakes the collider, so resting colliders need no look each frame
        if (!ReferenceEquals(listenedMesh, mesh)) Listen(mesh);
        seenMesh = mesh;
        seenVersion = mesh?.Version ?? -1;
    }

    internal override Bounds ComputeWorldBounds()
    {
        if (mesh is null || mesh.VertexCount == 0 || !invertible) return Bounds.Empty;
        return mesh.Bounds.Transformed(localToWorld);
    }

    private MeshGrid? Baked()
    {
        // a mesh whose arrays were let go has no triangles to cast at
        if (mesh is null || !invertible || !mesh.HasCpuCopy) return null;
        grid ??= new MeshGrid();
        if (!grid.IsFor(mesh)) grid.Build(mesh);
        return grid;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle)
    {
        t = 0;
        normal = default;
        triangle = -1;
        var g = Baked();
        if (g is null) return false;
        // in mesh space the direction keeps its length's scale, so the distance along it is the world distance
        var o = Vector3.Transform(origin, worldToLocal);
        var d = Vector3.TransformNormal(direction, worldToLocal);
        if (!g.Raycast(o, d, maxT, out t, out triangle)) return false;
        var pos = mesh!.Positions;
        var idx = mesh.Indices;
        var a = pos[idx[triangle * 3]];
        var b = pos[idx[triangle * 3 + 1]];
        var c = pos[idx[triangle * 3 + 2]];
        // the inverse transpose keeps the outside outside, mirrored or not
        normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.Cross(b - a, c - a), normalToWorld));
        return true;
    }

    internal override void GatherObstacles(Vector3 min, Vector3 max, ObstacleSet into)
    {
        if (mesh is null || !invertible) return;
        var local = new Bounds(min, max).Transformed(worldToLocal);
        var voxels = VoxelShape;
        if (voxels is not null && axisAligned)
        {
            GatherCells(voxels, local.Min, local.Max, into);
            return;
        }
        var g = Baked();
        if (g is null) return;
        int count = 0;
        g.Query(local.Min, local.Max, ref into.triangleIds, ref count);
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        float sign = determinant < 0 ? -1 : 1;
        for (int i = 0; i < count; i++)
        {
            int t = into.triangleIds[i];
            var a = Vector3.Transform(pos[idx[t * 3]], localToWorld);
            var b = Vector3.Transform(pos[idx[t * 3 + 1]], localToWorld);
            var c = Vector3.Transform(pos[idx[t * 3 + 2]], localToWorld);
            // a mirroring transform reverses the winding, not the outside
            var n = Vector3.Cross(b - a, c - a) * sign;
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            into.AddTriangle(a, b, c, n / len);
        }
    }

    private void GatherCells(IVoxelShape voxels, Vector3 lo, Vector3 hi, ObstacleSet into)
    {
        int sx = voxels.CellsX, sy = voxels.CellsY, sz = voxels.CellsZ;
        float size = voxels.CellSize;
        if (sx <= 0 || sy <= 0 || sz <= 0 || !(size > 0)) return;
        var origin = voxels.CellOrigin;
        var a = (lo - origin) / size;
        var b = (hi - origin) / size;
        if (b.X < 0 || b.Y < 0 || b.Z < 0 || a.X > sx || a.Y > sy || a.Z > sz) return;
        int x0 = Math.Max((int)MathF.Floor(a.X), 0), x1 = Math.Min((int)MathF.Floor(b.X), sx - 1);
        int y0 = Math.Max((int)MathF.Floor(a.Y), 0), y1 = Math.Min((int)MathF.Floor(b.Y), sy - 1);
        int z0 = Math.Max((int)MathF.Floor(a.Z), 0), z1 = Math.Min((int)MathF.Floor(b.Z), sz - 1);
        var scale = new Vector3(localToWorld.M11, localToWorld.M22, localToWorld.M33);
        var move = localToWorld.Translation;
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (!voxels.IsSolid(x, y, z)) continue;
                    var cellMin = origin + new Vector3(x, y, z) * size;
                    into.AddAabb(cellMin * scale + move, (cellMin + new Vector3(size)) * scale + move);
                }
            }
        }
    }

    internal override bool GetVolume(out Volume volume)
    {
        volume = default;
        if (mesh is null || mesh.VertexCount == 0 || !invertible) return false;
        // in overlap tests a mesh stands for the box around it
        var b = mesh.Bounds;
        volume = Volume.FromBox(BoxShape.FromLocal(b.Center, b.Size * 0.5f, localToWorld));
        return true;
    }
}
