using Blockhold.Engine.Core;

namespace Blockhold.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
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

    [Fact]
    public void A_size_outside_the_sane_range_is_not_kept()
    {
        var s = WindowSettings.Load(folder, log);
        s.Save(folder, 1600, 900, log);
        s.Save(folder, 0, 0, log);
        var again = WindowSettings.Load(folder, log);
        Assert.Equal((1600, 900), (again.Width, again.Height));
    }
}
