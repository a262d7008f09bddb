/*
 * Keeps each texture's GPU copy in the texture's own DeviceHandle, so a lookup needs no
 * dictionary. Get uploads when there is no copy yet or when the version or filter differs from
 * what the handle recorded, and otherwise returns the stored one. The list of textures seen exists
 * so that Dispose can free them.
 */
using Raylib_cs;
using EngineTexture = Blockhold.Engine.Rendering.Texture;

namespace Blockhold.Desktop.Backend;

/// <summary>The GPU copies of textures, uploaded when first used and again when <see cref="EngineTexture.Version"/> changed.</summary>
internal sealed class RaylibTextureCache : IDisposable
{
    private readonly List<EngineTexture> uploaded = new();

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (texture.DeviceHandle is not RaylibTextureHandle h)
        {
            h = new RaylibTextureHandle();
            texture.DeviceHandle = h;
            uploaded.Add(texture);
        }
        // Id 0 marks a handle not yet uploaded. Pixels changed without a new Version are not
        // noticed here.
        if (h.Texture.Id != 0 && h.Version == texture.Version && h.PointFilter == texture.PointFilter) return h.Texture;

        fixed (byte* p = texture.Pixels)
        {
            if (h.Texture.Id == 0)
            {
                uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                h.Texture = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            else
            {
                Rlgl.UpdateTexture(h.Texture.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
        // no mipmaps: neighbouring atlas tiles would bleed into each other at a distance
        Raylib.SetTextureFilter(h.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        // Clamping stops samples at the border from picking up the opposite edge.
        Raylib.SetTextureWrap(h.Texture, TextureWrap.Clamp);
        h.Version = texture.Version;
        h.PointFilter = texture.PointFilter;
        return h.Texture;
    }

    public void Dispose()
    {
        foreach (var t in uploaded)
        {
            if (t.DeviceHandle is RaylibTextureHandle h && h.Texture.Id != 0) Rlgl.UnloadTexture(h.Texture.Id);
            // Dropping the handle makes a later Get upload afresh instead of returning a deleted
            // id.
            t.DeviceHandle = null;
        }
        uploaded.Clear();
    }
}
