/*
 * Checks that PictureDecoder accepts real PNGs up to its limits and refuses other input with a
 * reason and no texture. Helpers build the bytes: honest PNGs through PngWriter, PNGs with a false
 * size in the header, and JPEG skeletons put together segment by segment. PngBomb supplies PNGs
 * whose data inflates to a chosen length. The limits are tried from both sides, with the largest
 * accepted value in one test and the next one up among the refusals.
 */
using System.Buffers.Binary;
using System.Text;
using Blockhold.Engine.Net;
using Blockhold.Engine.Rendering;
using Blockhold.Tests.Shared;

namespace Blockhold.Engine.Tests.Net;

public class PictureDecoderTests
{
    private static byte[] Png(int width, int height)
    {
        var t = new Texture("t", width, height);
        for (int y = 0; y < height; y++)
        {
            // A gradient gives each pixel its own colour, so a shifted or flipped row shows in a
            // single sample.
            for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f));
        }
        return PngWriter.Encode(t);
    }

    /// <summary>A PNG whose header claims a size its data does not have.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = Png(4, 4);
        // The width sits at byte 16, after the 8-byte signature and the 4-byte length and 4-byte
        // type of the header chunk. The height follows at 20, and both are big-endian. The pixel
        // data remains that of a 4 × 4 picture.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        return png;
    }

    /// <summary>
    /// A JPEG's structure around no real picture: start of image, tables, a baseline frame header of the given
    /// size and the start of a scan (or, not well formed, garbage right after the frame header).
    /// </summary>
    private static byte[] Jpeg(int width, int height, bool withEnd, bool wellFormed = true)
    {
        var b = new List<byte> { 0xFF, 0xD8 };
        if (wellFormed)
        {
            // The segment length 0x43 is 67: two bytes for itself, one for the table's id and the
            // 64 entries added next.
            b.AddRange([0xFF, 0xDB, 0x00, 0x43, 0x00]);
            b.AddRange(Enumerable.Repeat((byte)1, 64));
        }
        // The frame header stores the height before the width, each as two bytes with the high one
        // first. Its length of 11 covers a single colour component.
        b.AddRange([0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00]);
        if (wellFormed)
        {
            // The length 0x14 is 20: two for itself, one for the table's id, sixteen code counts
            // (a 1 and fifteen zeros) and one symbol.
            b.AddRange([0xFF, 0xC4, 0x00, 0x14, 0x00, 0x01]);
            b.AddRange(new byte[15]);
            b.Add(0x00);
            b.AddRange([0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00]);
        }
        // These zeros stand as scan data in a well-formed file. Without the scan header they
        // follow the frame header directly, where a marker should be.
        b.AddRange(new byte[32]);
        if (withEnd) b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    [Fact]
    public void A_picture_keeps_its_size_and_pixels_rows_from_the_top()
    {
        var t = PictureDecoder.TryDecode(Png(5, 3), "p", out string? error);

        Assert.True(t is not null, error);
        Assert.Equal((5, 3), (t.Width, t.Height));
        // Column 3 of 5 gives 0.6 × 255 = 153, row 2 of 3 gives 170, and 0.5 rounds up to 128.
        Assert.Equal(Color.FromBytes(153, 170, 128), t.GetPixel(3, 2));
    }

    /// <summary>
    /// Each row of pixels takes one filter byte plus its bits rounded up to whole bytes. Three
    /// 1-bit pixels need one byte, so two rows make 2 × 2 = 4. Five 16-bit RGB pixels need 5 × 6 =
    /// 30. A 1 × 1 interlaced picture has pixels in its first pass only, and the empty passes add
    /// no filter bytes: 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 8, 6, false, 64 * (1 + 256))]
    [InlineData(3, 2, 1, 0, false, 2 * 2)]
    [InlineData(5, 5, 16, 2, false, 5 * (1 + 30))]
    [InlineData(1, 1, 8, 6, true, 5)]
    // the seven passes of an 8 × 8 picture: 1 × 1, 1 × 1, 2 × 1, 2 × 2, 4 × 2, 4 × 4 and 8 × 4 pixels
    [InlineData(8, 8, 8, 0, true, 2 + 2 + 3 + (2 * 3) + (2 * 5) + (4 * 5) + (4 * 9))]
    public void A_PNG_needs_a_filter_byte_and_its_packed_pixels_per_row_of_every_pass(int w, int h, int depth, int colour, bool interlaced, long expected)
    {
        Assert.True(PictureDecoder.TryPngRawSize(w, h, depth, colour, interlaced, out long raw));
        Assert.Equal(expected, raw);
        Assert.False(PictureDecoder.TryPngRawSize(w, h, 16, 3, interlaced, out _), "a palette has at most 8 bits");
    }

    [Fact]
    public void A_picture_that_inflates_to_exactly_its_size_is_decoded()
    {
        // Sixteen rows of one filter byte and 16 × 4 colour bytes make 16 × 65 = 1040, so data
        // that fills the expected size exactly must pass.
        var t = PictureDecoder.TryDecode(PngBomb.Make(16, 16, 16 * 65), "zeros", out string? error);
        Assert.True(t is not null, error);
    }

    [Fact]
    public void The_largest_allowed_side_is_decoded()
    {
        var t = PictureDecoder.TryDecode(Png(PictureDecoder.MaxSide, 1), "wide", out string? error);
        Assert.True(t is not null, error);
    }

    /// <summary>
    /// The cuts fall at chosen places: 30 bytes keep the PNG's size fields but end inside the
    /// header chunk's checksum, dropping the last 12 removes just the end chunk, and 40 bytes of
    /// the JPEG stop within its first table, which runs to byte 71. The 64 × 64 bomb holds 65 rows
    /// of 257 bytes where 64 are due.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", [], "empty" },
        { "an HTML page", Encoding.UTF8.GetBytes("<!DOCTYPE html><html></html>"), "not a PNG or JPEG" },
        { "a PNG cut in half", Png(16, 16)[..60], "cut short" },
        { "a PNG cut after its header", Png(16, 16)[..30], "cut short" },
        { "a PNG cut before its end chunk", Png(16, 16)[..^12], "cut short" },
        { "a PNG one pixel too wide", Png(PictureDecoder.MaxSide + 1, 1), "larger than" },
        { "a PNG huge by its header", PngClaiming(50_000, 50_000), "larger than" },
        { "a PNG whose header lies within the limit", PngClaiming(64, 64), "decoded" },
        { "a PNG with no size", PngClaiming(0, 10), "size" },
        { "a 1 × 1 PNG that inflates to 64 MiB", PngBomb.Make(1, 1, 64L << 20), "inflates past the 5 bytes" },
        { "a 64 × 64 PNG one row past its size", PngBomb.Make(64, 64, 65 * 257), "inflates past" },
        { "a JPEG huge by its header", Jpeg(5000, 5000, withEnd: true), "larger than" },
        { "a JPEG cut short", Jpeg(16, 16, withEnd: false), "cut short" },
        { "a JPEG cut inside its tables", Jpeg(16, 16, withEnd: false)[..40], "cut short" },
        { "a JPEG damaged after its frame header", Jpeg(16, 16, withEnd: true, wellFormed: false), "damaged" },
        { "a JPEG with no frame", [0xFF, 0xD8, 0xFF, 0xD9], "cut short" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_that_is_not_one_or_is_too_large_is_refused_with_a_reason(string why, byte[] bytes, string reason)
    {
        var t = PictureDecoder.TryDecode(bytes, why, out string? error);

        Assert.True(t is null, $"{why} must give no texture");
        // The reason is checked as well as the refusal, so a picture turned down for the wrong
        // cause still fails.
        Assert.True(error is not null && error.Contains(reason), $"{why}: the reason should mention '{reason}', was '{error}'");
    }
}
