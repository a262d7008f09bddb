/*
 * Checks how the window's size is stored in and read back from a file in a folder. Each test
 * points WindowSettings at a temp folder of its own and listens to its log through a recording
 * sink, so both the size returned and the number of log lines can be checked. Good and absent
 * files must stay silent, while unusable ones must give the default size and one line naming the
 * file.
 */
using Blockhold.Engine.Core;
using Blockhold.Tests.Shared;

namespace Blockhold.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a fresh Guid here keeps a file written by
    /// one case from being read by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhold-window-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly RecordingLogSink lines = new();

    public WindowSettingsTests()
    {
        Directory.CreateDirectory(folder);
        log.AddSink(lines);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_size_comes_back_next_time()
    {
        WindowSettings.Load(folder, log).Save(folder, 1600, 900, log);
        var again = WindowSettings.Load(folder, log);
        Assert.Equal((1600, 900), (again.Width, again.Height));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void The_first_run_opens_at_the_default_size_without_a_word()
    {
        // The folder is still empty here. An absent file counts as a first run, not as an error,
        // so nothing may be logged.
        var s = WindowSettings.Load(folder, log);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.Empty(lines.Lines);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"width\": 1600 }")]
    [InlineData("{ \"width\": \"wide\", \"height\": 900 }")]
    [InlineData("{ \"width\": 10, \"height\": 900 }")]
    [InlineData("{ \"width\": 1600, \"height\": 99999999 }")]
    [InlineData("[1600, 900]")]
    public void A_bad_file_gives_the_default_size_and_one_log_line(string content)
    {
        File.WriteAllText(Path.Combine(folder, WindowSettings.FileName), content);
        var s = WindowSettings.Load(folder, log);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.Single(lines.Lines);
        Assert.Contains(WindowSettings.FileName, lines.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Bytes are written to the file as they stand. A null instead means the name is a kind of file
    /// that HostileFiles.Make has to build, such as a pipe, which plain bytes can't express.
    /// </summary>
    public static TheoryData<string, byte[]?> Hostile => new()
    {
        { "a bad byte in a key", [.. "{ \"width\": 1600, \"he"u8.ToArray(), 0xFF, .. "ight\": 900 }"u8.ToArray()] },
        { "a bad byte in a value", [.. "{ \"width\": 1600, \"height\": \""u8.ToArray(), 0xFF, .. "\" }"u8.ToArray()] },
        { "a lone surrogate in a key", "{ \"width\": 1600, \"\\ud800height\": 900 }"u8.ToArray() },
        { "a lone surrogate in a value", "{ \"width\": 1600, \"height\": \"\\ud800\" }"u8.ToArray() },
        { HostileFiles.Pipe, null },
        { HostileFiles.LinkToZero, null },
        { HostileFiles.Oversized, null },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_gives_the_default_size_with_one_line_and_without_blocking(string why, byte[]? content)
    {
        string path = Path.Combine(folder, WindowSettings.FileName);
        // One byte over the limit is the smallest size that must be turned down.
        if (content is null) HostileFiles.Make(why, path, WindowSettings.MaxFileBytes + 1);
        else File.WriteAllBytes(path, content);
        // Opening or reading a pipe or an endless file could hang, so the load runs under a guard
        // that uses the case's name in its report.
        var s = HostileFiles.WithoutBlocking(() => WindowSettings.Load(folder, log), why);
        Assert.Equal((1280, 720), (s.Width, s.Height));
        Assert.True(lines.Lines.Count == 1, $"{why}: one line, got {string.Join(" | ", lines.Lines)}");
        Assert.Contains(WindowSettings.FileName, lines.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_size_outside_the_sane_range_is_not_kept()
    {
        var s = WindowSettings.Load(folder, log);
        s.Save(folder, 1600, 900, log);
        // The refused save must leave the earlier file untouched: the load after it still finds
        // 1600 x 900, not 0 x 0 and not the default.
        s.Save(folder, 0, 0, log);
        var again = WindowSettings.Load(folder, log);
        Assert.Equal((1600, 900), (again.Width, again.Height));
    }
}
