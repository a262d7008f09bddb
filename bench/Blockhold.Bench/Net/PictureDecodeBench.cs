using System.Buffers.Binary;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Net;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Storage;
using StbImageSharp;

namespace Blockhold.Bench.Net;

/// <summary>
/// The house advert's picture as it arrives: a 512 × 512 full-screen picture decoded with the inflation check
/// against the decoder alone, and the refusal of an inflation bomb (1 × 1 by its header, 64 MiB inflated).
/// </summary>
[MemoryDiagnoser]
public class PictureDecodeBench
{
    private byte[] picture = [];
    private byte[] bomb = [];

    [GlobalSetup]
    public void Setup()
    {
        var t = new Texture("advert", 512, 512);
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++) t.SetPixel(x, y, new Color(x / 512f, y / 512f, (x ^ y) % 7 / 7f));
        }
        picture = PngWriter.Encode(t);
        bomb = Bomb(64 << 20);
    }

    [Benchmark(Baseline = true)]
    public int DecoderAlone() => ImageResult.FromMemory(picture, ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int CheckedDecode() => PictureDecoder.TryDecode(picture, "advert", out _)!.Width;

    [Benchmark]
    public bool RefuseBomb() => PictureDecoder.TryDecode(bomb, "bomb", out _) is null;

    private static byte[] Bomb(int inflated)
    {
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[inflated]);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, 1);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 1);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, idat.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        byte[] typed = [.. type, .. data];
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typed));
        s.Write(word);
    }
}
