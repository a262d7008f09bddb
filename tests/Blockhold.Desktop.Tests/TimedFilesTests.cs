/*
 * Checks that TimedFiles.Create names files by the second they were made, numbers those that would
 * collide and leaves nothing behind when the write fails.
 */
namespace Blockhold.Desktop.Tests;

public sealed class TimedFilesTests : IDisposable
{
    /// <summary>
    /// Not created here, unlike the folders of other tests: Create has to make it before it calls
    /// the writer.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhold-timed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Files_made_in_one_second_get_numbers_and_never_replace_an_older_one()
    {
        var when = new DateTime(2026, 12, 24, 14, 3, 7);
        string first = TimedFiles.Create(folder, when, ".png", p => File.WriteAllText(p, "first"));
        string second = TimedFiles.Create(folder, when, ".png", p => File.WriteAllText(p, "second"));
        // a file of that name put there by hand is kept too
        File.WriteAllText(Path.Combine(folder, "2026-12-24_14-03-07_3.png"), "mine");
        // The plain name, _2 and the hand-made _3 are taken, so the next free number is 4.
        string fourth = TimedFiles.Create(folder, when, ".png", p => File.WriteAllText(p, "fourth"));

        Assert.Equal(["2026-12-24_14-03-07.png", "2026-12-24_14-03-07_2.png", "2026-12-24_14-03-07_4.png"],
            new[] { first, second, fourth }.Select(Path.GetFileName));
        // Reads the contents back as well, since a right name alone would not show that an older
        // file was overwritten.
        Assert.Equal(["first", "second", "mine", "fourth"],
            new[] { first, second, Path.Combine(folder, "2026-12-24_14-03-07_3.png"), fourth }.Select(File.ReadAllText));
        Assert.Equal(4, Directory.GetFiles(folder).Length); // no temporary file is left behind
    }

    [Fact]
    public void A_write_that_fails_leaves_nothing_behind()
    {
        // The writer's own exception must reach the caller unchanged, after any partial file has
        // been cleared away.
        Assert.Throws<IOException>(() => TimedFiles.Create(folder, DateTime.UnixEpoch, ".png", _ => throw new IOException("disk full")));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
