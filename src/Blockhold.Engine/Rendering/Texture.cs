/*
 * Keeps a picture as one flat byte array that callers edit through SetPixel or directly; Version
 * moves only when they then call MarkChanged, so one call can cover many edits.
 */
namespace Blockhold.Engine.Rendering;

/// <summary>An RGBA picture, rows from the top. <see cref="Version"/> grows when the pixels change.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Name = name;
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so later writes to it show here.
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Sharp pixels when magnified (the block atlas), instead of smoothed.</summary>
    public bool PointFilter { get; set; }

    public int Version { get; private set; }

    public object? DeviceHandle { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        // Four bytes a pixel, row after row: at width 16, pixel (3, 2) starts at (2 * 16 + 3) * 4
        // = 140.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// Clamping before the cast stops bright values wrapping: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
