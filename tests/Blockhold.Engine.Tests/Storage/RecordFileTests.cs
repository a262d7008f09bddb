/*
 * Checks the binary record format of RecordFile from both sides: the exact bytes Write produces,
 * and the result TryRead gives for damaged or mismatched input. Good builds one valid record from
 * the shared shape and values; the Broken cases each turn it into a bad one, or write another
 * record in its place, and name the expected result. Flip and WithVersion work on copies and leave
 * the checksum as it was, so the expected results also fix the order in which a reader has to
 * judge.
 */
using System.Buffers.Binary;
using System.Text;
using Blockhold.Engine.Storage;

namespace Blockhold.Engine.Tests.Storage;

public class RecordFileTests
{
    private static readonly int[] shape = [2, 3, 4];
    /// <summary>
    /// The 24 values match 2 × 3 × 4 and run from -30 to 131 in steps of 7, so lost signs and
    /// swapped places show. None of them is 0, which the damage test relies on.
    /// </summary>
    private static readonly int[] values = Enumerable.Range(0, 24).Select(i => i * 7 - 30).ToArray();

    private static byte[] Good() => RecordFile.Write("BlockData", "matrix", shape, values);

    [Fact]
    public void A_record_reads_back_as_written_with_the_documented_layout()
    {
        var bytes = Good();
        Assert.Equal(RecordFile.SizeOf("BlockData", "matrix", shape), bytes.Length);
        Assert.Equal("BHRF"u8.ToArray(), bytes[..4]);
        // The version takes bytes 4 and 5, the length of the class name byte 6, and the name
        // itself starts at byte 7.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(9, bytes[6]);
        Assert.Equal("BlockData", Encoding.UTF8.GetString(bytes, 7, 9));
        // The checksum fills the last four bytes and covers all the bytes before them, the header
        // included.
        Assert.Equal(Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)));

        var read = new int[24];
        Assert.Equal(RecordReadResult.Ok, RecordFile.TryRead(bytes, "BlockData", "matrix", shape, read, out _));
        Assert.Equal(values, read);
    }

    public static TheoryData<string, Func<byte[], byte[]>, RecordReadResult> Broken => new()
    {
        { "empty", _ => [], RecordReadResult.Truncated },
        { "cut in the header", b => b[..10], RecordReadResult.Truncated },
        { "cut in the values", b => b[..^9], RecordReadResult.Truncated },
        { "a byte too many", b => [.. b, 7], RecordReadResult.WrongSize },
        { "a flipped bit", b => Flip(b, 40), RecordReadResult.BadChecksum },
        { "a flipped checksum", b => Flip(b, b.Length - 1), RecordReadResult.BadChecksum },
        { "another magic", b => Flip(b, 1), RecordReadResult.NotARecord },
        { "a newer version", b => WithVersion(b, 2), RecordReadResult.NewerVersion },
        { "version 0", b => WithVersion(b, 0), RecordReadResult.NotARecord },
        { "another class", _ => RecordFile.Write("Inventory", "matrix", shape, values), RecordReadResult.WrongRecord },
        { "another shape", _ => RecordFile.Write("BlockData", "matrix", [4, 3, 2], values), RecordReadResult.WrongShape },
        { "another rank", _ => RecordFile.Write("BlockData", "matrix", [24], values), RecordReadResult.WrongShape },
    };

    /// <summary>
    /// The shape 4, 3, 2 also has 24 values, so the record length cannot give it away and the
    /// stored dimensions must be compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_record_is_refused_and_nothing_is_read(string why, Func<byte[], byte[]> damage, RecordReadResult expected)
    {
        var read = new int[24];
        var result = RecordFile.TryRead(damage(Good()), "BlockData", "matrix", shape, read, out string problem);
        Assert.True(expected == result, $"{why}: {result}, expected {expected}");
        Assert.NotEmpty(problem);
        // The array starts as zeros and no written value is 0, so even one value copied before the
        // refusal would be seen.
        Assert.All(read, v => Assert.Equal(0, v));
    }

    [Fact]
    public void The_checksum_is_the_common_crc32()
    {
        // This is the well-known check value of CRC-32 for the digits 1 to 9.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // Changes one bit; at index 1 it turns the H of the magic into an X.
        c[at] ^= 0x10;
        return c;
    }

    private static byte[] WithVersion(byte[] b, ushort version)
    {
        var c = (byte[])b.Clone();
        // The checksum no longer matches after this, yet NewerVersion is expected for 2, so the
        // version must be judged before the checksum.
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(4), version);
        return c;
    }
}
