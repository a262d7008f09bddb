/*
 * Records a scripted survival run, plays the recording back and checks that both end in the same
 * state. `RecordedRun` does the slow part once, in its constructor, and xUnit hands that one
 * instance to each test of the class. The tests read its recording and report, and write their own
 * files under other names into its folder, which is deleted when the fixture is disposed. The last
 * test works on the notes at the head of a recording, through `ReplaySetup`, without playing
 * anything.
 */
using System.Text.Json;

namespace Blockhold.Desktop.Tests;

/// <summary>One scripted survival run recorded with F9 from start to nightfall, shared by the tests below.</summary>
public sealed class RecordedRun : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test runs on the same machine out of each other's folders.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "blockhold-recorded-" + Guid.NewGuid().ToString("N"));

    // walk, strike and place blocks, then stand until night so enemies come and bite
    private const string Script = """
        0.1  down F9
        0.2  up F9
        16.0 down W
        17.5 up W
        17.6 move 300 240
        18.0 down MouseLeft
        18.4 up MouseLeft
        18.5 down MouseLeft
        18.9 up MouseLeft
        19.0 down MouseRight
        19.1 up MouseRight
        19.5 down Space
        19.6 up Space
        150  down F9
        """;

    public RecordedRun()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "play.txt"), Script);
        // Seed 42 fixes the run, so the script meets the same ground each time. `Errors` is
        // already set at this point, since property initializers run before the constructor's
        // body.
        Code = Launcher.Run(["--headless", "--mode", "survival", "--seed", "42", "--seconds", "150", "--input-script", Path.Combine(Folder, "play.txt"),
            "--data-dir", Path.Combine(Folder, "data"), "--report", Path.Combine(Folder, "recorded.json")], new StringWriter(), Errors);
        // With no folder the list is empty, so a run that recorded nothing shows up as a failed
        // assertion in the tests and not as an exception in the fixture.
        Recordings = Directory.Exists(Path.Combine(Folder, "data", PlayRecorder.FolderName))
            ? Directory.GetFiles(Path.Combine(Folder, "data", PlayRecorder.FolderName))
            : [];
    }

    /// <summary>
    /// Kept and not checked here; the replay test asserts it with the text of `Errors` as its
    /// message.
    /// </summary>
    public int Code { get; }
    public StringWriter Errors { get; } = new();
    public string[] Recordings { get; }
    public string Report => Path.Combine(Folder, "recorded.json");

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public sealed class PlayRecorderTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    private static readonly string[] StateKeys = ["blockEdits", "playerHealth", "enemiesSpawned", "playerPosition"];

    /// <summary>
    /// Goes through the launcher, as a user would. The error text is returned so that a failed
    /// assertion can show why the replay stopped.
    /// </summary>
    private (int code, string stderr) Replay(string recording, string report)
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--replay", recording, "--report", report], new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    [Fact]
    public void A_recorded_play_replays_to_the_same_blocks_health_and_enemies()
    {
        Assert.True(run.Code == 0, run.Errors.ToString());
        // Exactly one recording must exist: F9 pressed at the start and again at the end makes one
        // file, not two.
        string recording = Assert.Single(run.Recordings);
        string text = File.ReadAllText(recording);
        Assert.Contains("# seed: 42", text, StringComparison.Ordinal);
        Assert.Contains("# mode: survival", text, StringComparison.Ordinal);
        Assert.DoesNotContain("F9", text.Split('\n').Where(l => !l.StartsWith('#')), StringComparer.Ordinal);

        string replayed = Path.Combine(run.Folder, "replayed.json");
        var (code, stderr) = Replay(recording, replayed);
        Assert.True(code == 0, stderr);

        using var a = JsonDocument.Parse(File.ReadAllText(run.Report));
        using var b = JsonDocument.Parse(File.ReadAllText(replayed));
        // the fixture must show something happening, or agreeing would prove nothing
        Assert.True(a.RootElement.GetProperty("blockEdits").GetInt32() > 0, "the scripted run changes blocks");
        Assert.True(a.RootElement.GetProperty("enemiesSpawned").GetInt32() > 0, "the scripted run lasts into the night");
        Assert.True(a.RootElement.GetProperty("playerHealth").GetDouble() < 100, "the enemies reach the player");
        foreach (var key in StateKeys)
        {
            // The raw JSON text is compared, so a number has to match to its last written digit,
            // and `playerPosition` needs no parsing of its own.
            Assert.True(a.RootElement.GetProperty(key).GetRawText() == b.RootElement.GetProperty(key).GetRawText(),
                $"{key}: the replay ended on {b.RootElement.GetProperty(key).GetRawText()}, the recorded run on {a.RootElement.GetProperty(key).GetRawText()}");
        }
        Assert.Equal(a.RootElement.GetProperty("frames").GetInt64(), b.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_replay_that_ends_elsewhere_than_its_recording_fails_and_says_how()
    {
        string recording = Assert.Single(run.Recordings);
        // without its clicks the run breaks no block: the figures noted at the end no longer hold
        string tampered = Path.Combine(run.Folder, "tampered.txt");
        // Just the presses of the left button go; the releases, the frames and the notes stay, so
        // the recording is still complete enough to play and to be held against its figures.
        File.WriteAllLines(tampered, File.ReadAllLines(recording).Where(l => !l.EndsWith(" down MouseLeft", StringComparison.Ordinal)));
        var (code, _) = Replay(tampered, Path.Combine(run.Folder, "tampered.json"));
        // Code 1 means that the replay ran and ended differently, as opposed to 2 for arguments
        // that are refused.
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("--seed", "--replay plays the recording's own seed")]
    [InlineData("--mode", "--replay plays the recording's own seed, mode")]
    [InlineData("script", "holds no recorded frames")]
    public void A_replay_refuses_what_would_make_it_another_run(string extra, string said)
    {
        string recording = Assert.Single(run.Recordings);
        string script = Path.Combine(run.Folder, "hand-written.txt");
        // Two key events without a single recorded frame, so the replay has no steps to follow.
        File.WriteAllText(script, "1.0 down W\n2.0 up W\n");
        string[] args = extra switch
        {
            "--seed" => ["--headless", "--replay", recording, "--seed", "1"],
            "--mode" => ["--headless", "--replay", recording, "--mode", "free"],
            _ => ["--headless", "--replay", script],
        };
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run(args, new StringWriter(), stderr));
        Assert.Contains(said, stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the notes through a full round: `RunNotes` writes them, `InputScript.Parse` reads them
    /// as comment lines, and `Apply` puts them into fresh options. The classic row gives no view
    /// distance, and it must still be null at the end.
    /// </summary>
    [Theory]
    [InlineData("endless", 96)]
    [InlineData("classic", null)]
    public void A_recording_replays_in_its_kind_of_world_and_at_its_view_distance(string kind, int? viewDistance)
    {
        // A folder for each kind, so the two rows do not both create a world "Far" in the same
        // store.
        string folder = Path.Combine(run.Folder, "notes-" + kind);
        var world = new Game.Saves.WorldStore(folder).Create("Far", 5, Game.Saves.WorldStore.KindOf(kind)!.Value);
        var notes = ReplaySetup.RunNotes(new CommandLineOptions { ViewDistance = viewDistance }, 1, folder, world);
        // Each note becomes a line starting with "# ", as at the head of a recording, and the step
        // line adds one frame.
        var recording = Engine.Input.InputScript.Parse(string.Concat(notes.Select(n => $"# {n}\n")) + "0 step 0.0166 0.0166\n");

        var options = new CommandLineOptions { DataDir = folder };
        ReplaySetup.Apply(options, recording, "r.txt");
        // `KindName` turns the kind back into the text that `KindOf` read, so it can be compared
        // with the row.
        Assert.Equal(("Far", 5, kind), (options.World, options.WorldSeed, Game.Saves.WorldStore.KindName(options.WorldKind!.Value)));
        Assert.Equal(viewDistance, options.ViewDistance);

        // a recording from before there were kinds is of a Classic world; a kind unknown is refused
        options = new CommandLineOptions { DataDir = folder };
        // These notes name a world and its seed but no kind.
        ReplaySetup.Apply(options, Engine.Input.InputScript.Parse("# seed: 1\n# world: Old\n# world seed: 3\n0 step 0.0166 0.0166\n"), "old.txt");
        Assert.Equal(Game.Voxels.WorldKind.Classic, options.WorldKind);
        Assert.Throws<CommandLineException>(() => ReplaySetup.Apply(new CommandLineOptions { DataDir = folder },
            Engine.Input.InputScript.Parse("# seed: 1\n# world: Odd\n# world seed: 3\n# world kind: round\n0 step 0.0166 0.0166\n"), "odd.txt"));
    }
}
