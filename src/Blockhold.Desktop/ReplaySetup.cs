using System.Globalization;
using System.Text;
using System.Text.Json;
using Blockhold.Engine;
using Blockhold.Engine.Input;
using Blockhold.Engine.Storage;
using Blockhold.Game.Saves;
using Blockhold.Game.Voxels;

namespace Blockhold.Desktop;

/// <summary>
/// The two ends of a recording: the notes a run writes at its top (<see cref="RunNotes"/>), and what
/// <c>--replay</c> takes from them (<see cref="Apply"/>) — the seed, the mode, and the settings the player had,
/// put into a data folder of its own, so a replay neither turns differently nor touches the player's worlds.
/// </summary>
internal static class ReplaySetup
{
    private const string SettingsNote = "settings ";
    private const string SavedChunksNote = "saved chunks at the start";
    private const string WorldSeedNote = "world seed";
    private const string WorldKindNote = "world kind";
    private const string ViewDistanceNote = "view distance for the run";

    /// <summary>The notes for a recording of this run, read before the game has written anything.</summary>
    public static List<string> RunNotes(CommandLineOptions options, int seed, string dataFolder, WorldInfo? world)
    {
        var inv = CultureInfo.InvariantCulture;
        var notes = new List<string>
        {
            $"{PlayRecorder.SeedNote}: {seed.ToString(inv)}",
            $"{PlayRecorder.ModeNote}: {(options.Designer ? "designer" : options.Mode ?? "menu")}",
        };
        if (world is not null)
        {
            notes.Add($"{PlayRecorder.WorldNote}: {world.Name}");
            notes.Add($"{WorldSeedNote}: {(world.Seed is int s ? s.ToString(inv) : "none (the shipped level)")}");
            notes.Add($"{WorldKindNote}: {WorldStore.KindName(world.Kind)}");
        }
        // a stored one comes along with the settings; one given on the command line is noted by itself
        if (options.ViewDistance is int blocks) notes.Add($"{ViewDistanceNote}: {blocks.ToString(inv)}");
        foreach (var name in PlayRecorder.SettingsFiles)
        {
            if (OneLineJson(Path.Combine(dataFolder, name)) is { } json) notes.Add($"{SettingsNote}{name}: {json}");
        }
        string? saved = options.LevelDir is { } level ? level : world?.ChunkFolder;
        int count = saved is not null && Directory.Exists(saved) ? Directory.GetFiles(saved).Length : 0;
        bool placed = world is not null && File.Exists(world.PlayerStatePath);
        notes.Add($"{SavedChunksNote}: {count.ToString(inv)}, the player's saved place: {(placed ? "yes" : "no")}" +
                  (count > 0 || placed ? " (a replay starts from the world as first made, and may part ways where they mattered)" : ""));
        return notes;
    }

    /// <summary>
    /// Makes the options those of the recorded run, and the data folder the replay runs in: the one given, or a
    /// new temporary one holding the recording's settings. Returns the folder and whether it is temporary.
    /// </summary>
    /// <exception cref="CommandLineException">The file holds no recorded frames, or its seed or mode cannot be read.</exception>
    public static (string folder, bool temporary) Apply(CommandLineOptions options, InputScript recording, string path)
    {
        if (recording.Steps.Count == 0)
        {
            throw new CommandLineException($"{path} holds no recorded frames; an input script written by hand plays with --input-script");
        }
        if (!int.TryParse(recording.Note(PlayRecorder.SeedNote), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            throw new CommandLineException($"{path} does not say the seed it was recorded with (a line '# seed: N')");
        }
        options.Seed = seed;
        switch (recording.Note(PlayRecorder.ModeNote))
        {
            case "designer": options.Designer = true; break;
            case "menu" or null: break;
            case { } mode when CommandLine.Modes.Contains(mode): options.Mode = mode; break;
            case { } mode: throw new CommandLineException($"{path} was recorded in a mode this game does not have: '{mode}'");
        }
        // the world of the recording, made anew from its seed in a fresh folder; in a folder given, the one of that name
        string? world = recording.Note(PlayRecorder.WorldNote);
        int? worldSeed = int.TryParse(recording.Note(WorldSeedNote), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int ws) ? ws : null;
        if (world is not null && worldSeed is not null && WorldNames.Problem(world) is null)
        {
            options.World = world;
            options.WorldSeed = worldSeed;
            // recordings made before there were kinds are all of Classic worlds
            string? kind = recording.Note(WorldKindNote);
            options.WorldKind = kind is null ? WorldKind.Classic
                : WorldStore.KindOf(kind) ?? throw new CommandLineException($"{path} was recorded in a kind of world this game does not have: '{kind}'");
        }
        if (recording.Note(ViewDistanceNote) is { } distance)
        {
            if (!int.TryParse(distance, NumberStyles.None, CultureInfo.InvariantCulture, out int blocks) || WorldShape.ClampViewDistance(blocks) != blocks)
            {
                throw new CommandLineException($"{path} notes a view distance this game does not take: '{distance}'");
            }
            options.ViewDistance = blocks;
        }
        if (options.DataDir is { } given) return (Path.GetFullPath(given), false);

        string folder = Path.Combine(Path.GetTempPath(), "blockhold-replay-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        foreach (var name in PlayRecorder.SettingsFiles)
        {
            // only JSON goes in, and only under the two names the game reads: the note cannot name a path
            if (recording.Note(SettingsNote + name) is { } json && IsJson(json))
            {
                AtomicFile.WriteAllBytes(Path.Combine(folder, name), Encoding.UTF8.GetBytes(json + "\n"));
            }
        }
        return (folder, true);
    }

    /// <summary>After the last recorded frame: whether the replay ended where the recording did.</summary>
    public static bool Check(Runtime runtime, InputScript recording)
    {
        if (recording.Note(PlayRecorder.FiguresNote) is not { } text)
        {
            runtime.Log.Line("The recording notes no figures at its end, so the replay cannot be checked against it");
            return true;
        }
        var replayed = StateFigures.Collect(runtime);
        var differences = StateFigures.Differences(StateFigures.Parse(text), replayed);
        if (differences.Count == 0)
        {
            runtime.Log.Line($"The replay ended as the recording did: {StateFigures.Format(replayed)}");
            return true;
        }
        runtime.Log.Error($"The replay did not end as the recording did: {string.Join(", ", differences)}");
        return false;
    }

    private static string? OneLineJson(string path)
    {
        // a settings file from outside: only a regular file of a size a settings file can have (never a pipe or a device)
        var read = BoundedFile.Read(path, Preferences.MaxFileBytes);
        if (!read.IsOk) return null;
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes);
            return JsonSerializer.Serialize(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // a settings file the game itself would refuse is not worth carrying
            return null;
        }
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
