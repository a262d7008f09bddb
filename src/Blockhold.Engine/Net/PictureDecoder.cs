using System.Buffers.Binary;
using Blockhold.Engine.Rendering;
using StbImageSharp;

namespace Blockhold.Engine.Net;

/// <summary>
/// Turns PNG or JPEG bytes from outside into a texture, in managed code. The size is read from the header
/// first and a picture larger than <see cref="MaxSide"/> on a side is refused before anything is decoded;
/// a picture that does not end where its format says it must (cut short in transit) is refused too, since
/// the decoder would otherwise fill the missing part with grey.
/// </summary>
public static class PictureDecoder
{
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture, or null with the reason in <paramref name="error"/>. Safe to call off the main thread.</summary>
    public static Texture? TryDecode(byte[] bytes, string name, out string? error, int maxSide = MaxSide)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!TryReadSize(bytes, out int width, out int height, out error)) return null;
        if (width > maxSide || height > maxSide)
        {
            error = $"{width} × {height} is larger than {maxSide} × {maxSide}";
            return null;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            error = $"it could not be decoded ({e.Message})";
            return null;
        }
        if (image is null || image.Width != width || image.Height != height || image.Data is null || image.Data.Length != width * height * 4)
        {
            error = "it decoded to something other than its header says";
            return null;
        }
        error = null;
        return new Texture(name, width, height, image.Data);
    }

    /// <summary>Width and height from a PNG's IHDR or a JPEG's start-of-frame, without decoding.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height, out string? error)
    {
        width = height = 0;
        if (bytes.StartsWith(PngSignature)) return TryReadPng(bytes, out width, out height, out error);
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xD8) return TryReadJpeg(bytes, out width, out height, out error);
        error = bytes.IsEmpty ? "it is empty" : "it is not a PNG or JPEG picture";
        return false;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> b, out int width, out int height, out string? error)
    {
        width = height = 0;
        // signature, then the IHDR chunk: length 13, type, width, height
        if (b.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(b[8..]) != 13 || !b[12..16].SequenceEqual("IHDR"u8))
        {
            error = "its PNG header is cut short or damaged";
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            error = $"its PNG header gives the size {w} × {h}";
            return false;
        }
        width = (int)w;
        height = (int)h;
        // the last chunk is IEND: length 0, type, CRC
        if (b.Length < 45 || b[^12..^4].SequenceEqual("\0\0\0\0IEND"u8) == false)
        {
            error = "the PNG is cut short (it has no end chunk)";
            return false;
        }
        error = null;
        return true;
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> b, out int width, out int height, out string? error)
    {
        width = height = 0;
        bool quantisation = false, huffman = false;
        int i = 2;
        // walk the header segments up to the start of the scan: each must chain to the next, and the frame
        // header and the tables must come before it
        while (true)
        {
            // markers may be padded with any number of 0xFF
            while (i + 1 < b.Length && b[i] == 0xFF && b[i + 1] == 0xFF) i++;
            if (i + 4 > b.Length)
            {
                error = "its JPEG header is cut short";
                return false;
            }
            if (b[i] != 0xFF)
            {
                error = "its JPEG header is damaged";
                return false;
            }
            byte marker = b[i + 1];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2;
                continue;
            }
            if (marker == 0xD9)
            {
                error = "the JPEG ends before its picture";
                return false;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2 || i + 2 + length > b.Length)
            {
                error = "its JPEG header is cut short or damaged";
                return false;
            }
            if (marker == 0xDA) break;
            if (marker == 0xDB) quantisation = true;
            if (marker == 0xC4) huffman = true;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (length < 8)
                {
                    error = "its JPEG frame header is damaged";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                if (width == 0 || height == 0)
                {
                    error = $"its JPEG header gives the size {width} × {height}";
                    return false;
                }
            }
            i += 2 + length;
        }
        if (width == 0 || !quantisation || !huffman)
        {
            error = "the JPEG has no frame header or no tables before its picture";
            return false;
        }
        // a whole JPEG ends with its end-of-image marker (a little zero padding after it is common)
        var tail = b.TrimEnd((byte)0);
        if (tail.Length < 2 || tail[^2] != 0xFF || tail[^1] != 0xD9)
        {
            error = "the JPEG is cut short (it has no end marker)";
            return false;
        }
        error = null;
        return true;
    }
}
