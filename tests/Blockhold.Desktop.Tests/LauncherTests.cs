/*
 * Runs the whole launcher in-process, as a user would from a shell, and judges it by its exit
 * code, its stderr and the files it leaves. Every test works in its own temporary folder, which
 * holds the input scripts, reports, level folders and, mostly, the data folder with the log. Code
 * 0 means the run went through and 2 that the command line or its script was refused. What
 * happened inside a run is read from the JSON report, so a test passes --report when it needs
 * figures.
 */
using System.Text.Json;

namespace Blockhold.Desktop.Tests;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case a folder
    /// of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhold-launcher-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Standard output is thrown away. The tests show stderr as the failure message, so a run that
    /// ends with the wrong code explains itself.
    /// </summary>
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

    /// <summary>
    /// The two cases fail in different ways: in one the path is already an ordinary file, in the
    /// other it lies under /proc, where Linux lets no folder be made.
    /// </summary>
    [Theory]
    [InlineData("a file")]
    [InlineData("/proc")]
    public void A_data_folder_that_cannot_be_used_leaves_the_game_playing(string where)
    {
        string data = where == "/proc" ? "/proc/blockhold-no-such-folder" : Path.Combine(folder, "a file");
        if (where == "a file") File.WriteAllText(data, "not a folder");
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run("--headless", "--mode", "free", "--seconds", "0.5", "--report", report, "--data-dir", data);
        Assert.True(code == 0, $"the game plays on in memory: {stderr}");
        // The report goes to the test folder, not the data folder, so it can still show that the
        // full world of 845 chunks was built.
        Assert.Equal(845, Report(report).GetProperty("chunks").GetInt32());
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
        // The folder "out" does not exist yet, so the run has to make it to write the report.
        string report = Path.Combine(folder, "out", "r.json");
        string script = Path.Combine(folder, "click.txt");
        // Press and release share one time, 0.25 s, which lies well inside the half-second run.
        File.WriteAllText(script, "0.25 down MouseLeft\n0.25 up MouseLeft\n");
        var (code, stderr) = Run("--headless", "--mode", "free", "--seconds", "0.5", "--seed", "7", "--input-script", script, "--report", report, "--data-dir", folder);
        Assert.True(code == 0, stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // 0.5 s at 60 frames a second gives 30 frames.
        Assert.Equal(30, root.GetProperty("frames").GetInt64());
        Assert.Equal(0.5, root.GetProperty("loopSeconds").GetDouble(), 9);
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal(845, root.GetProperty("chunks").GetInt32()); // the game scene was started and built its world
        Assert.False(root.TryGetProperty("renderMsMean", out _), "nothing is drawn headless, so there is no render time to report");
        Assert.True(File.Exists(Path.Combine(folder, Launcher.LogFileName)), "the log goes to blockhold.log in the data folder");
    }

    /// <summary>
    /// The document is deliberately left undisposed: the returned element reads from its memory,
    /// and reading it after a dispose would throw.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void The_designer_saves_an_edited_chunk_into_the_level_folder_and_the_next_start_reads_it_from_there()
    {
        // Neither this folder nor its parent is created here, so the run must make both.
        string level = Path.Combine(folder, "level", "Resources");
        string data = Path.Combine(folder, "data");
        string script = Path.Combine(folder, "build.txt");
        // the world is built after 846 frames (14.1 s); then look down at the land and place a block
        File.WriteAllText(script, "15.0 move 0 300\n15.5 down MouseRight\n15.6 up MouseRight\n");
        string first = Path.Combine(folder, "first.json");
        // 20 s leaves time after the click at 15.5 s for the chunk's next save tick. A shorter run
        // could end before anything is written.
        var (code, stderr) = Run("--headless", "--designer", "--level-dir", level, "--data-dir", data, "--seconds", "20", "--input-script", script, "--report", first);
        Assert.True(code == 0, stderr);
        Assert.True(Report(first).GetProperty("chunkSaves").GetInt32() >= 1, "the placed block's chunk is saved at its next save tick");
        var saved = Directory.GetFiles(level, "Chunk_*.bytes");
        Assert.True(saved.Length == 1, "the edited chunk is saved into the level folder, made for the run");
        // The existence check comes first because enumerating a missing folder throws. A missing
        // folder and an empty one both pass.
        Assert.False(Directory.Exists(Path.Combine(data, "Resources")) && Directory.EnumerateFiles(Path.Combine(data, "Resources")).Any(),
            "with a level folder nothing is saved under the data folder");

        // The second run has no input script, so the one chunk file it loads can only come from
        // the first run's save.
        string second = Path.Combine(folder, "second.json");
        (code, stderr) = Run("--headless", "--designer", "--level-dir", level, "--data-dir", data, "--seconds", "0.1", "--report", second);
        Assert.True(code == 0, stderr);
        Assert.True(Report(second).GetProperty("chunkFilesLoaded").GetInt32() == 1,
            "the next start reads the edited chunk from the level folder, and nothing of the shipped level beside it");

        // Counted from the shipped content at test time, so adding or removing level chunks needs
        // no change here.
        int shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Resources"), "Chunk_*.bytes").Length;
        string plain = Path.Combine(folder, "plain.json");
        (code, stderr) = Run("--headless", "--mode", "free", "--data-dir", data, "--seconds", "0.1", "--report", plain);
        Assert.True(code == 0, stderr);
        Assert.True(Report(plain).GetProperty("chunkFilesLoaded").GetInt32() == shipped, "without --level-dir the shipped level is read and the level folder is not");
    }

    [Fact]
    public void A_broken_chunk_file_in_the_level_folder_is_refused_once_and_kept_aside()
    {
        string level = Path.Combine(folder, "level");
        Directory.CreateDirectory(level);
        // The name has the form the game gives its chunk files, so the file is picked up and only
        // its content is refused.
        File.WriteAllText(Path.Combine(level, "Chunk_0_10_0_10_6.bytes"), "not a chunk");
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run("--headless", "--designer", "--level-dir", level, "--data-dir", Path.Combine(folder, "data"), "--seconds", "0.1", "--report", report);
        Assert.True(code == 0, stderr);
        // the level folder is both the saved and the shipped chunks: one refusal, not one per source
        Assert.Equal(1, Report(report).GetProperty("chunkFilesRefused").GetInt32());
        Assert.True(File.Exists(Path.Combine(level, "Chunk_0_10_0_10_6.bytes.corrupt")), "the refused file is kept, renamed so no save overwrites it");
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public void A_level_folder_that_cannot_be_made_exits_with_code_2_before_the_run(string relative)
    {
        // One plain file serves both cases: "file" is itself not a folder, and "file/below" has a
        // file where its parent folder should be.
        File.WriteAllText(Path.Combine(folder, "file"), "not a folder");
        string level = Path.Combine(folder, relative);
        var (code, stderr) = Run("--headless", "--seconds", "0.1", "--level-dir", level, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, code);
        Assert.Contains($"--level-dir {level} is not a folder", stderr, StringComparison.Ordinal);
        // The data folder is looked for because a run that had started would put its log there.
        Assert.False(Directory.Exists(Path.Combine(folder, "data")), "a refused command line starts nothing, not even the data folder");
    }

    [Fact]
    public void The_advert_demo_serves_the_sample_configuration_for_the_run_and_stops_with_it()
    {
        var (code, stderr) = Run("--headless", "--ads-demo", "--seconds", "0.1", "--data-dir", folder);
        Assert.True(code == 0, stderr);
        string log = File.ReadAllText(Path.Combine(folder, Launcher.LogFileName));
        const string said = "Advert configuration: ";
        // SingleOrDefault gives null when no line matches and throws when several do, so the
        // address must be logged exactly once.
        var line = log.Split('\n').SingleOrDefault(l => l.Contains(said, StringComparison.Ordinal));
        Assert.True(line is not null, "the run points the adverts at the demo server: " + log);
        // Takes what follows the 22 characters of the label. Trim removes a carriage return left
        // over from splitting on the line feed alone.
        var address = new Uri(line![(line!.IndexOf(said, StringComparison.Ordinal) + said.Length)..].Trim());
        Assert.Equal("127.0.0.1", address.Host);
        Assert.Equal("/FOLDER_NAME/data.json", address.AbsolutePath);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // The run is over, so the connection must be refused. A server that still accepted but
        // never answered would end in a cancellation exception after 5 s, which also fails this
        // check.
        Assert.ThrowsAny<HttpRequestException>(() => http.Send(new HttpRequestMessage(HttpMethod.Get, address)));
    }

    [Fact]
    public void Version_prints_the_version_and_the_log_starts_with_it_every_line_timed()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--version"], stdout, new StringWriter()));
        Assert.Matches(@"^Blockhold \d+\.\d+\.\d+", stdout.ToString());

        var (code, stderr) = Run("--headless", "--seconds", "0.1", "--data-dir", folder);
        Assert.True(code == 0, stderr);
        var lines = File.ReadAllLines(Path.Combine(folder, Launcher.LogFileName));
        Assert.Contains(BuildInfo.VersionLine, lines[0], StringComparison.Ordinal);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, lines[0], StringComparison.Ordinal);
        // Each line opens with seconds to three decimals, padded on the left if need be, then two
        // spaces, as in "0.016  ". ReadAllLines yields no empty entry for the final line break, so
        // the pattern can hold for all lines.
        Assert.All(lines, l => Assert.Matches(@"^\s*\d+\.\d{3}  ", l));
        Assert.DoesNotContain(lines, l => l.Contains("Download of", StringComparison.Ordinal));
    }
}
