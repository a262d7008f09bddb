/*
 * Plays the real game scene in one world, saves it through the session, and then mostly starts a
 * second SavesScene on the same data folder to see what came back. That folder carries the result
 * from one start to the next: disposing the first scene waits for its pending writes and clears
 * the static instances, so the second scene is opened after that. Some tests put a broken file, or
 * a folder, where a save belongs between the two starts and look at the log, the failure counts
 * and the notification. The way-out test reads the files back directly, and the last one chooses
 * worlds on a bare host without loading a scene.
 */
using System.Numerics;
using Blockhold.Engine.Storage;
using Blockhold.Game.Content.Vehicles;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;
using Blockhold.Game.Saves;
using Blockhold.Game.Session;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Saves;

public sealed class WorldSessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the GUID gives each case a
    /// folder of its own and no worlds leak from one to another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "blockhold-session-" + Guid.NewGuid().ToString("N"));

    // where a player stands on the map; the height settles as they land
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Runs after the test method has returned, when its `using` scenes have already waited for
    /// their writes. A missing folder raises DirectoryNotFoundException, which is an IOException,
    /// so cleaning up does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    // each way out of a game; the host's own (Quit on the menu, the close button, SIGINT and SIGTERM, the end of
    // --seconds) all end its loop and then save everything, as the last row does
    public static TheoryData<string> WaysOut() => ["pause, Main menu", "game over, Main menu", "game over, Restart", "the host quits"];

    /// <summary>
    /// The row's text picks the case in the switch below, which has no default. A new row needs a
    /// case with the same text, or nobody leaves the game and nothing asks for a save.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_saves_the_changed_chunks_and_the_players_state_at_once(string way)
    {
        using var s = new SavesScene(data);
        // The block is changed before the player moves, because the cell is found from where the
        // feet are. The move of 0.5 and 0.25 is about 0.56 long, far over the 0.01 allowed at the
        // end, so a state with the old place would fail.
        var (file, x, y, z) = s.ChangeBlockUnderFeet(BlockType.BOX);
        var player = s.Find<PlayerController>().Transform;
        player.Position += new Vector3(0.5f, 0, 0.25f);
        var at = player.Position;
        // Makes sure that the file found later was written by the way out and not by an earlier
        // save.
        Assert.False(File.Exists(file), "no save tick has run since the change");

        switch (way)
        {
            case "pause, Main menu":
                s.Find<PauseGame>().Pause(true);
                s.Find<PauseGame>().MainMenu();
                break;
            case "game over, Main menu":
                // The screen's method is called directly with the clock stopped by hand. The
                // player is not killed, because a state saved after a death starts the next game
                // fresh and would not suit a check of the place.
                s.Host.Runtime.Clock.TimeScale = 0;
                s.Find<GameOver>().MainMenu();
                break;
            case "game over, Restart":
                s.Host.Runtime.Clock.TimeScale = 0;
                s.Find<GameOver>().RestartLevel();
                break;
            case "the host quits":
                // No scene change is asked for here, so the frame step after the switch is skipped
                // and the save has to come from this call alone.
                s.Session.SaveEverything();
                break;
        }
        // a scene change takes effect at the end of the frame that asked for it
        if (way != "the host quits") s.Host.StepFrame();
        // as the host does before it ends: the writes on their way land
        Assert.True(s.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10)));

        Assert.Equal(BlockType.BOX, SavesScene.KindInFile(file, x, y, z));
        // Read from the disk and not from the session, so the check covers what a later start
        // would find. A null state comes with its reason in `problem`, which becomes the failure
        // message.
        var state = PlayerStateFile.Read(s.World0.PlayerStatePath, out string problem);
        Assert.True(state is not null, problem);
        Assert.True(Vector3.Distance(at, state!.Position) < 0.01f, $"the player's place {at} should be saved, not {state.Position}");
    }

    /// <summary>
    /// The first start gives the player values that differ from a fresh game, and the second start
    /// must show them again. Health is the simplest to follow: 35 damage leaves the 65 expected
    /// below.
    /// </summary>
    [Fact]
    public void Playing_the_world_again_puts_the_player_back_with_what_they_had()
    {
        Vector3 stood;
        int chosen;
        using (var s = new SavesScene(data))
        {
            var controller = s.Find<PlayerController>();
            controller.yaw = 200;
            controller.pitch = 30;
            s.Find<PlayerHealth>().TakeDamage(35);
            var items = s.Keeper.itemBar!;
            var axe = s.Keeper.itemByName("Axe")!;
            // AddItem appends, so the axe is in the last slot, which is why the second start looks
            // for it at `[^1]`.
            items.AddItem(axe);
            s.Find<ItemBar>().DisplayItems();
            s.Find<ItemBar>().Choose(2);
            // Read before the views are rebuilt below, since that drops the highlight. The second
            // start has to come back to this slot.
            chosen = s.Find<ItemBar>().ChosenSlot;
            // moving items rebuilds the bar's views and drops the highlight; the kind placed still tells the slot
            s.Find<ItemBar>().DisplayItems();
            s.Find<TimeOfDayManager>().currentTime = 15;
            s.Find<VehicleParking>().Enabled = false;
            s.Keeper.vehicles[0].Position += new Vector3(3, 0, 0);
            s.Host.StepFrames(3);
            // Taken after the frames have settled the player and right before the save, so it is
            // the place that gets written.
            stood = s.Feet;
            s.Session.SaveEverything();
        }

        using var again = new SavesScene(data);
        Assert.True(again.Keeper.Loaded);
        // Compares the place on the map and leaves out the height, which may still change as the
        // player lands; 0.3 leaves room for a small slide.
        Assert.True(Flat(stood, again.Feet) < 0.3f, $"the player should stand at {stood}, not {again.Feet}");
        Assert.Equal(200, again.Find<PlayerController>().yaw, 2);
        Assert.Equal(30, again.Find<PlayerController>().pitch, 2);
        Assert.Equal(65, again.Find<PlayerHealth>().CurrentHealth);
        Assert.Equal("Axe", again.Keeper.itemBar!.AllItems()[^1].Name);
        Assert.Equal(chosen, again.Find<ItemBar>().ChosenSlot);
        // The clock was set to 15 and runs on during the frames of both starts, so a range is
        // checked instead of the exact value.
        Assert.InRange(again.Find<TimeOfDayManager>().currentTime, 15, 16);
        // A report without the number counts as 0, so a missing entry fails in the same way as a
        // state that was not loaded.
        Assert.Equal(1, again.Host.Runtime.Service<Engine.Core.RunReport>().TryGetNumber("playerStateLoaded", out double loaded) ? loaded : 0);
    }

    /// <summary>
    /// The same world is saved in free build and opened again in object survival. The move of 6
    /// along both axes is about 8.5 units, and the second start must be more than 1 unit from that
    /// place.
    /// </summary>
    [Fact]
    public void Object_survival_seats_the_player_in_the_truck_whatever_the_saved_place()
    {
        Vector3 stood;
        using (var s = new SavesScene(data))
        {
            s.Find<PlayerController>().Transform.Position += new Vector3(6, 0, 6);
            stood = s.Feet;
            s.Session.SaveEverything();
        }
        using var again = new SavesScene(data, mode: GameMode.ObjectSurvival);
        Assert.True(again.Find<DriveVehicle>().inVehicle, "the mode puts the player in the truck");
        Assert.True(Flat(stood, again.Feet) > 1, "the saved place gives way to the mode's");
    }

    /// <summary>
    /// The start is noted before the player walks about 5.7 units away, so a return to it can be
    /// told from a return to the saved place. The 1000 damage is far more than the player's health,
    /// so the save holds a dead player. The block edit lives in the chunk's own file and outlasts
    /// the reset.
    /// </summary>
    [Fact]
    public void After_a_game_over_the_next_game_starts_fresh_with_the_blocks_kept()
    {
        Vector3 start;
        (string file, int x, int y, int z) changed;
        using (var s = new SavesScene(data))
        {
            start = s.Feet;
            changed = s.ChangeBlockUnderFeet(BlockType.BOX);
            s.Find<PlayerController>().Transform.Position += new Vector3(4, 0, 4);
            s.Find<PlayerHealth>().TakeDamage(1000);
            s.Session.SaveEverything();
        }
        using var again = new SavesScene(data);
        Assert.Equal(again.Find<PlayerHealth>().maxHeath, again.Find<PlayerHealth>().CurrentHealth);
        Assert.True(Flat(start, again.Feet) < 0.3f, $"a fresh start is at the start {start}, not {again.Feet}");
        Assert.Equal(BlockType.BOX, SavesScene.KindInFile(changed.file, changed.x, changed.y, changed.z));
    }

    [Fact]
    public void An_unreadable_players_state_is_kept_aside_and_the_player_starts_fresh()
    {
        Vector3 start;
        string path;
        using (var s = new SavesScene(data))
        {
            start = s.Feet;
            path = s.World0.PlayerStatePath;
        }
        // The text breaks off inside the position array, so it is not valid JSON although its
        // format version can be made out.
        File.WriteAllText(path, "{\"formatVersion\": 1, \"position\": [1, 2");

        using var again = new SavesScene(data);
        Assert.False(again.Keeper.Loaded);
        Assert.Single(again.Lines.Lines, l => l.Contains("is refused") && l.Contains(".corrupt"));
        // The refused text must still be there, unchanged, under the added suffix, so that it is
        // not lost when a new state is saved.
        Assert.Equal("{\"formatVersion\": 1, \"position\": [1, 2", File.ReadAllText(path + PlayerStateFile.CorruptSuffix));
        Assert.True(Flat(start, again.Feet) < 0.3f);
        Assert.Equal(again.Find<PlayerHealth>().maxHeath, again.Find<PlayerHealth>().CurrentHealth);
    }

    [Fact]
    public void A_world_that_cannot_be_written_plays_on_and_says_so_once()
    {
        string path;
        using (var s = new SavesScene(data)) path = s.World0.PlayerStatePath;
        // The file has to go first, because a folder cannot be created where a file of that name
        // stands.
        File.Delete(path);
        // a folder where the file should go: every write of it fails, as on a full or read-only disk
        Directory.CreateDirectory(path);
        using var again = new SavesScene(data);
        var notifications = NotificationSystem.instance!;
        // The player moves before each save so that there is a new state to write, and the wait
        // lets one failure be counted before the next save starts. Three failures are counted, but
        // one log line is written.
        for (int i = 0; i < 3; i++)
        {
            again.Find<PlayerController>().Transform.Position += new Vector3(0.5f, 0, 0);
            again.Session.SaveEverything();
            again.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        }
        Assert.Equal(3, again.Session.StateSaveFailures);
        Assert.Single(again.Lines.Lines, l => l.Contains("Could not save the player's state"));
        Assert.True(World.instance!.Built, "the world plays on");
        Assert.Contains("cannot be saved", notifications.notificationText!.Text);
    }

    [Fact]
    public void Chunks_that_cannot_be_saved_are_told_to_the_player_once()
    {
        string chunks;
        using (var s = new SavesScene(data)) chunks = s.World0.ChunkFolder;
        // Directory.Delete throws when the folder is missing, and the first start may have saved
        // no chunk, hence the check.
        if (Directory.Exists(chunks)) Directory.Delete(chunks, recursive: true);
        // a file where the chunks' folder should be: no chunk of this world can be written
        File.WriteAllText(chunks, "in the way");
        using var again = new SavesScene(data);
        for (int i = 0; i < 2; i++)
        {
            // The two passes set different kinds, so the second is a real edit too and gives the
            // session another chunk to save.
            again.ChangeBlockUnderFeet(i == 0 ? BlockType.BOX : BlockType.HAY);
            again.Session.SaveEverything();
            again.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        }
        // A lower bound of one failure for each pass, while the log below must hold a single line.
        Assert.True(ChunkFiles.Of(again.Host.Runtime).SaveFailures >= 2);
        Assert.Contains("cannot be saved", NotificationSystem.instance!.notificationText!.Text);
        Assert.Single(again.Lines.Lines, l => l.Contains("Could not save chunk file"));
    }

    /// <summary>
    /// A null seed makes the standard world and a number makes a seeded one. Both live in the same
    /// data folder under different names, so the second start creates its own world instead of
    /// finding the first.
    /// </summary>
    [Fact]
    public void The_standard_world_reads_the_shipped_level_and_a_seeded_one_does_not()
    {
        using (var s = new SavesScene(data, world: "Standard", seed: null))
        {
            var paths = s.Host.Runtime.Assets.Get<StoragePaths>();
            Assert.True(paths.ReadsShippedLevel);
            Assert.Null(s.Host.Runtime.Service<SeededTerrain>().Seed);
            Assert.Equal(Path.Combine(s.World0.Folder, "Resources"), paths.SavedResourcesPath);
        }
        using var seeded = new SavesScene(data, world: "Seeded", seed: 7);
        Assert.False(seeded.Host.Runtime.Assets.Get<StoragePaths>().ReadsShippedLevel);
        Assert.Equal(7, seeded.Host.Runtime.Service<SeededTerrain>().Seed);
    }

    [Fact]
    public void Choosing_a_world_sets_the_runs_kind_and_back_to_classic()
    {
        var host = new Engine.Platform.HeadlessHost(seed: 3);
        var store = new WorldStore(data, host.Runtime.Log);
        var session = WorldSession.Of(host.Runtime);
        session.Open(store);
        // Fetched once, before any choice: choosing a world has to update this same object, not
        // put another in its place.
        var shape = host.Runtime.Service<WorldShape>();

        session.Choose(store.Create("Far", 5, WorldKind.Endless));
        Assert.True(shape.IsEndless);
        // Made without a kind, which means classic. Coming straight after an endless world, it
        // shows that the earlier choice does not stick.
        session.Choose(store.Create("Near", 6));
        Assert.Equal(WorldKind.Classic, shape.Kind);
        Assert.Equal(SeededTerrainRule.PlainsTerrain, host.Runtime.Service<SeededTerrain>().Terrain);

        // a world made before the plains is built on the terrain it was made with
        var old = store.Create("Old", 8);
        File.WriteAllText(Path.Combine(old.Folder, WorldStore.InfoFileName), "{\"name\": \"Old\", \"seed\": 8, \"formatVersion\": 1}");
        // Looked up again because `old` still holds what Create returned, while the file now has
        // neither a kind nor a terrain.
        session.Choose(store.Find("Old")!);
        Assert.Equal(SeededTerrainRule.FirstTerrain, host.Runtime.Service<SeededTerrain>().Terrain);
    }
}
