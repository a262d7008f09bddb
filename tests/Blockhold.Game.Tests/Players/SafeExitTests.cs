/*
 * Runs the exit from a vehicle against four surroundings built out of blocks. The test levels a
 * patch round the first truck, shapes the blocks at its door or all round it, seats the player,
 * takes them out again and judges the place they were put. Fill does the building and Solid does
 * the probing, both through the static World, so the PlayerScene must exist before either is
 * called. The surroundings are built after the truck's position has been read, since every box is
 * measured from it.
 */
using System.Numerics;
using Blockhold.Engine.Vehicles;
using Blockhold.Game.Players;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Players;

/// <summary>Getting out of the truck wherever it stopped, in the real game scene on its blocks.</summary>
public class SafeExitTests
{
    /// <summary>
    /// The corners may come in any order, because each axis runs from the smaller rounded value to
    /// the larger, both ends included. A position with no block is skipped. The box stays aligned
    /// to the world's axes even when the corners come from a turned truck.
    /// </summary>
    private static void Fill(Vector3 from, Vector3 to, BlockType kind)
    {
        for (int x = (int)MathF.Round(MathF.Min(from.X, to.X)); x <= (int)MathF.Round(MathF.Max(from.X, to.X)); x++)
        {
            for (int y = (int)MathF.Round(MathF.Min(from.Y, to.Y)); y <= (int)MathF.Round(MathF.Max(from.Y, to.Y)); y++)
            {
                for (int z = (int)MathF.Round(MathF.Min(from.Z, to.Z)); z <= (int)MathF.Round(MathF.Max(from.Z, to.Z)); z++)
                {
                    World.instance!.GetWorldBlock(new Vector3(x, y, z))?.SetType(kind);
                }
            }
        }
        // One redraw after the last block covers the whole box, instead of one for each block set.
        foreach (var c in World.chunks!.Values) c.Redraw();
    }

    /// <summary>
    /// Blocks are centred on whole coordinates, so rounding finds the one that holds the point: y
    /// 16.7 belongs to block 17, which spans 16.5 to 17.5. A place with no block counts as not
    /// solid.
    /// </summary>
    private static bool Solid(Vector3 p) => World.instance!.GetWorldBlock(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))) is { isSolid: true };

    [Theory]
    [InlineData("clear")]
    [InlineData("wall at the door")]
    [InlineData("pit at the door")]
    [InlineData("walled in")]
    public void Getting_out_puts_the_player_on_free_ground_beside_the_vehicle(string around)
    {
        using var s = new PlayerScene();
        var drive = s.Find<DriveVehicle>();
        var truck = drive.vehiclesData!.vehicles[0];
        var controller = truck.GetComponent<VehicleController>()!;
        s.Host.StepFrames(5);
        var t = truck.Transform;
        // The layer whose top the truck stands on: at height 16.5 this gives block 16, whose top
        // face is at 16.5.
        float ground = MathF.Round(t.Position.Y - 0.5f);
        // a clear patch round the truck first, level with its wheels
        Fill(t.TransformPoint(new Vector3(-6, 0, -7)) with { Y = ground }, t.TransformPoint(new Vector3(6, 0, 7)) with { Y = ground }, BlockType.STONE);
        Fill(t.TransformPoint(new Vector3(-6, 0, -7)) with { Y = ground + 1 }, t.TransformPoint(new Vector3(6, 0, 7)) with { Y = ground + 5 }, BlockType.AIR);
        var door = truck.getInTransform!.Position;
        switch (around)
        {
            case "wall at the door":
                Fill((door + new Vector3(-1, 0, -1)) with { Y = ground + 1 }, (door + new Vector3(1, 0, 1)) with { Y = ground + 3 }, BlockType.STONE);
                break;
            case "pit at the door":
                // Four layers go, from ground - 3 up to ground, so a player put at the door would
                // have nothing underfoot.
                Fill((door + new Vector3(-1, 0, -1)) with { Y = ground - 3 }, (door + new Vector3(1, 0, 1)) with { Y = ground }, BlockType.AIR);
                break;
            case "walled in":
                Fill(t.TransformPoint(new Vector3(-6, 0, -7)) with { Y = ground + 1 }, t.TransformPoint(new Vector3(6, 0, 7)) with { Y = ground + 3 }, BlockType.STONE);
                // Carving must follow the filling, or the stone would bury the truck as well. The
                // walls reach ground + 3 and the cleared air ground + 5, which leaves room above
                // the roof.
                Fill(t.TransformPoint(new Vector3(-1, 0, -2)) with { Y = ground + 1 }, t.TransformPoint(new Vector3(1, 0, 2)) with { Y = ground + 3 }, BlockType.AIR);
                break;
        }
        s.Host.StepFrame();

        drive.GetInVehicle(truck);
        s.Host.StepFrames(3);
        drive.GetOutVehicle();
        // Read before another frame runs, so this is the place the exit chose and not where a fall
        // or a push took the player later.
        var feet = drive.Transform.Position;

        if (around == "clear") Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(door.X, door.Z)) < 1e-3f, "with room at the door the player gets out there");
        // Probes the four edges of a body 0.6 wide, in steps of 0.4 from 0.2 above the feet.
        // Starting above zero keeps the floor block itself from counting as a hit.
        for (float y = 0.2f; y < 1.8f; y += 0.4f)
        {
            foreach (var (dx, dz) in new[] { (-0.3f, -0.3f), (0.3f, -0.3f), (-0.3f, 0.3f), (0.3f, 0.3f) })
            {
                Assert.False(Solid(feet + new Vector3(dx, y, dz)), $"{around}: the body at {feet} is inside a block");
            }
        }
        var local = t.InverseTransformPoint(feet);
        var half = controller.size * 0.5f;
        // In the truck's own space, being outside its box on one axis is enough. Z is measured
        // from the box's centre, which may lie off the truck's origin.
        bool beside = MathF.Abs(local.X) > half.X || MathF.Abs(local.Z - controller.center.Z) > half.Z;
        if (around == "walled in")
        {
            Assert.True(local.Y >= controller.size.Y - 0.1f, $"walled in, the player climbs out onto the roof ({local})");
        }
        else
        {
            Assert.True(beside, $"{around}: the player is not under the truck ({local})");
            Assert.True(Solid(feet - new Vector3(0, 0.5f, 0)), $"{around}: a block underfoot at {feet}");
            // Allows one block up or down with a little slack; the floor of the pit is about four
            // lower and would fail.
            Assert.True(MathF.Abs(feet.Y - t.Position.Y) <= 1.05f, $"{around}: level with the truck, not down a pit ({feet.Y} against {t.Position.Y})");
        }
    }
}
