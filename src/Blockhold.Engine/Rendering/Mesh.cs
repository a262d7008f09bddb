using Blockhold.Engine.Core;
using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals, two texture-coordinate sets and a colour per vertex. The arrays may be longer than the
/// counts, so a mesh can be rebuilt in place without allocating; <see cref="Version"/> grows on each change
/// and tells the renderer to upload again. At most 65,535 vertices (the GPU side uses 16-bit indices).
/// Triangles are wound clockwise seen from the side they face; texture coordinates run u to the right and
/// v upward (v = 0 is the bottom row of the texture), as the block atlas counts its tiles.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    /// <summary>The vertex colour that leaves what is drawn as it is.</summary>
    public const uint White = 0xFFFFFFFFu;

    /// <summary>A vertex colour from its channels, each 0 to 255.</summary>
    public static uint PackColor(byte r, byte g, byte b, byte a = 255) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; private set; } = Array.Empty<Vector2>();
    public Vector2[] Uv2 { get; private set; } = Array.Empty<Vector2>();

    /// <summary>
    /// A colour per vertex that the shader multiplies in, as RGBA bytes with red in the lowest byte (see
    /// <see cref="PackColor"/>). White wherever nobody wrote one, so a mesh that has no use for it looks as without.
    /// </summary>
    public uint[] Colors { get; private set; } = Array.Empty<uint>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded copy.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>The <see cref="Version"/> the renderer's copy was last uploaded from; -1 before the first upload.</summary>
    public int UploadedVersion { get; set; } = -1;

    /// <summary>
    /// Whether the arrays are kept once the renderer has its copy. A far piece of terrain that nothing casts
    /// rays at lets them go (<see cref="ReleaseCpuCopy"/>), keeping its counts and bounds; writing the mesh
    /// again makes them anew.
    /// </summary>
    public bool KeepsCpuCopy { get; private set; } = true;

    /// <summary>False once the arrays were let go while the counts still tell of triangles (only the renderer's copy holds them).</summary>
    public bool HasCpuCopy => Positions.Length >= VertexCount && Indices.Length >= IndexCount;

    /// <summary>
    /// Says whether the arrays are needed after the upload; when not, and the renderer's copy is current, they
    /// are let go at once, else after the next upload.
    /// </summary>
    public void KeepCpuCopy(bool keep)
    {
        KeepsCpuCopy = keep;
        if (!keep && UploadedVersion == Version) ReleaseCpuCopy();
    }

    /// <summary>Lets the arrays go, keeping the counts, the bounds and the version (the renderer calls it after an upload).</summary>
    public void ReleaseCpuCopy()
    {
        if (KeepsCpuCopy || VertexCount == 0) return;
        DropArrays();
    }

    // the arrays go (back to the pool, for a pooled mesh); the counts stay
    private void DropArrays()
    {
        GiveBackArrays();
        Positions = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Uv = Array.Empty<Vector2>();
        Uv2 = Array.Empty<Vector2>();
        Colors = Array.Empty<uint>();
        Indices = Array.Empty<ushort>();
    }

    /// <summary>Enabled renderers that hold this mesh, as the render registry last saw them.</summary>
    public int RendererCount { get; internal set; }

    // the render registry's renderers of this mesh hear of each change, so their bounds are redone
    internal ActionSlots changed;

    /// <summary>
    /// Whether the arrays come from, and go back to, a pool shared by all such meshes (sized in powers of two):
    /// for meshes made and let go all the time, such as streamed terrain.
    /// </summary>
    public bool UsesArrayPool { get; set; }

    private MeshArrayPool.Set? pooled;

    private void GiveBackArrays()
    {
        if (pooled is null) return;
        MeshArrayPool.Give(pooled);
        pooled = null;
    }

    /// <summary>Makes room for at least this many vertices and indices, keeping nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertices), $"a mesh holds at most {MaxVertices} vertices");
        if (UsesArrayPool && (Positions.Length < vertices || Indices.Length < indices) && MeshArrayPool.Take(vertices, indices) is { } set)
        {
            GiveBackArrays();
            pooled = set;
            Positions = set.Positions;
            Normals = set.Normals;
            Uv = set.Uv;
            Uv2 = set.Uv2;
            Colors = set.Colors;
            Indices = set.Indices;
            return;
        }
        if (pooled is not null && (Positions.Length < vertices || Indices.Length < indices))
        {
            // too big for a pooled set: the pool's arrays stay with it, all of them
            GiveBackArrays();
            Positions = Array.Empty<Vector3>();
            Indices = Array.Empty<ushort>();
        }
        if (Positions.Length < vertices)
        {
            Positions = new Vector3[vertices];
            Normals = new Vector3[vertices];
            Uv = new Vector2[vertices];
            Uv2 = new Vector2[vertices];
            Colors = new uint[vertices];
            Array.Fill(Colors, White);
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
        changed.Invoke();
    }

    public void Clear() => Commit(0, 0);

    /// <summary>Empties the mesh and lets its arrays go (back to the pool, for a pooled mesh).</summary>
    public void Free()
    {
        DropArrays();
        Commit(0, 0);
    }

    /// <summary>
    /// Takes the triangles of <paramref name="other"/> by trading arrays with it: this mesh gets its arrays, counts
    /// and bounds, and <paramref name="other"/> is left empty with this mesh's old arrays, to be written over
    /// next. A mesh built off the main thread is handed over this way, in one step and without a copy, and the
    /// two meshes go on using two sets of arrays between them.
    /// </summary>
    public void TakeFrom(Mesh other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        (Positions, other.Positions) = (other.Positions, Positions);
        (Normals, other.Normals) = (other.Normals, Normals);
        (Uv, other.Uv) = (other.Uv, Uv);
        (Uv2, other.Uv2) = (other.Uv2, Uv2);
        (Colors, other.Colors) = (other.Colors, Colors);
        (Indices, other.Indices) = (other.Indices, Indices);
        (pooled, other.pooled) = (other.pooled, pooled);
        VertexCount = other.VertexCount;
        IndexCount = other.IndexCount;
        Bounds = other.Bounds;
        Version++;
        changed.Invoke();
        other.Clear();
    }

    /// <summary>Copies whole arrays in (for small meshes made once).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector2[] uv, Vector2[]? uv2, ushort[] indices)
    {
        Reserve(positions.Length, indices.Length);
        positions.CopyTo(Positions, 0);
        normals.CopyTo(Normals, 0);
        uv.CopyTo(Uv, 0);
        if (uv2 is not null) uv2.CopyTo(Uv2, 0);
        else Array.Clear(Uv2, 0, positions.Length);
        Array.Fill(Colors, White, 0, positions.Length);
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
                Colors[vo + i] = m.Colors[i];
            }
            for (int i = 0; i < m.IndexCount; i++) Indices[io + i] = (ushort)(m.Indices[i] + vo);
            vo += m.VertexCount;
            io += m.IndexCount;
        }
        Commit(vo, io);
    }
}
