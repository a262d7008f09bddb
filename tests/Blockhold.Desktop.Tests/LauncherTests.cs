using System.Text.Json;

namespace Blockhold.Desktop.Tests;

public sealed class LauncherTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhold-launcher-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int code, string stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    [Theory]
    [InlineData("0.5 down W\n1.0 jump Space\n", "line 2", "'jump' is not an action")]
    [InlineData("# a comment\n\nsoon down W\n", "line 3", "'soon' is not a time")]
    [InlineData("1 down Hyper\n", "line 1", "'Hyper' is not a key name")]
    [InlineData("1 move 5\n", "line 1", "move takes DX and DY")]
    public void A_bad_input_script_line_stops_the_run_with_its_line_number(string script, string line, string reason)
    {
        string path = Path.Combine(folder, "in.txt");
        File.WriteAllText(path, script);
        var (code, stderr) = Run("--headless", "--seconds", "1", "--input-script", path, "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Contains(line, stderr, StringComparison.Ordinal);
        Assert.Contains(reason, stderr, StringComparison.Ordinal);
        Assert.Contains(path, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_input_script_exits_with_code_2()
    {
        var (code, stderr) = Run("--headless", "--input-script", Path.Combine(folder, "none.txt"), "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Contains("none.txt", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_starts_the_game_scene_and_steps_exactly_60_frames_a_second()
    {
        string report = Path.Combine(folder, "out", "r.json");
        string script = Path.Combine(folder, "click.txt");
        File.WriteAllText(script, "0.25 down MouseLeft\n0.25 up MouseLeft\n");
        var (code, stderr) = Run("--headless", "--seconds", "0.5", "--seed", "7", "--input-script", script, "--report", report, "--data-dir", folder);
        Assert.True(code == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0.5, root.GetProperty("loopSeconds").GetDouble(), 9);
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal(845, root.GetProperty("chunks").GetInt32()); // the game scene was started and built its world
        Assert.False(root.TryGetProperty("renderMsMean", out _), "nothing is drawn headless, so there is no render time to report");
        Assert.True(File.Exists(Path.Combine(folder, Launcher.LogFileName)), "the log goes to blockhold.log in the data folder");
    }
}
