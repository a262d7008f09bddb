using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals and two texture-coordinate sets. The arrays may be longer than the
/// counts, so a mesh can be rebuilt in place without allocating; <see cref="Version"/> grows on each change
/// and tells the renderer to upload again. At most 65,535 vertices (the GPU side uses 16-bit indices).
/// Triangles are wound clockwise seen from the side they face; texture coordinates run u to the right and
/// v upward (v = 0 is the bottom row of the texture), as the block atlas counts its tiles.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; private set; } = Array.Empty<Vector2>();
    public Vector2[] Uv2 { get; private set; } = Array.Empty<Vector2>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded copy.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Makes room for at least this many vertices and indices, keeping nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertices), $"a mesh holds at most {MaxVertices} vertices");
        if (Positions.Length < vertices)
        {
            Positions = new Vector3[vertices];
            Normals = new Vector3[vertices];
            Uv = new Vector2[vertices];
            Uv2 = new Vector2[vertices];
        }
        if (Indices.Length < indices) Indices = new ushort[indices];
    }

    /// <summary>Declares how much of the arrays is in use after writing into them, and recomputes the bounds.</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        VertexCount = vertexCount;
        IndexCount = indexCount;
        RecalculateBounds();
        Version++;
    }

    public void Clear() => Commit(0, 0);

    /// <summary>Copies whole arrays in (for small meshes made once).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector2[] uv, Vector2[]? uv2, ushort[] indices)
    {
        Reserve(positions.Length, indices.Length);
        positions.CopyTo(Positions, 0);
        normals.CopyTo(Normals, 0);
        uv.CopyTo(Uv, 0);
        if (uv2 is not null) uv2.CopyTo(Uv2, 0);
        else Array.Clear(Uv2, 0, positions.Length);
        indices.CopyTo(Indices, 0);
        Commit(positions.Length, indices.Length);
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            Bounds = Bounds.Empty;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Appends the triangles of other meshes, each moved by its matrix, into one mesh.</summary>
    public void Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 transform)> parts)
    {
        int v = 0, n = 0;
        foreach (var (m, _) in parts) { v += m.VertexCount; n += m.IndexCount; }
        Reserve(v, n);
        int vo = 0, io = 0;
        foreach (var (m, t) in parts)
        {
            for (int i = 0; i < m.VertexCount; i++)
            {
                Positions[vo + i] = Vector3.Transform(m.Positions[i], t);
                Normals[vo + i] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], t));
                Uv[vo + i] = m.Uv[i];
                Uv2[vo + i] = m.Uv2[i];
            }
            for (int i = 0; i < m.IndexCount; i++) Indices[io + i] = (ushort)(m.Indices[i] + vo);
            vo += m.VertexCount;
            io += m.IndexCount;
        }
        Commit(vo, io);
    }
}
