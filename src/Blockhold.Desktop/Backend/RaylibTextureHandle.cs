using Raylib_cs;

namespace Blockhold.Desktop.Backend;

/// <summary>A texture on the GPU, kept in <see cref="Blockhold.Engine.Rendering.Texture.DeviceHandle"/>.</summary>
internal sealed class RaylibTextureHandle
{
    public Texture2D Texture;
    public int Version = -1;
    public bool PointFilter;
}
