namespace Blockhold.Desktop.Backend;

/// <summary>
/// A mesh's buffers on the GPU, kept in <see cref="Blockhold.Engine.Rendering.Mesh.DeviceHandle"/>. Its
/// triangles are uploaded grouped by side (<see cref="MeshSides"/>), so a draw can leave out the sides that
/// cannot be seen.
/// </summary>
internal sealed class RaylibMeshHandle
{
    public uint Vao;
    public uint Positions, Normals, Uv, Uv2, Colors, Indices;
    public int VertexCapacity, IndexCapacity;
    public int IndexCount;
    public int Version = -1;
    public int LastDrawnFrame;

    public readonly int[] GroupStart = new int[MeshSides.Groups];
    public readonly int[] GroupCount = new int[MeshSides.Groups];
    public readonly float[] GroupPlane = new float[MeshSides.Groups];
}
