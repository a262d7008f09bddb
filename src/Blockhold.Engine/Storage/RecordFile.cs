/*
 * Packs an int array and the two names that identify it into one little-endian byte block, and
 * unpacks such a block only when it matches what the caller expects. Write checks its arguments,
 * sizes the buffer exactly, then fills it front to back with a running offset, ending with a
 * checksum of all that precedes it. TryRead walks the same order and returns at the first
 * mismatch, so its result names the earliest check that failed. Bad file content comes back as a
 * result, while arguments that do not fit together throw. The methods share no mutable state.
 */
using System.Buffers.Binary;
using System.Text;

namespace Blockhold.Engine.Storage;

/// <summary>
/// The binary container of one stored record: a class name, one field that is an array of ints with its
/// lengths, and a checksum over everything, behind a magic and a format version. docs/chunk-files.md
/// gives the layout byte by byte.
/// </summary>
public static class RecordFile
{
    /// <summary>
    /// Written into each record; TryRead refuses any higher number, and 0.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>"BHRF": Blockhold record file.</summary>
    public static ReadOnlySpan<byte> Magic => "BHRF"u8;

    private const int MaxRank = 8;

    /// <summary>The file's bytes for a record; values are in row-major order (the last index varies fastest).</summary>
    public static byte[] Write(string className, string fieldName, ReadOnlySpan<int> lengths, ReadOnlySpan<int> values)
    {
        if (lengths.Length is < 1 or > MaxRank) throw new ArgumentOutOfRangeException(nameof(lengths), "a record array has 1 to 8 dimensions");
        // A length of 0 is allowed: the count becomes 0, values must then be empty, and the record
        // is just header and checksum.
        long count = 1;
        foreach (int l in lengths)
        {
            if (l < 0) throw new ArgumentOutOfRangeException(nameof(lengths), "lengths cannot be negative");
            count *= l;
        }
        if (count != values.Length) throw new ArgumentException($"{values.Length} values do not fill lengths of {count}", nameof(values));
        byte[] cls = NameBytes(className, nameof(className));
        byte[] fld = NameBytes(fieldName, nameof(fieldName));

        int size = HeaderSize(cls.Length, fld.Length, lengths.Length) + 4 * values.Length + 4;
        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        int o = 4;
        BinaryPrimitives.WriteUInt16LittleEndian(span[o..], FormatVersion);
        o += 2;
        // The cast loses nothing, because NameBytes has already limited the name to 255 bytes.
        span[o++] = (byte)cls.Length;
        cls.CopyTo(span[o..]);
        o += cls.Length;
        span[o++] = (byte)fld.Length;
        fld.CopyTo(span[o..]);
        o += fld.Length;
        span[o++] = (byte)lengths.Length;
        foreach (int l in lengths)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[o..], l);
            o += 4;
        }
        foreach (int v in values)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[o..], v);
            o += 4;
        }
        // The offset now stands just past the last value, so the checksum covers everything from
        // the magic on, but not itself.
        BinaryPrimitives.WriteUInt32LittleEndian(span[o..], Crc32.Compute(span[..o]));
        return bytes;
    }

    /// <summary>The size of a file holding a record of this shape.</summary>
    public static int SizeOf(string className, string fieldName, ReadOnlySpan<int> lengths)
    {
        // Must agree with the size computed in Write. For names of 5 and 6 bytes and lengths 2 x
        // 3, the header takes 28 bytes, the values 24 and the checksum 4, which makes 56.
        long count = 1;
        foreach (int l in lengths) count *= l;
        return HeaderSize(Encoding.UTF8.GetByteCount(className), Encoding.UTF8.GetByteCount(fieldName), lengths.Length) + (int)(4 * count) + 4;
    }

    /// <summary>
    /// Reads a record that must be <paramref name="className"/>.<paramref name="fieldName"/> with exactly
    /// <paramref name="lengths"/> into <paramref name="values"/>; anything else is refused with the reason
    /// in <paramref name="problem"/>, and <paramref name="values"/> is then left as it was.
    /// </summary>
    public static RecordReadResult TryRead(ReadOnlySpan<byte> bytes, string className, string fieldName, ReadOnlySpan<int> lengths, Span<int> values, out string problem)
    {
        problem = "";
        // Six bytes hold the magic and the version, the least needed to tell what the file is.
        if (bytes.Length < 6) return Fail(RecordReadResult.Truncated, $"truncated at {bytes.Length} bytes", out problem);
        if (!bytes[..4].SequenceEqual(Magic)) return Fail(RecordReadResult.NotARecord, "not a record file", out problem);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version > FormatVersion) return Fail(RecordReadResult.NewerVersion, $"format version {version} is newer than {FormatVersion}", out problem);
        if (version == 0) return Fail(RecordReadResult.NotARecord, "format version 0", out problem);

        int o = 6;
        // The last test makes sure that the rank byte read below exists.
        if (!ReadName(bytes, ref o, out string cls) || !ReadName(bytes, ref o, out string fld) || o >= bytes.Length)
        {
            return Fail(RecordReadResult.Truncated, $"truncated at {bytes.Length} bytes", out problem);
        }
        if (cls != className || fld != fieldName)
        {
            return Fail(RecordReadResult.WrongRecord, $"holds {cls}.{fld}, not {className}.{fieldName}", out problem);
        }
        int rank = bytes[o++];
        if (bytes.Length < o + 4 * rank) return Fail(RecordReadResult.Truncated, $"truncated at {bytes.Length} bytes", out problem);
        // Starting from the rank comparison keeps lengths[i] within bounds: once the ranks differ,
        // the loop never indexes the caller's lengths.
        bool sameShape = rank == lengths.Length;
        for (int i = 0; i < rank; i++)
        {
            int l = BinaryPrimitives.ReadInt32LittleEndian(bytes[(o + 4 * i)..]);
            if (sameShape && l != lengths[i]) sameShape = false;
        }
        if (!sameShape) return Fail(RecordReadResult.WrongShape, $"its array is not {string.Join(" x ", lengths.ToArray())}", out problem);
        o += 4 * rank;

        long count = 1;
        foreach (int l in lengths) count *= l;
        // The stored shape equals the caller's by now, so a mismatch here lies in the caller's own
        // arguments and throws.
        if (count != values.Length) throw new ArgumentException($"room for {values.Length} values, the record holds {count}", nameof(values));
        long expected = o + 4 * count + 4;
        if (bytes.Length < expected) return Fail(RecordReadResult.Truncated, $"truncated: {bytes.Length} of {expected} bytes", out problem);
        if (bytes.Length > expected) return Fail(RecordReadResult.WrongSize, $"{bytes.Length} bytes where a record takes {expected}", out problem);

        // The cast fits, since expected now equals the span's length.
        int end = (int)expected - 4;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[end..]);
        if (stored != Crc32.Compute(bytes[..end])) return Fail(RecordReadResult.BadChecksum, "checksum does not match", out problem);

        // Values are copied only after the last check, which is what leaves the caller's span
        // untouched on a refusal.
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(o + 4 * i)..]);
        return RecordReadResult.Ok;
    }

    private static int HeaderSize(int classBytes, int fieldBytes, int rank) => 4 + 2 + 1 + classBytes + 1 + fieldBytes + 1 + 4 * rank;

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters, because the length is stored in a single byte;
    /// "é" takes two.
    /// </summary>
    private static byte[] NameBytes(string name, string param)
    {
        byte[] b = Encoding.UTF8.GetBytes(name);
        if (b.Length is 0 or > 255) throw new ArgumentException("a name takes 1 to 255 bytes", param);
        return b;
    }

    /// <summary>
    /// Moves the offset past the name only on success. Malformed UTF-8 does not throw but decodes
    /// to replacement characters, leaving the name comparison to judge it.
    /// </summary>
    private static bool ReadName(ReadOnlySpan<byte> bytes, ref int o, out string name)
    {
        name = "";
        if (o >= bytes.Length) return false;
        int n = bytes[o];
        if (bytes.Length < o + 1 + n) return false;
        name = Encoding.UTF8.GetString(bytes.Slice(o + 1, n));
        o += 1 + n;
        return true;
    }

    private static RecordReadResult Fail(RecordReadResult result, string text, out string problem)
    {
        problem = text;
        return result;
    }
}
