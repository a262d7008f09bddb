using System.Numerics;
using Raylib_cs;
using Mesh = Blockhold.Engine.Rendering.Mesh;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The GPU copies of meshes. A mesh is uploaded when first drawn and again only when its
/// <see cref="Mesh.Version"/> changed; its buffers grow but are reused while the mesh fits. Copies of meshes
/// that no enabled renderer holds and that have not been drawn for a while are let go in a sweep.
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    public const int PositionAttribute = 0;
    public const int UvAttribute = 1;
    public const int NormalAttribute = 2;
    public const int ColorAttribute = 3;
    public const int Uv2Attribute = 5;

    private const int SweepEveryFrames = 120;
    private const int KeepUndrawnFrames = 600;

    private readonly List<Mesh> uploaded = new();
    private readonly MeshSides.Scratch sorted = new();
    private Vector3[] positions = new Vector3[512], normals = new Vector3[512];
    private Vector2[] uv = new Vector2[512], uv2 = new Vector2[512];
    private uint[] colors = new uint[512];
    private int frame;

    public int UploadsThisFrame { get; private set; }

    public int Resident => uploaded.Count;

    public void BeginFrame()
    {
        frame++;
        UploadsThisFrame = 0;
    }

    /// <summary>The mesh's GPU copy, uploaded first when it is new or changed.</summary>
    public unsafe RaylibMeshHandle Prepare(Mesh mesh)
    {
        if (mesh.DeviceHandle is not RaylibMeshHandle h)
        {
            h = new RaylibMeshHandle();
            mesh.DeviceHandle = h;
            uploaded.Add(mesh);
        }
        h.LastDrawnFrame = frame;
        if (h.Version == mesh.Version && h.Vao != 0) return h;

        int indices = mesh.IndexCount;
        int vertices = MeshSides.Group(mesh, sorted, h.GroupStart, h.GroupCount, h.GroupPlane);
        if (h.Vao == 0 || vertices > h.VertexCapacity || indices > h.IndexCapacity)
        {
            Release(h);
            // room to grow, so a chunk that gains a few faces reuses its buffers
            h.VertexCapacity = Math.Min(Mesh.MaxVertices, vertices + vertices / 4 + 16);
            h.IndexCapacity = indices + indices / 4 + 24;
            h.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(h.Vao);
            h.Positions = Buffer(PositionAttribute, 3, h.VertexCapacity * 12);
            h.Uv = Buffer(UvAttribute, 2, h.VertexCapacity * 8);
            h.Normals = Buffer(NormalAttribute, 3, h.VertexCapacity * 12);
            h.Uv2 = Buffer(Uv2Attribute, 2, h.VertexCapacity * 8);
            h.Colors = Buffer(ColorAttribute, 4, h.VertexCapacity * 4, Rlgl.UNSIGNED_BYTE, normalized: true);
            h.Indices = Rlgl.LoadVertexBufferElement(null, h.IndexCapacity * sizeof(ushort), true);
        }
        else
        {
            // the element buffer binding belongs to the bound vertex array, so bind ours before touching it
            Rlgl.EnableVertexArray(h.Vao);
        }
        Gather(mesh, vertices);
        fixed (void* p = positions) Rlgl.UpdateVertexBuffer(h.Positions, p, vertices * 12, 0);
        fixed (void* p = uv) Rlgl.UpdateVertexBuffer(h.Uv, p, vertices * 8, 0);
        fixed (void* p = normals) Rlgl.UpdateVertexBuffer(h.Normals, p, vertices * 12, 0);
        fixed (void* p = uv2) Rlgl.UpdateVertexBuffer(h.Uv2, p, vertices * 8, 0);
        fixed (void* p = colors) Rlgl.UpdateVertexBuffer(h.Colors, p, vertices * 4, 0);
        fixed (void* p = sorted.Grouped) Rlgl.UpdateVertexBufferElements(h.Indices, p, indices * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        h.IndexCount = indices;
        h.Version = mesh.Version;
        mesh.UploadedVersion = mesh.Version;
        // far terrain keeps only this copy
        if (!mesh.KeepsCpuCopy) mesh.ReleaseCpuCopy();
        UploadsThisFrame++;
        return h;
    }

    // the vertices in the order the grouping sorted them into
    private void Gather(Mesh mesh, int vertices)
    {
        if (positions.Length < vertices)
        {
            int n = vertices + vertices / 4;
            positions = new Vector3[n];
            normals = new Vector3[n];
            uv = new Vector2[n];
            uv2 = new Vector2[n];
            colors = new uint[n];
        }
        var order = sorted.Order;
        for (int i = 0; i < vertices; i++)
        {
            int v = order[i];
            positions[i] = mesh.Positions[v];
            normals[i] = mesh.Normals[v];
            uv[i] = mesh.Uv[v];
            uv2[i] = mesh.Uv2[v];
            colors[i] = mesh.Colors[v];
        }
    }

    private static unsafe uint Buffer(int attribute, int components, int bytes, int type = Rlgl.FLOAT, bool normalized = false)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)attribute, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)attribute);
        return id;
    }

    /// <summary>
    /// Every so often, lets go of the copies of meshes no enabled renderer holds any more (the render registry
    /// counts a mesh's renderers), walking only what is uploaded.
    /// </summary>
    public void Sweep()
    {
        if (frame % SweepEveryFrames != 0 || uploaded.Count == 0) return;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var mesh = uploaded[i];
            var h = (RaylibMeshHandle)mesh.DeviceHandle!;
            if (mesh.RendererCount > 0 || frame - h.LastDrawnFrame < KeepUndrawnFrames) continue;
            // a mesh whose arrays were let go keeps its only copy
            if (!mesh.HasCpuCopy) continue;
            Release(h);
            mesh.DeviceHandle = null;
            mesh.UploadedVersion = -1;
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    private static void Release(RaylibMeshHandle h)
    {
        if (h.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(h.Positions);
        Rlgl.UnloadVertexBuffer(h.Uv);
        Rlgl.UnloadVertexBuffer(h.Normals);
        Rlgl.UnloadVertexBuffer(h.Uv2);
        Rlgl.UnloadVertexBuffer(h.Colors);
        Rlgl.UnloadVertexBuffer(h.Indices);
        Rlgl.UnloadVertexArray(h.Vao);
        h.Vao = 0;
        h.Version = -1;
    }

    public void Dispose()
    {
        foreach (var mesh in uploaded)
        {
            if (mesh.DeviceHandle is RaylibMeshHandle h) Release(h);
            mesh.DeviceHandle = null;
        }
        uploaded.Clear();
    }
}
