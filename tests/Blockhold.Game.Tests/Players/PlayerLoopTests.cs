/*
 * Runs the basic player loop in the real scene: landing, walking, striking a block, placing one
 * and finding the change after a restart. Each test opens a PlayerScene, flattens the ground so
 * hills do not disturb the result, acts through scripted input and then reads the world by cell
 * position.
 */
using Blockhold.Engine.Storage;
using System.Numerics;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

public class PlayerLoopTests
{
    [Fact]
    public void The_player_lands_on_the_terrain_and_stands_still()
    {
        using var s = new PlayerScene();
        s.FlattenAround(3);
        var top = s.BlockUnderFeet();
        Assert.True(top.isSolid, "the player stands on a solid block");
        var before = s.Feet;
        s.Host.StepFrames(120);
        Assert.True(Vector3.Distance(before, s.Feet) < 0.03f, $"standing still does not drift: {before} -> {s.Feet}");
        // A block's position is its centre, so adding 0.5 gives its top face, on which the feet
        // must rest to within a few hundredths.
        Assert.InRange(s.Feet.Y - (top.owner.chunk.Transform.Position.Y + top.position.Y + 0.5f), -0.01f, 0.05f);
    }

    [Fact]
    public void Walking_forward_moves_about_five_units_a_second()
    {
        using var s = new PlayerScene();
        s.FlattenAround(8);
        var start = s.Feet;
        double t = s.Host.LoopTime;
        // W is held for one second. The R format writes the times without loss, and the run of 1.2
        // seconds also covers the release.
        s.Host.UseInputScript($"{t:R} down W\n{t + 1:R} up W\n");
        s.Host.RunFor(1.2);
        float moved = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(s.Feet.X, 0, s.Feet.Z));
        Assert.InRange(moved, 3.5f, 5.5f);
    }

    [Fact]
    public void A_struck_block_is_gone_saved_at_the_next_tick_and_still_gone_after_a_restart()
    {
        // The folder lies outside the scene's own Root, which Dispose deletes, so the save
        // survives the first scene. The test therefore removes it itself at the end.
        string data = Path.Combine(Path.GetTempPath(), "blockhold-loop-" + Guid.NewGuid().ToString("N"));
        Vector3 cell;
        string chunkName;
        using (var s = new PlayerScene(data))
        {
            s.FlattenAround(2);
            var under = s.BlockUnderFeet();
            Assert.True(under.isSolid);
            // Position and name are taken now because the block and its chunk belong to the first
            // world; the second scene builds new objects and can only be asked by cell.
            cell = under.owner.chunk.Transform.Position + under.position;
            chunkName = under.owner.chunk.Name;
            s.LookStraightDown();
            s.Press("MouseLeft");
            Assert.False(World.instance!.GetWorldBlock(cell)!.isSolid, "the block looked at is struck away");
            Assert.Contains(s.Host.SoundsPlayed, p => p.Clip == "Strike" && p.Volume == 0.5f);
            s.Host.RunFor(3.5);
            // The run of 3.5 seconds takes in a save tick, but the writer may still have work
            // pending, so the file is looked for only once that is done.
            s.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
            Assert.True(File.Exists(Path.Combine(data, "Resources", $"Chunk_{chunkName}_10_1.bytes")), "the changed chunk is written at the next save tick");
        }
        using (var again = new PlayerScene(data))
        {
            Assert.False(World.instance!.GetWorldBlock(cell)!.isSolid, "the saved chunk comes back without the block");
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Placing_fills_the_cell_in_front_of_the_face_and_takes_the_chosen_kind()
    {
        using var s = new PlayerScene();
        s.FlattenAround(2);
        var under = s.BlockUnderFeet();
        var cell = under.owner.chunk.Transform.Position + under.position;
        s.LookStraightDown();
        s.Find<Game.Players.BlockInteraction>().SetBlockType(BlockType.DIAMOND);
        s.Press("MouseRight");
        // The view points straight down and hits the top face, so the new block belongs one cell
        // higher, which is the cell the player's feet are in.
        var placed = World.instance!.GetWorldBlock(cell + Vector3.UnitY)!;
        Assert.Equal(BlockType.DIAMOND, placed.bType);
        Assert.True(placed.owner.changed, "the chunk of the placed block is marked changed");
        Assert.True(World.instance!.GetWorldBlock(cell)!.isSolid, "the block that was hit stays");
    }
}
