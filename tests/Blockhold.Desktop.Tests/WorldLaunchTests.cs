/*
 * Runs the launcher headless on a throwaway data folder and checks what it leaves behind: exit
 * code, error text, JSON report, log and the files under worlds. Several tests start it more than
 * once on the same folder, so a later run meets what an earlier one stored, and the order of the
 * runs matters. The launcher is called inside the test process, except in the signal test, which
 * starts a process of its own because a signal is sent to a process id.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Blockhold.Desktop.Tests;

public sealed class WorldLaunchTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, and the Guid gives each its own folder, so no
    /// case meets another's worlds.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhold-worldlaunch-" + Guid.NewGuid().ToString("N"));

    public WorldLaunchTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// On Windows this delete fails while a file in the folder is still open, so a run has to have
    /// closed its files before it returns.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The constructor makes only the parent folder, so the launcher is usually handed a data
    /// folder that does not exist yet.
    /// </summary>
    private string Data => Path.Combine(folder, "data");

    /// <summary>
    /// Standard output is dropped; the error text comes back so that a failed check of the exit
    /// code can show it.
    /// </summary>
    private (int code, string stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// The element reads from its document and is usable only while that is not disposed, hence no
    /// using here.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_block_broken_half_a_second_before_the_end_is_saved_and_the_next_run_brings_the_player_back()
    {
        string script = Path.Combine(folder, "break.txt");
        // the chunks' save ticks come 1 s into game time and every 3 s after: none falls between the break and the end,
        // so only the way out can save it
        File.WriteAllText(script, "14.5 move 0 300\n15.5 down MouseLeft\n15.6 up MouseLeft\n");
        string first = Path.Combine(folder, "first.json");
        var (code, stderr) = Run("--headless", "--world", "W", "--world-seed", "7", "--mode", "free", "--seconds", "16", "--input-script", script,
            "--data-dir", Data, "--report", first);
        Assert.True(code == 0, stderr);
        var r = Report(first);
        Assert.Equal("W", r.GetProperty("world").GetString());
        Assert.Equal(7, r.GetProperty("worldSeed").GetInt32());
        Assert.Equal(0, r.GetProperty("playerStateLoaded").GetInt32());
        Assert.True(r.GetProperty("worldSaves").GetInt32() >= 1);
        string chunks = Path.Combine(Data, "worlds", "W", "Resources");
        // One broken block must give exactly one chunk file: chunks that were only loaded or
        // generated are not written.
        Assert.Single(Directory.GetFiles(chunks, "Chunk_*.bytes"));
        Assert.True(File.Exists(Path.Combine(Data, "worlds", "W", "player.json")));

        // No seed is given this time, so the 7 in the second report can only come from what the
        // first run stored.
        string second = Path.Combine(folder, "second.json");
        (code, stderr) = Run("--headless", "--world", "W", "--mode", "free", "--seconds", "0.5", "--data-dir", Data, "--report", second);
        Assert.True(code == 0, stderr);
        Assert.Equal(1, Report(second).GetProperty("playerStateLoaded").GetInt32());
        Assert.Equal(7, Report(second).GetProperty("worldSeed").GetInt32());
    }

    [Fact]
    public void A_seed_for_a_world_that_exists_is_refused_with_code_2()
    {
        // This run succeeds and creates the world with seed 1, which the next one contradicts with
        // seed 2.
        var (code, stderr) = Run("--headless", "--world", "Mine", "--world-seed", "1", "--seconds", "0.1", "--data-dir", Data);
        Assert.True(code == 0, stderr);
        (code, stderr) = Run("--headless", "--world", "Mine", "--world-seed", "2", "--seconds", "0.1", "--data-dir", Data);
        Assert.Equal(2, code);
        Assert.Contains("exists already", stderr);
    }

    [Fact]
    public void An_endless_world_is_made_from_the_command_line_keeps_its_kind_and_the_view_distance_is_not_stored()
    {
        var (code, stderr) = Run("--headless", "--world", "Far", "--world-kind", "endless", "--view-distance", "96", "--mode", "free", "--seconds", "0.1",
            "--data-dir", Data);
        Assert.True(code == 0, stderr);
        string info = File.ReadAllText(Path.Combine(Data, "worlds", "Far", "world.json"));
        // The match is on raw text, so it depends on the space after the colon as well as on the
        // value.
        Assert.Contains("\"kind\": \"endless\"", info);
        Assert.Contains(File.ReadAllLines(Path.Combine(Data, Launcher.LogFileName)), l => l.Contains("Playing the world \"Far\"") && l.EndsWith(", endless", StringComparison.Ordinal));
        string prefs = Path.Combine(Data, "prefs.json");
        // A run that writes no prefs.json at all passes too; only a stored ViewDistance fails.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("ViewDistance"), "a view distance given for a run is never stored");

        // asking again for the kind it has starts it again; asking for another is refused, as a seed is
        (code, stderr) = Run("--headless", "--world", "Far", "--world-kind", "endless", "--seconds", "0.1", "--data-dir", Data);
        Assert.True(code == 0, stderr);
        (code, stderr) = Run("--headless", "--world", "Far", "--world-kind", "classic", "--seconds", "0.1", "--data-dir", Data);
        Assert.Equal(2, code);
        Assert.Contains("keeps its own kind (endless)", stderr);
    }

    [Fact]
    public void Without_world_the_world_played_last_is_played_and_a_fresh_folder_plays_the_standard_world_with_the_shipped_level()
    {
        string report = Path.Combine(folder, "r.json");
        var (code, stderr) = Run("--headless", "--mode", "free", "--seconds", "0.1", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, stderr);
        var r = Report(report);
        Assert.Equal("Standard world", r.GetProperty("world").GetString());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("worldSeed").ValueKind);
        // The expected number is counted from the content folder beside the test binary, so adding
        // level files does not break the test.
        int shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Resources"), "Chunk_*.bytes").Length;
        Assert.Equal(shipped, r.GetProperty("chunkFilesLoaded").GetInt32());

        (code, stderr) = Run("--headless", "--world", "Other", "--mode", "free", "--seconds", "0.1", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, stderr);
        // A newly named world loads no chunk files, which shows that the shipped level belongs to
        // the standard world alone.
        Assert.Equal(0, Report(report).GetProperty("chunkFilesLoaded").GetInt32());
        (code, stderr) = Run("--headless", "--mode", "free", "--seconds", "0.1", "--data-dir", Data, "--report", report);
        // With no world named, the answer must come from the data folder, where "Other" was played
        // after the standard world.
        Assert.True(code == 0, stderr);
        Assert.Equal("Other", Report(report).GetProperty("world").GetString());
    }

    [Fact]
    public void Chunks_saved_before_worlds_move_into_the_standard_world_on_the_first_start()
    {
        string old = Path.Combine(Data, "Resources");
        Directory.CreateDirectory(old);
        string name = "Chunk_0_10_0_10_6.bytes";
        // The three bytes only have to arrive unchanged under the new folder, and the start must
        // still end with code 0.
        File.WriteAllBytes(Path.Combine(old, name), [1, 2, 3]);
        var (code, stderr) = Run("--headless", "--seconds", "0.1", "--data-dir", Data);
        Assert.True(code == 0, stderr);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(Data, "worlds", "Standard_world", "Resources", name)));
        Assert.False(Directory.Exists(old));
        Assert.Single(File.ReadAllLines(Path.Combine(Data, Launcher.LogFileName)), l => l.Contains("Moved 1 saved chunk file"));
    }

    // SIGTERM (a polite kill) and SIGINT (Ctrl+C) end the run as the close button does: saved, exit code 0
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_signal_saves_and_quits_cleanly(string name, int signal)
    {
        // There is no libc kill on Windows, so there the case returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        string exe = Path.Combine(AppContext.BaseDirectory, "Blockhold.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No --seconds is passed, so nothing but the signal ends this run within the test.
        foreach (var a in new[] { exe, "--headless", "--world", "Sig", "--world-seed", "3", "--mode", "free", "--data-dir", Data }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // The handler runs on another thread, so the builder is locked here and again where it is
        // read.
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        // Nothing looks at the error text, but a redirected pipe that nobody drains can fill up
        // and block the game.
        p.BeginErrorReadLine();
        string log = Path.Combine(Data, "worlds", "Sig", "world.json");
        // Waits up to 300 x 50 ms = 15 s for the world's file, a sign that start-up has got as far
        // as making the world.
        for (int i = 0; i < 300 && !File.Exists(log); i++) System.Threading.Thread.Sleep(50);
        // a moment of play, so the signal lands in the frame loop
        System.Threading.Thread.Sleep(1500);
        Assert.Equal(0, kill(p.Id, signal));
        Assert.True(p.WaitForExit(20000), "the game should quit after " + name);
        // The wait with a timeout can return before the redirected output is fully read; this one
        // waits for its end, so the text checked below is complete.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        lock (output) Assert.Contains($"{name}: saving and quitting", output.ToString());
        Assert.True(File.Exists(Path.Combine(Data, "worlds", "Sig", "player.json")), "the player's state is written on the way out");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
