using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Blockhold.Engine.Core;
using Blockhold.Engine.Storage;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Saves;

/// <summary>
/// The player's worlds, one folder each under the data folder's worlds/: world.json (name, seed, kind, format,
/// made and last played), the saved chunks in Resources/ and the player's state. Every file is written whole
/// or not at all; a world.json that cannot be read marks its world damaged and is left exactly as it is.
/// </summary>
public sealed class WorldStore
{
    public const string FolderName = "worlds";
    public const string InfoFileName = "world.json";
    public const string ChosenFileName = "chosen.json";
    public const int FormatVersion = 1;
    public const string StandardName = "Standard world";

    private readonly Log? log;
    private readonly TimeProvider clock;

    public WorldStore(string dataFolder, Log? log = null, TimeProvider? clock = null)
    {
        DataFolder = dataFolder;
        Root = Path.Combine(dataFolder, FolderName);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public string DataFolder { get; }

    public string Root { get; }

    /// <summary>Every world, the last played first; damaged ones at the end.</summary>
    public List<WorldInfo> List()
    {
        var found = new List<WorldInfo>();
        if (!Directory.Exists(Root)) return found;
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(Root).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The worlds folder {Root} cannot be listed: {e.Message}");
            return found;
        }
        foreach (var f in folders) found.Add(Read(f));
        return found
            .OrderBy(w => w.IsDamaged)
            .ThenByDescending(w => w.LastPlayed)
            .ThenBy(w => w.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The world of a folder, or the folder as a damaged world with the reason.</summary>
    public static WorldInfo Read(string folder)
    {
        string path = Path.Combine(folder, InfoFileName);
        var bytes = SmallFile.Read(path, out string problem, 64 * 1024);
        if (bytes is null) return Damaged(folder, $"{InfoFileName}: {problem}");
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Damaged(folder, $"{InfoFileName} is not a JSON object");
            if (!root.TryGetProperty("formatVersion", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
            {
                return Damaged(folder, $"{InfoFileName} has no format version");
            }
            if (version > FormatVersion) return Damaged(folder, $"{InfoFileName} is of format {version}, newer than this game reads ({FormatVersion})");
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return Damaged(folder, $"{InfoFileName} has no name");
            string name = n.GetString()!;
            if (WorldNames.Problem(name) is { } bad) return Damaged(folder, $"{InfoFileName} holds a name the game cannot use: {bad}");
            int? seed = null;
            if (root.TryGetProperty("seed", out var s) && s.ValueKind != JsonValueKind.Null)
            {
                if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int sv)) return Damaged(folder, $"{InfoFileName} has a seed that is not a whole number");
                seed = sv;
            }
            // worlds made before there were kinds have no key, and all of them are Classic
            var kind = WorldKind.Classic;
            if (root.TryGetProperty("kind", out var k))
            {
                if (k.ValueKind != JsonValueKind.String || KindOf(k.GetString()!) is not WorldKind known)
                {
                    return Damaged(folder, $"{InfoFileName} has a kind this game does not know (classic or endless)");
                }
                kind = known;
            }
            if (seed is null && kind != WorldKind.Classic) return Damaged(folder, $"{InfoFileName} makes the standard world endless");
            // worlds made before the plains have no key: their land stays as it was made
            int terrain = SeededTerrainRule.FirstTerrain;
            if (root.TryGetProperty("terrain", out var t))
            {
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out terrain) || terrain < SeededTerrainRule.FirstTerrain)
                {
                    return Damaged(folder, $"{InfoFileName} has a terrain that is not a whole number from {SeededTerrainRule.FirstTerrain}");
                }
                if (terrain > SeededTerrainRule.PlainsTerrain)
                {
                    return Damaged(folder, $"{InfoFileName} has terrain {terrain}, newer than this game makes ({SeededTerrainRule.PlainsTerrain})");
                }
            }
            return new WorldInfo
            {
                Folder = folder,
                Name = name,
                Seed = seed,
                Kind = kind,
                Terrain = terrain,
                FormatVersion = version,
                Created = Time(root, "created"),
                LastPlayed = Time(root, "lastPlayed"),
            };
        }
        catch (JsonException e)
        {
            return Damaged(folder, $"{InfoFileName} is not sound JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Makes a new world; its name must pass <see cref="WorldNames.Problem"/>. The standard world (no seed) is
    /// always Classic. Failures to write reach the caller.
    /// </summary>
    public WorldInfo Create(string name, int? seed, WorldKind kind = WorldKind.Classic)
    {
        if (WorldNames.Problem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        if (seed is null && kind != WorldKind.Classic) throw new ArgumentException("The standard world is always Classic", nameof(kind));
        Directory.CreateDirectory(Root);
        var taken = Directory.EnumerateDirectories(Root).Select(Path.GetFileName).OfType<string>();
        string folder = Path.Combine(Root, WorldNames.FolderFor(name, taken));
        var now = clock.GetUtcNow();
        var info = new WorldInfo
        {
            Folder = folder, Name = name, Seed = seed, Kind = kind, Created = now, LastPlayed = now,
            Terrain = seed is null ? SeededTerrainRule.FirstTerrain : SeededTerrainRule.PlainsTerrain,
        };
        Directory.CreateDirectory(folder);
        Write(info);
        log?.Line($"Made the world \"{name}\" in {folder}{(seed is int sd ? $", seed {sd}" : "")}{(kind == WorldKind.Endless ? ", endless" : "")}");
        return info;
    }

    /// <summary>The first sound world of that name, if any.</summary>
    public WorldInfo? Find(string name) => List().FirstOrDefault(w => !w.IsDamaged && w.Name == name);

    /// <summary>The standard world, made when there is none yet.</summary>
    public WorldInfo Standard() => List().FirstOrDefault(w => w.IsStandard) ?? Create(StandardName, null);

    /// <summary>Gives a world another name; its folder stays. Damaged worlds are not touched.</summary>
    public WorldInfo Rename(WorldInfo world, string name)
    {
        if (world.IsDamaged) throw new InvalidOperationException($"The world in {world.Folder} is damaged and is left as it is");
        if (WorldNames.Problem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        var renamed = Copy(world, name: name);
        Write(renamed);
        log?.Line($"Renamed the world \"{world.Name}\" to \"{name}\"");
        return renamed;
    }

    /// <summary>Notes that the world is being played now.</summary>
    public WorldInfo Touch(WorldInfo world)
    {
        if (world.IsDamaged) return world;
        var touched = Copy(world, lastPlayed: clock.GetUtcNow());
        Write(touched);
        return touched;
    }

    /// <summary>Removes a world's folder and everything in it (a linked folder loses only the link).</summary>
    public void Delete(WorldInfo world)
    {
        var full = Path.GetFullPath(world.Folder);
        // only ever a folder directly inside worlds/
        if (!string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(Root), StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{full} is not a world folder");
        }
        var dir = new DirectoryInfo(full);
        if ((dir.Attributes & FileAttributes.ReparsePoint) != 0) dir.Delete();
        else dir.Delete(recursive: true);
        log?.Line($"Deleted the world \"{world.Name}\" ({full})");
    }

    /// <summary>Bytes of everything in the world's folder.</summary>
    public static long SizeOnDisk(WorldInfo world)
    {
        try
        {
            return new DirectoryInfo(world.Folder).EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                .Sum(f => f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The folder of the world chosen last, or null.</summary>
    public string? ChosenFolder
    {
        get
        {
            var bytes = SmallFile.Read(Path.Combine(Root, ChosenFileName), out _, 16 * 1024);
            if (bytes is null) return null;
            try
            {
                using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 2 });
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("folder", out var f) && f.ValueKind == JsonValueKind.String)
                {
                    string name = f.GetString()!;
                    // a folder name, never a path
                    return name.Length > 0 && name == Path.GetFileName(name) && name != ".." && name != "." ? name : null;
                }
            }
            catch (JsonException)
            {
            }
            return null;
        }
    }

    /// <summary>Keeps the choice for the next start.</summary>
    public void Choose(WorldInfo world)
    {
        Directory.CreateDirectory(Root);
        AtomicFile.WriteAllBytes(Path.Combine(Root, ChosenFileName), Json(w =>
        {
            w.WriteString("folder", world.FolderName);
        }));
    }

    /// <summary>The world chosen last when it is still there and sound; else the last played; else the standard world.</summary>
    public WorldInfo Chosen()
    {
        var all = List();
        if (ChosenFolder is { } folder && all.FirstOrDefault(w => w.FolderName == folder) is { } chosen)
        {
            if (!chosen.IsDamaged) return chosen;
            log?.Error($"The world chosen last ({chosen.Folder}) is damaged and is left as it is: {chosen.Damage}");
        }
        return all.FirstOrDefault(w => !w.IsDamaged) ?? Standard();
    }

    /// <summary>
    /// Chunks saved before there were worlds (the data folder's Resources/) move into the standard world, once:
    /// a file the standard world already has is left where it was. Returns how many moved.
    /// </summary>
    public int MigrateOldChunks()
    {
        string old = Path.Combine(DataFolder, "Resources");
        if (!Directory.Exists(old)) return 0;
        string[] files;
        try
        {
            files = Directory.GetFiles(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The old saved chunks in {old} cannot be listed: {e.Message}");
            return 0;
        }
        if (files.Length == 0) return 0;
        var standard = Standard();
        Directory.CreateDirectory(standard.ChunkFolder);
        int moved = 0, kept = 0;
        foreach (var f in files)
        {
            string target = Path.Combine(standard.ChunkFolder, Path.GetFileName(f));
            try
            {
                if (File.Exists(target))
                {
                    kept++;
                    continue;
                }
                File.Move(f, target);
                moved++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept++;
            }
        }
        if (kept == 0) TryRemoveEmpty(old);
        log?.Line($"Moved {moved} saved chunk file{(moved == 1 ? "" : "s")} from {old} into the world \"{standard.Name}\"" +
                  (kept > 0 ? $"; {kept} left where they were" : ""));
        return moved;
    }

    private static void TryRemoveEmpty(string folder)
    {
        try
        {
            Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Write(WorldInfo w) => AtomicFile.WriteAllBytes(Path.Combine(w.Folder, InfoFileName), Json(j =>
    {
        j.WriteString("name", w.Name);
        if (w.Seed is int s) j.WriteNumber("seed", s);
        else j.WriteNull("seed");
        j.WriteString("kind", KindName(w.Kind));
        if (w.Seed is not null) j.WriteNumber("terrain", w.Terrain);
        j.WriteNumber("formatVersion", FormatVersion);
        j.WriteString("created", Stamp(w.Created));
        j.WriteString("lastPlayed", Stamp(w.LastPlayed));
    }));

    internal static byte[] Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static WorldInfo Copy(WorldInfo w, string? name = null, DateTimeOffset? lastPlayed = null) => new()
    {
        Folder = w.Folder,
        Name = name ?? w.Name,
        Seed = w.Seed,
        Kind = w.Kind,
        Terrain = w.Terrain,
        FormatVersion = FormatVersion,
        Created = w.Created,
        LastPlayed = lastPlayed ?? w.LastPlayed,
    };

    /// <summary>The kind as world.json and the command line write it: "classic" or "endless".</summary>
    public static string KindName(WorldKind kind) => kind == WorldKind.Endless ? "endless" : "classic";

    /// <summary>The kind of a name as world.json and the command line write it; null for any other text.</summary>
    public static WorldKind? KindOf(string name) => name switch
    {
        "classic" => WorldKind.Classic,
        "endless" => WorldKind.Endless,
        _ => null,
    };

    private static string Stamp(DateTimeOffset t) => t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static DateTimeOffset Time(JsonElement root, string key) =>
        root.TryGetProperty(key, out var t) && t.ValueKind == JsonValueKind.String &&
        DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var v) ? v : DateTimeOffset.MinValue;

    private static WorldInfo Damaged(string folder, string reason) => new() { Folder = folder, Name = Path.GetFileName(folder), Damage = reason };
}
