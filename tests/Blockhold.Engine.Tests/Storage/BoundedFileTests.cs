/*
 * Checks reading files under a size limit, setting refused files aside and probing a data folder,
 * all on real files in a temporary folder. A read reports one of several outcomes: good bytes, a
 * missing file, or damage that is the file's own fault. The distinction matters to callers, since
 * a missing file is no reason to keep anything aside.
 */
using Blockhold.Engine.Storage;
using Blockhold.Tests.Shared;

namespace Blockhold.Engine.Tests.Storage;

public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("blockhold-bounded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The kinds come from the shared list, so one added there is tried here too.
    /// </summary>
    public static TheoryData<string> Hostile => new(HostileFiles.All);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_not_a_regular_file_of_a_sane_size_is_refused_unread_and_without_blocking(string kind)
    {
        string path = Path.Combine(folder, "prefs.json");
        HostileFiles.Make(kind, path);
        var read = HostileFiles.WithoutBlocking(() => BoundedFile.Read(path, 64 * 1024), kind);
        Assert.False(read.IsOk, $"{kind} must be refused");
        Assert.Null(read.Bytes);
        Assert.True(read.IsDamage, $"{kind} is the file's own fault, so its owner keeps it aside: {read.Problem}");
    }

    /// <summary>
    /// One byte short and one byte over are both refused, so the length is an exact demand and not
    /// an upper limit.
    /// </summary>
    [Theory]
    [InlineData(4039, BoundedReadStatus.WrongSize)]
    [InlineData(4041, BoundedReadStatus.WrongSize)]
    [InlineData(4040, BoundedReadStatus.Ok)]
    public void A_record_of_fixed_length_is_read_only_at_its_one_size(int size, BoundedReadStatus expected)
    {
        string path = Path.Combine(folder, "Chunk.bytes");
        File.WriteAllBytes(path, new byte[size]);
        var read = BoundedFile.ReadExactly(path, 4040);
        Assert.Equal(expected, read.Status);
        if (read.IsOk) Assert.Equal(size, read.Bytes!.Length);
    }

    [Fact]
    public void A_good_file_and_a_link_to_one_are_read_whole_and_a_missing_one_is_no_refusal()
    {
        string path = Path.Combine(folder, "keys.json");
        File.WriteAllText(path, "{\"keys\":{}}");
        // The link is followed to a regular file and so is read like one. The content is 11 bytes,
        // well under the limit of 100.
        File.CreateSymbolicLink(Path.Combine(folder, "link.json"), path);
        Assert.Equal("{\"keys\":{}}"u8.ToArray(), BoundedFile.Read(path, 100).Bytes);
        Assert.Equal("{\"keys\":{}}"u8.ToArray(), BoundedFile.Read(Path.Combine(folder, "link.json"), 100).Bytes);
        var missing = BoundedFile.Read(Path.Combine(folder, "none.json"), 100);
        Assert.True(missing.IsMissing);
        Assert.False(missing.IsDamage);
    }

    /// <summary>
    /// The file is renamed, not copied, so the path is free for the second round. As ".corrupt" is
    /// taken by then, the next name is ".corrupt2" and the first content survives. With nothing
    /// left at the path, the last call returns null.
    /// </summary>
    [Fact]
    public void A_refused_file_is_kept_aside_under_a_name_no_other_takes()
    {
        string path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "first");
        Assert.Equal(path + ".corrupt", BoundedFile.KeepAside(path));
        File.WriteAllText(path, "second");
        Assert.Equal(path + ".corrupt2", BoundedFile.KeepAside(path));
        Assert.False(File.Exists(path));
        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
        Assert.Null(BoundedFile.KeepAside(path));
    }

    /// <summary>
    /// The usable case is two levels deep and does not exist yet, so it must be created. The others
    /// fail because a file is in the way, a parent is a file, or the system allows no new folder
    /// there.
    /// </summary>
    [Theory]
    [InlineData("a new folder", true)]
    [InlineData("a file", false)]
    [InlineData("below a file", false)]
    [InlineData("/proc", false)]
    public void A_data_folder_is_usable_only_where_a_file_can_be_written(string where, bool usable)
    {
        File.WriteAllText(Path.Combine(folder, "file"), "x");
        string path = where switch
        {
            "a new folder" => Path.Combine(folder, "data", "deeper"),
            "a file" => Path.Combine(folder, "file"),
            "below a file" => Path.Combine(folder, "file", "data"),
            _ => "/proc/blockhold-no-such-folder",
        };
        Assert.Equal(usable, DataFolder.TryUse(path, out string problem));
        Assert.Equal(usable, problem.Length == 0);
        // Listing the files also proves that the folder now exists, and an empty list that the
        // trial left nothing behind.
        if (usable) Assert.Empty(Directory.GetFiles(path));
    }
}
