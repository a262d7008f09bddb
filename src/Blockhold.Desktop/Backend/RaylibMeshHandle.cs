namespace Blockhold.Desktop.Backend;

/// <summary>A mesh's buffers on the GPU, kept in <see cref="Blockhold.Engine.Rendering.Mesh.DeviceHandle"/>.</summary>
internal sealed class RaylibMeshHandle
{
    public uint Vao;
    public uint Positions, Normals, Uv, Uv2, Indices;
    public int VertexCapacity, IndexCapacity;
    public int IndexCount;
    public int Version = -1;
    public int LastDrawnFrame;
    public int HeldInSweep;
}
