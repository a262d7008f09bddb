using Raylib_cs;
using Mesh = Blockhold.Engine.Rendering.Mesh;

namespace Blockhold.Desktop.Backend;

/// <summary>
/// The GPU copies of meshes. A mesh is uploaded when first drawn and again only when its
/// <see cref="Mesh.Version"/> changed, into buffers of its exact size, in the smallest vertex layout that keeps
/// it as it is (<see cref="VertexLayout"/>); buffers are reused while the mesh fits, and a mesh that outgrows
/// them is given room to grow from then on. Copies of meshes that no enabled renderer holds and that have not
/// been drawn for a while are let go in a sweep.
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
    // handles of swept meshes, for the next meshes to come: streamed terrain lets meshes go and takes new ones
    // all the time, and a handle is several objects
    private readonly Stack<RaylibMeshHandle> spareHandles = new();
    private readonly MeshSides.Scratch sorted = new();
    private byte[] staging = new byte[16 * 1024];
    private int frame;

    public int UploadsThisFrame { get; private set; }

    public int Resident => uploaded.Count;

    /// <summary>The bytes of every mesh's GPU buffers (software GL holds them in the process's own memory).</summary>
    public long BufferBytes { get; private set; }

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
            h = spareHandles.Count > 0 ? spareHandles.Pop() : new RaylibMeshHandle();
            mesh.DeviceHandle = h;
            uploaded.Add(mesh);
        }
        h.LastDrawnFrame = frame;
        if (h.Version == mesh.Version && h.Vao != 0) return h;

        int indices = mesh.IndexCount;
        int vertices = MeshSides.Group(mesh, sorted, h.GroupStart, h.GroupCount, h.GroupPlane);
        var order = sorted.Order.AsSpan(0, vertices);
        int room = vertices * VertexLayout.Full.Stride();
        if (staging.Length < room) staging = new byte[room + room / 4];
        var layout = VertexLayouts.Write(mesh, order, staging);
        int stride = layout.Stride();

        bool fits = h.Vao != 0 && h.Layout == layout && vertices <= h.VertexCapacity && indices <= h.IndexCapacity;
        // a mesh that shrank to well under its buffers gives the room back
        bool wasteful = fits && vertices < h.VertexCapacity / 2 && indices < h.IndexCapacity / 2;
        bool exact = false;
        fixed (byte* v = staging)
        fixed (ushort* i = sorted.Grouped)
        {
            if (!fits || wasteful)
            {
                bool outgrew = h.Vao != 0 && !wasteful && h.Layout == layout;
                Release(h);
                h.Grew |= outgrew;
                // most meshes are made once and never edited: they get buffers of their exact size; one that
                // outgrew its buffers is edited, and gets room for a few more faces
                h.VertexCapacity = h.Grew ? Math.Min(Mesh.MaxVertices, vertices + vertices / 4 + 16) : vertices;
                h.IndexCapacity = h.Grew ? indices + indices / 4 + 24 : indices;
                h.Layout = layout;
                h.Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(h.Vao);
                // buffers of the exact size are made with their data, which saves filling them a second time
                exact = h.VertexCapacity == vertices && h.IndexCapacity == indices;
                h.Vertices = Rlgl.LoadVertexBuffer(exact ? v : null, h.VertexCapacity * stride, true);
                foreach (var a in layout.Attributes())
                {
                    Rlgl.SetVertexAttribute((uint)a.Location, a.Components, a.Type, a.Normalized, stride, a.Offset);
                    Rlgl.EnableVertexAttribute((uint)a.Location);
                }
                h.Indices = Rlgl.LoadVertexBufferElement(exact ? i : null, h.IndexCapacity * sizeof(ushort), true);
                BufferBytes += h.Bytes;
            }
            else
            {
                // the element buffer binding belongs to the bound vertex array, so bind ours before touching it
                Rlgl.EnableVertexArray(h.Vao);
            }
            if (!exact)
            {
                Rlgl.UpdateVertexBuffer(h.Vertices, v, vertices * stride, 0);
                Rlgl.UpdateVertexBufferElements(h.Indices, i, indices * sizeof(ushort), 0);
            }
        }
        Rlgl.DisableVertexArray();
        h.IndexCount = indices;
        h.Version = mesh.Version;
        mesh.UploadedVersion = mesh.Version;
        // far terrain keeps only this copy
        if (!mesh.KeepsCpuCopy) mesh.ReleaseCpuCopy();
        UploadsThisFrame++;
        return h;
    }

    /// <summary>
    /// Every so often, lets go of the copies of meshes no enabled renderer holds any more (the render registry
    /// counts a mesh's renderers) and of meshes emptied since their upload, walking only what is uploaded.
    /// </summary>
    public void Sweep()
    {
        if (frame % SweepEveryFrames != 0 || uploaded.Count == 0) return;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var mesh = uploaded[i];
            var h = (RaylibMeshHandle)mesh.DeviceHandle!;
            // an emptied mesh (a streamed chunk that now holds only air, or waits to be used again) draws
            // nothing, so its buffers go even while a renderer holds it
            bool emptied = mesh.VertexCount == 0;
            if (!emptied && (mesh.RendererCount > 0 || frame - h.LastDrawnFrame < KeepUndrawnFrames)) continue;
            // a mesh whose arrays were let go keeps its only copy
            if (!mesh.HasCpuCopy) continue;
            Release(h);
            h.Grew = false;
            spareHandles.Push(h);
            mesh.DeviceHandle = null;
            mesh.UploadedVersion = -1;
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    private void Release(RaylibMeshHandle h)
    {
        if (h.Vao == 0) return;
        BufferBytes -= h.Bytes;
        Rlgl.UnloadVertexBuffer(h.Vertices);
        Rlgl.UnloadVertexBuffer(h.Indices);
        Rlgl.UnloadVertexArray(h.Vao);
        h.Vao = 0;
        h.VertexCapacity = h.IndexCapacity = 0;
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
