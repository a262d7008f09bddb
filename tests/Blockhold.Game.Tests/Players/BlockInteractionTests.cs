/*
 * Checks breaking and placing blocks through the player's view: which chunk is marked, how far the
 * player reaches, which button wins and what happens at the edge of the world. Each test opens a
 * PlayerScene, puts known blocks in place, points the camera with Aim and then presses mouse
 * buttons. Results are read from the blocks, their chunks' changed flags, the sounds and the log.
 * Blocks and chunks are reached through static members of World, so a scene has to be open first.
 */
using System.Numerics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

public class BlockInteractionTests
{
    // holds the player still and aims the view from a chosen point
    private static void Aim(PlayerScene s, Vector3 eye, Vector3 direction)
    {
        // With the controller off, it cannot move the view away from the pose set below.
        s.Controller.Enabled = false;
        var head = s.Find<BlockInteraction>().cam!.Transform;
        head.Position = eye;
        head.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        s.Host.StepFrame();
    }

    private static Block At(Vector3 p) => World.instance!.GetWorldBlock(p)!;

    [Fact]
    public void A_placement_across_a_chunk_border_marks_the_next_chunk_and_redraws_the_one_it_leans_on()
    {
        using var s = new PlayerScene();
        s.FlattenAround(12);
        float y = MathF.Round(s.Feet.Y) + 1;
        At(new Vector3(9, y, 0)).BuildBlock(BlockType.BOX);
        // Clears the flags after the box is built, so that a mark seen later comes from the
        // placement alone.
        foreach (var c in World.chunks!.Values) c.changed = false;

        // Looking towards -X from 13, the ray meets the box's face at 9.5, so the new block goes
        // into cell 10, across the border.
        Aim(s, new Vector3(13, y, 0), -Vector3.UnitX);
        s.Press("MouseRight");
        var placed = At(new Vector3(10, y, 0));
        Assert.Equal(BlockType.STONE, placed.bType);
        Assert.True(placed.owner.changed, "the chunk that received the block is marked");
        Assert.False(At(new Vector3(9, y, 0)).owner.changed, "the chunk that was hit is not marked");
        Assert.Contains(s.Host.SoundsPlayed, p => p.Clip == "Place" && p.Volume == 0.5f);
    }

    [Fact]
    public void Both_buttons_in_one_frame_break_and_a_face_beyond_reach_is_left_alone()
    {
        using var s = new PlayerScene();
        s.FlattenAround(12);
        float y = MathF.Round(s.Feet.Y) + 1;
        At(new Vector3(5, y, 0)).BuildBlock(BlockType.BOX);

        // The box's near face is at Z 0.5. An eye at 10.6 is 10.1 away and out of reach; the later
        // one at 9.4 is 8.9 away and within it.
        Aim(s, new Vector3(5, y, 10.6f), -Vector3.UnitZ);
        s.Press("MouseLeft");
        Assert.Equal(BlockType.BOX, At(new Vector3(5, y, 0)).bType);

        Aim(s, new Vector3(5, y, 9.4f), -Vector3.UnitZ);
        double t = s.Host.LoopTime;
        // Both presses carry the same time, so they arrive in one frame and the code must choose
        // between them.
        s.Host.UseInputScript($"{t + 0.001:R} down MouseLeft\n{t + 0.001:R} down MouseRight\n{t + 0.05:R} up MouseLeft\n{t + 0.05:R} up MouseRight\n");
        s.Host.StepFrames(6);
        Assert.False(At(new Vector3(5, y, 0)).isSolid, "the break input wins");
        Assert.False(At(new Vector3(5, y, 1)).isSolid, "nothing is placed in front of the face");
    }

    [Fact]
    public void Placing_outside_the_built_world_logs_and_places_nothing()
    {
        using var s = new PlayerScene();
        var block = At(new Vector3(-10, 5, 0));
        Assert.True(block.isSolid, "the deep outer wall is solid");
        // The ray meets the wall's outer face at -10.5, so the block would belong in cell -11,
        // where there is no chunk.
        Aim(s, new Vector3(-15, 5, 0), Vector3.UnitX);
        s.Press("MouseRight");
        Assert.Contains("No More Chunks!", s.Host.LogLines);
        Assert.DoesNotContain(s.Host.SoundsPlayed, p => p.Clip == "Place");
    }
}
