/*
 * Turns a texture's pixels into a complete PNG in memory. Encode lays out the rows, compresses
 * them into one zlib stream, then writes the signature and the header, data and end chunks in that
 * order. WriteChunk frames each chunk and gets its checksum from Crc, which reads a table built
 * once by a static initializer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Net;

/// <summary>
/// Writes a texture as an 8-bit RGBA PNG: for the pictures we serve ourselves (the sample configuration's house
/// adverts) and for tests that need a picture to download.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        // One filter byte plus four bytes per pixel in each row: 2 × 2 pixels take 2 × 9 = 18
        // bytes. A new array is zeroed, so the filter bytes need no write.
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0; y < h; y++)
        {
            // filter type 0 (none) on every row
            Buffer.BlockCopy(texture.Pixels, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)h);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        // The zlib stream had to be disposed first, as that writes its last bytes. The buffer can
        // be longer than its content, hence the cut at Length.
        WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value passes from
        // one call to the next and is inverted only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
