namespace Blockhold.Desktop.Backend;

/// <summary>
/// A mesh's buffers on the GPU, kept in <see cref="Blockhold.Engine.Rendering.Mesh.DeviceHandle"/>: one buffer
/// of whole vertices (<see cref="VertexLayout"/>) and one of indices. Its triangles are uploaded grouped by side
/// (<see cref="MeshSides"/>), so a draw can leave out the sides that cannot be seen.
/// </summary>
internal sealed class RaylibMeshHandle
{
    public uint Vao;
    public uint Vertices, Indices;
    public VertexLayout Layout;
    public int VertexCapacity, IndexCapacity;
    public int IndexCount;
    public int Version = -1;
    public int LastDrawnFrame;

    /// <summary>Whether the mesh outgrew its buffers before: such a mesh is edited, and is given room to grow.</summary>
    public bool Grew;

    public long Bytes => (long)VertexCapacity * Layout.Stride() + (long)IndexCapacity * sizeof(ushort);

    public readonly int[] GroupStart = new int[MeshSides.Groups];
    public readonly int[] GroupCount = new int[MeshSides.Groups];
    public readonly float[] GroupPlane = new float[MeshSides.Groups];
}
