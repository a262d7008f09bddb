using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using Blockhold.Engine.Rendering;
using StbImageSharp;

namespace Blockhold.Engine.Net;

/// <summary>
/// Turns PNG or JPEG bytes from outside into a texture, in managed code. The size is read from the header
/// first and a picture larger than <see cref="MaxSide"/> on a side is refused before anything is decoded;
/// a picture that does not end where its format says it must (cut short in transit) is refused too, since
/// the decoder would otherwise fill the missing part with grey.
/// <para>
/// The header bounds what a picture claims, not what it unpacks to, so a PNG's compressed data is inflated
/// once through a small counting buffer before the decoder sees it: data that inflates past what its width,
/// height and pixel format need is refused as soon as it does, so refusing any picture costs a few kilobytes.
/// A JPEG's work is bounded by its header's size.
/// </para>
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
        if (bytes.AsSpan().StartsWith(PngSignature) && !PngInflatesWithinItsHeader(bytes, width, height, out error)) return null;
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

    /// <summary>
    /// The bytes a PNG's image data inflates to when it is what its header says: one filter byte and the packed
    /// pixels for every row of every pass.
    /// </summary>
    internal static bool TryPngRawSize(int width, int height, int bitDepth, int colourType, bool interlaced, out long raw)
    {
        raw = 0;
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colourType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (channels == 0 || !depthFits) return false;
        long bitsPerPixel = (long)channels * bitDepth;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * bitsPerPixel + 7) / 8);
        if (!interlaced)
        {
            raw = Rows(width, height);
            return true;
        }
        // the seven passes of Adam7: where each starts and how far apart its pixels are
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
        {
            long w = (width - x0[p] + dx[p] - 1) / dx[p];
            long h = (height - y0[p] + dy[p] - 1) / dy[p];
            raw += Rows(Math.Max(w, 0), Math.Max(h, 0));
        }
        return true;
    }

    private static bool PngInflatesWithinItsHeader(byte[] png, int width, int height, out string? error)
    {
        int bitDepth = png[24], colourType = png[25];
        if (!TryPngRawSize(width, height, bitDepth, colourType, png[28] == 1, out long budget))
        {
            error = $"its PNG header gives the unknown pixel format {bitDepth} bits, colour type {colourType}";
            return false;
        }
        // the image data may be split over several chunks; they are one zlib stream together, read in place
        var parts = new List<(int offset, int length)>();
        int o = 8;
        while (o + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(o));
            if (length > png.Length - o - 12)
            {
                error = "a PNG chunk runs past the end of the file";
                return false;
            }
            if (png.AsSpan(o + 4, 4).SequenceEqual("IDAT"u8)) parts.Add((o + 8, (int)length));
            o += 12 + (int)length;
        }
        using var data = new PartsStream(png, parts);
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        long inflated = 0;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                inflated += n;
                if (inflated > budget)
                {
                    error = $"its image data inflates past the {budget} bytes that {width} × {height} needs";
                    return false;
                }
            }
        }
        catch (InvalidDataException)
        {
            error = "its compressed image data is damaged";
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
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

    /// <summary>The pieces of one array read one after the other, without copying them together.</summary>
    private sealed class PartsStream(byte[] bytes, List<(int offset, int length)> parts) : Stream
    {
        private int part;
        private int at;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (part < parts.Count && at == parts[part].length)
            {
                part++;
                at = 0;
            }
            if (part == parts.Count) return 0;
            var (start, length) = parts[part];
            int n = Math.Min(buffer.Length, length - at);
            bytes.AsSpan(start + at, n).CopyTo(buffer);
            at += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
