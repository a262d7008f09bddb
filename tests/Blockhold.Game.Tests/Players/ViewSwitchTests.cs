/*
 * Drives the view toggle, the orbit camera, the item bar and the block outline together in a
 * PlayerScene, with scripted input where timing matters. The first test goes from the eyes to the
 * orbit view and back twice, comparing the chosen slot, the camera's place and the figure's
 * visibility at each stage. The second follows the outline through getting into and out of a
 * truck. Stages build on each other, since the slot and the zoom read early on are what later
 * checks compare with.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Game.Inventories;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

/// <summary>What each view shows and what the wheel and the outline do in it, in the real game scene.</summary>
public class ViewSwitchTests
{
    /// <summary>
    /// Searches the column from the top of the world down, so an overhang counts as ground too. The
    /// half added to y gives the top face of a block centred on y. An empty column returns the
    /// lowest float, which makes the height above it huge and keeps it from becoming the minimum.
    /// </summary>
    private static float GroundTop(Vector3 at)
    {
        for (int y = World.columnHeight * World.chunkSize - 1; y >= 0; y--)
        {
            if (World.instance!.GetWorldBlock(new Vector3(MathF.Round(at.X), y, MathF.Round(at.Z))) is { isSolid: true }) return y + 0.5f;
        }
        return float.MinValue;
    }

    [Fact]
    public void In_the_orbit_view_the_wheel_only_zooms_the_player_has_a_figure_and_the_camera_stays_above_the_blocks()
    {
        using var s = new PlayerScene();
        // a wall two steps behind the player, higher than the first place the orbit camera would take
        var facing = s.Controller.Transform.Forward with { Y = 0 };
        // Dropping Y shortens the vector when the player looks up or down, and the wall would then
        // stand nearer than two units.
        facing = Vector3.Normalize(facing);
        // A quarter turn on the level: facing (0, 0, 1) gives side (1, 0, 0).
        var side = new Vector3(facing.Z, 0, -facing.X);
        // Seven blocks wide and five high, centred behind the player. The half added to the height
        // lifts the point from the top face underfoot to the middle of the first layer above it.
        for (int a = -3; a <= 3; a++)
        {
            for (int h = 0; h <= 4; h++)
            {
                var at = s.Feet - facing * 2f + side * a + new Vector3(0, h + 0.5f, 0);
                World.instance!.GetWorldBlock(new Vector3(MathF.Round(at.X), MathF.Round(at.Y), MathF.Round(at.Z)))?.SetType(BlockType.STONE);
            }
        }
        foreach (var c in World.chunks!.Values) c.Redraw();
        s.Host.StepFrames(2);
        var hud = s.Find<HudControls>();
        var toggle = s.Find<ViewToggle>();
        var figure = toggle.body!;
        Assert.False(figure.ActiveSelf, "from the eyes the figure would fill the view");
        // Each script line is a time and an action. The small offset puts the action just after
        // the present moment, so the next frames pick it up.
        s.Host.UseInputScript($"{s.Host.LoopTime + 0.001:R} wheel -1\n");
        s.Host.StepFrames(2);
        int slot = hud.SelectedSlot;
        // A real selection is needed here, or the later check that the wheel left it alone would
        // prove nothing.
        Assert.NotEqual(-1, slot);

        s.Press("V");
        Assert.True(toggle.OrbitOn);
        Assert.True(figure.ActiveInHierarchy, "the orbit view shows the player");
        var orbit = toggle.orbitCamera!.GetComponent<CameraController>()!;
        s.Host.StepFrame();
        var toFigure = figure.Transform.Position + new Vector3(0, 1, 0) - orbit.Transform.Position;
        // A dot product above 0.95 means the camera points within about 18 degrees of a spot one
        // unit above the figure's origin.
        Assert.True(Vector3.Dot(Vector3.Normalize(toFigure), orbit.Transform.Forward) > 0.95f && toFigure.Length() > 2f,
            "the orbit view opens looking at the figure from a few steps away, not from inside it");
        // The ray ends half a unit short of that spot.
        Assert.False(PhysicsSpace.Raycast(orbit.Transform.Position, Vector3.Normalize(toFigure), toFigure.Length() - 0.5f),
            "nothing stands between the camera and the figure");
        float before = orbit.desiredDistance;
        double t = s.Host.LoopTime;
        // orbit up so the camera swings below its pivot, and zoom all the way out
        s.Host.UseInputScript($"{t + 0.001:R} down MouseLeft\n{t + 0.001:R} down LeftAlt\n{t + 0.02:R} move 0 -600\n{t + 0.05:R} wheel -200\n"
            + $"{t + 0.3:R} up MouseLeft\n{t + 0.3:R} up LeftAlt\n");
        float lowest = float.MaxValue;
        // The height is taken on every frame of the swing, so a brief dip into the ground is
        // caught even if the camera ends up clear of it.
        for (int i = 0; i < 180; i++)
        {
            s.Host.StepFrame();
            var p = orbit.Transform.Position;
            lowest = MathF.Min(lowest, p.Y - GroundTop(p));
        }
        // The script turned the wheel by 200 during the orbit, yet the slot is the one chosen from
        // the eyes.
        Assert.Equal(slot, hud.SelectedSlot);
        Assert.True(orbit.desiredDistance > before, "the wheel zoomed out");
        Assert.True(orbit.yDeg < -30, "the camera looks up from below its pivot");
        Assert.True(lowest >= orbit.clearance - 1e-3f, $"the camera went {lowest:F2} above the blocks under it");

        s.Press("V");
        Assert.False(figure.ActiveSelf);

        // walked on, the orbit view opens round the player again, with one pivot
        s.Controller.Transform.Position += side * 3f;
        s.Host.StepFrames(30);
        s.Press("V");
        s.Host.StepFrame();
        toFigure = figure.Transform.Position + new Vector3(0, 1, 0) - orbit.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toFigure), orbit.Transform.Forward) > 0.95f && toFigure.Length() < 8f, "the orbit view follows the player");
        // Opening the view a second time must leave one live pivot; objects already removed do not
        // count.
        Assert.Single(s.Controller.SceneObject.Scene.AllObjects(), o => o.Name == "Fake Cam Target" && !o.IsRemoved);
        s.Press("V");
        s.Host.UseInputScript($"{s.Host.LoopTime + 0.001:R} wheel -1\n");
        s.Host.StepFrames(2);
        // The same single notch moves the slot again from the eyes, which shows that the orbit
        // view was what held it still.
        Assert.NotEqual(slot, hud.SelectedSlot);
    }

    [Fact]
    public void The_block_outline_goes_while_driving()
    {
        using var s = new PlayerScene();
        s.LookStraightDown();
        s.Host.StepFrame();
        var outline = s.Find<BlockHighlight>().outline!;
        Assert.True(outline.ActiveSelf, "on foot the block under the feet is outlined");

        var drive = s.Find<DriveVehicle>();
        drive.GetInVehicle(drive.vehiclesData!.vehicles[0]);
        s.Host.StepFrames(3);
        Assert.False(outline.ActiveSelf);

        drive.GetOutVehicle();
        // The outline depends on where the player looks, so the view is aimed down again after the
        // ride before it is checked.
        s.LookStraightDown();
        s.Host.StepFrames(2);
        Assert.True(outline.ActiveSelf, "on foot again, the outline is back");
    }
}
