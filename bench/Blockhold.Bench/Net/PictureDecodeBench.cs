using BenchmarkDotNet.Attributes;
using Blockhold.Engine.Net;
using Blockhold.Engine.Rendering;
using Blockhold.Tests.Shared;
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
        bomb = PngBomb.Make(1, 1, 64 << 20);
    }

    [Benchmark(Baseline = true)]
    public int DecoderAlone() => ImageResult.FromMemory(picture, ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int CheckedDecode() => PictureDecoder.TryDecode(picture, "advert", out _)!.Width;

    [Benchmark]
    public bool RefuseBomb() => PictureDecoder.TryDecode(bomb, "bomb", out _) is null;
}
