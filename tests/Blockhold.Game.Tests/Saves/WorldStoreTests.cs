/*
 * Checks how the store keeps worlds on the disk, using real folders and files. The tests make
 * worlds through the store, often overwrite a world's JSON by hand, and read the result back
 * through List, Find, Standard or the file itself. A world is held by its folder, while its name
 * is just a value in the JSON that may repeat or change. The last two tests cover the move of
 * chunk files from the old shared folder into the standard world, where the returned count and the
 * recorded log lines tell what was moved.
 */
using Blockhold.Engine.Core;
using Blockhold.Game.Saves;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Saves;

public sealed class WorldStoreTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "blockhold-worlds-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly RecordingLogSink lines = new();
    private readonly WorldStore store;

    /// <summary>
    /// Runs before every test case. The sink is attached before the store gets the log, so whatever
    /// the store writes there, from its construction on, can be checked in `lines`.
    /// </summary>
    public WorldStoreTests()
    {
        log.AddSink(lines);
        store = new WorldStore(data, log);
    }

    public void Dispose()
    {
        // A folder that was not created or is still in use raises an IOException, which must not
        // turn a passed test into a failed one.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_world_keeps_its_name_as_written_its_seed_and_its_times()
    {
        var made = store.Create("Käse 🏔 / Berg..", 7);
        var listed = Assert.Single(store.List());
        Assert.Equal("Käse 🏔 / Berg..", listed.Name);
        Assert.Equal(7, listed.Seed);
        Assert.Equal(made.Folder, listed.Folder);
        // Shows how the folder name is made from the world's name: the letters stay, the run of
        // blanks, emoji and slash between the words becomes one underscore, and the dots at the
        // end go.
        Assert.Equal(Path.Combine(data, "worlds", "Käse_Berg"), listed.Folder);
        // MinValue is the type's default, so a time that was not read back would show up here.
        Assert.NotEqual(DateTimeOffset.MinValue, listed.Created);
        // letters outside ASCII are written as they are, for a player who opens the file
        Assert.Contains("Käse", File.ReadAllText(Path.Combine(listed.Folder, WorldStore.InfoFileName)));
    }

    [Fact]
    public void Two_worlds_of_one_name_live_side_by_side_and_rename_keeps_the_folder()
    {
        var a = store.Create("Home", 1);
        var b = store.Create("Home", 2);
        Assert.NotEqual(a.Folder, b.Folder);
        var renamed = store.Rename(b, "Cabin");
        Assert.Equal(b.Folder, renamed.Folder);
        // Sorted first, so the test does not depend on the order in which the store lists worlds.
        Assert.Equal(["Cabin", "Home"], store.List().Select(w => w.Name).Order().ToArray());
        // Both worlds were made as "Home", so the right one going shows that Delete works by
        // folder and not by name.
        store.Delete(a);
        Assert.False(Directory.Exists(a.Folder));
        Assert.Equal("Cabin", Assert.Single(store.List()).Name);
    }

    /// <summary>
    /// The first value is what world.json is made to hold, with null for no file, and the second is
    /// a piece of the reason the store must give. The kind is matched by case: "Endless" is refused
    /// although "endless" is what the store writes. An endless world needs a seed, and terrain is
    /// refused as text, as 0 and as 9, the last with a reason of its own.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{\"name\": \"Trunc", "not sound JSON")]
    [InlineData("\u0000\u0001\u0002", "not sound JSON")]
    [InlineData("{\"name\": \"x\"}", "format version")]
    [InlineData("{\"name\": \"\", \"formatVersion\": 1}", "name")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": \"seven\"}", "seed")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 5}", "newer")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": 3, \"kind\": \"Endless\"}", "kind")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": 3, \"kind\": 1}", "kind")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": null, \"kind\": \"endless\"}", "standard world endless")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": 3, \"terrain\": \"plains\"}", "terrain")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": 3, \"terrain\": 0}", "terrain")]
    [InlineData("{\"name\": \"x\", \"formatVersion\": 1, \"seed\": 3, \"terrain\": 9}", "newer than this game makes")]
    public void A_damaged_world_json_is_listed_with_the_reason_and_never_touched(string? content, string reason)
    {
        var world = store.Create("Keep me", 3);
        string path = Path.Combine(world.Folder, WorldStore.InfoFileName);
        if (content is null) File.Delete(path);
        else File.WriteAllText(path, content);
        // A bystander in the world's folder, to show that nothing beside the damaged file is
        // removed either.
        File.WriteAllText(Path.Combine(world.Folder, "player.json"), "{}");
        // Taken before the store looks at the world, so a rewrite by any of the calls below would
        // show as a difference.
        byte[]? before = content is null ? null : File.ReadAllBytes(path);

        var listed = Assert.Single(store.List());
        Assert.True(listed.IsDamaged);
        Assert.Contains(reason, listed.Damage);
        // Renaming a damaged world is refused with an exception, while Touch just returns; neither
        // may write to the file.
        Assert.Throws<InvalidOperationException>(() => store.Rename(listed, "Other"));
        store.Touch(listed);
        // the game chooses another world rather than play or repair this one
        Assert.NotEqual(listed.Folder, store.Chosen().Folder);

        // With a null row the file must still be missing, so the store may not create a new one;
        // otherwise it must still exist.
        Assert.Equal(before is null, !File.Exists(path));
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(File.Exists(Path.Combine(world.Folder, "player.json")), "nothing of a damaged world is deleted");
    }

    [Fact]
    public void A_world_keeps_its_kind_through_rename_and_play_and_one_without_a_kind_is_classic()
    {
        var endless = store.Create("Far", 5, WorldKind.Endless);
        var classic = store.Create("Near", 6);
        // What Rename returns is handed on to Touch, so a kind lost in either step would show in
        // the file.
        store.Touch(store.Rename(endless, "Farther"));
        // Compared as text, with the blank after the colon, so a change in how the JSON is laid
        // out breaks this check as well.
        Assert.Contains("\"kind\": \"endless\"", File.ReadAllText(Path.Combine(endless.Folder, WorldStore.InfoFileName)));
        Assert.Equal(WorldKind.Endless, store.Find("Farther")!.Kind);
        Assert.Equal(WorldKind.Classic, store.Find("Near")!.Kind);
        Assert.Equal(WorldKind.Classic, store.Standard().Kind);
        // A null seed stands for the standard world, which has no endless form.
        Assert.Throws<ArgumentException>(() => store.Create("Standard endless", null, WorldKind.Endless));

        // as every world made before there were kinds
        string path = Path.Combine(classic.Folder, WorldStore.InfoFileName);
        File.WriteAllText(path, "{\"name\": \"Old\", \"seed\": 4, \"formatVersion\": 1}");
        // The file lies in the folder made for "Near", yet the world is found as "Old", because
        // Find goes by the name in the JSON.
        var old = store.Find("Old")!;
        Assert.False(old.IsDamaged);
        Assert.Equal(WorldKind.Classic, old.Kind);
    }

    [Fact]
    public void A_seeded_world_keeps_the_terrain_it_was_made_with_and_one_made_before_the_plains_keeps_the_first()
    {
        var made = store.Create("Plains", 5, WorldKind.Endless);
        Assert.Equal(SeededTerrainRule.PlainsTerrain, made.Terrain);
        store.Touch(store.Rename(made, "Still plains"));
        Assert.Equal(SeededTerrainRule.PlainsTerrain, store.Find("Still plains")!.Terrain);

        // a world.json written before there was a terrain key, played and renamed by this game
        var old = store.Create("Hills", 6);
        File.WriteAllText(Path.Combine(old.Folder, WorldStore.InfoFileName), "{\"name\": \"Hills\", \"seed\": 6, \"kind\": \"endless\", \"formatVersion\": 1}");
        store.Touch(store.Rename(store.Find("Hills")!, "Old hills"));
        var kept = store.Find("Old hills")!;
        Assert.Equal(SeededTerrainRule.FirstTerrain, kept.Terrain);
        // The missing key is read as the first terrain and then written out as 1, so the world
        // stays on it from then on.
        Assert.Contains("\"terrain\": 1", File.ReadAllText(Path.Combine(old.Folder, WorldStore.InfoFileName)));
        // The standard world has no seed, and its file carries no terrain key.
        Assert.DoesNotContain("terrain", File.ReadAllText(Path.Combine(store.Standard().Folder, WorldStore.InfoFileName)));
    }

    [Fact]
    public void The_choice_is_kept_and_a_hostile_choice_file_is_ignored()
    {
        store.Create("One", 1);
        var two = store.Create("Two", 2);
        store.Choose(two);
        // A second store on the same folder has nothing in memory, so the choice must come from
        // the file.
        Assert.Equal(two.Folder, new WorldStore(data).Chosen().Folder);
        File.WriteAllText(Path.Combine(store.Root, WorldStore.ChosenFileName), "{\"folder\": \"../../etc\"}");
        // A folder that leads out of the worlds' root counts as no choice at all.
        Assert.Null(store.ChosenFolder);
    }

    [Fact]
    public void Old_saved_chunks_move_into_the_standard_world_once_with_one_line()
    {
        string old = Path.Combine(data, "Resources");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, "Chunk_0_0_0_10_6.bytes"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(old, "Chunk_10_0_0_10_6.bytes"), [4, 5, 6]);

        // The result is the number of files moved, here both of them.
        Assert.Equal(2, store.MigrateOldChunks());
        var standard = store.Standard();
        Assert.True(standard.IsStandard);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(standard.ChunkFolder, "Chunk_0_0_0_10_6.bytes")));
        Assert.False(Directory.Exists(old), "the emptied old folder goes");
        Assert.Single(lines.Lines, l => l.Contains("Moved 2 saved chunk files"));

        // Running it again finds no old folder, moves nothing and makes no second standard world.
        Assert.Equal(0, store.MigrateOldChunks());
        Assert.Single(store.List());
    }

    [Fact]
    public void A_migrated_chunk_never_replaces_one_the_standard_world_has()
    {
        var standard = store.Standard();
        Directory.CreateDirectory(standard.ChunkFolder);
        // The two files share a name but hold 9 and 1, so their contents tell which one survived.
        File.WriteAllBytes(Path.Combine(standard.ChunkFolder, "Chunk_0_0_0_10_6.bytes"), [9]);
        string old = Path.Combine(data, "Resources");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, "Chunk_0_0_0_10_6.bytes"), [1]);

        // A file that is left alone does not count as moved, and it stays in the old folder, so
        // neither copy is lost.
        Assert.Equal(0, store.MigrateOldChunks());
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(standard.ChunkFolder, "Chunk_0_0_0_10_6.bytes")));
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(old, "Chunk_0_0_0_10_6.bytes")));
    }
}
