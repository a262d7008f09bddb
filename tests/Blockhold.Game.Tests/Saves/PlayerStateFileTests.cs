/*
 * Checks the player's state file from both sides: what ToBytes writes must come back through
 * Parse, and unsound input must give null with a reason. Sample supplies one filled-in state,
 * which the round trip compares field by field and Refused damages in one place for each row. The
 * last two tests go through Read with real paths in a temporary folder, which each deletes whether
 * or not it passes.
 */
using System.Numerics;
using System.Text;
using Blockhold.Game.Saves;

namespace Blockhold.Game.Tests.Saves;

public class PlayerStateFileTests
{
    /// <summary>
    /// Several values here are also search text in Refused (12.25, 62.5, 23 and "Grass"), so
    /// changing one means changing the matching row. Each call builds a new state, which lets the
    /// round trip compare against an untouched copy.
    /// </summary>
    private static PlayerState Sample() => new()
    {
        Position = new Vector3(12.25f, 17f, -3.5f),
        Yaw = 135.5f,
        Pitch = -20f,
        Health = 62.5f,
        ItemBar = ["Grass", "Sword", "Axe"],
        MainInventory = ["Hay", "Apple"],
        ChosenSlot = 1,
        Weapon = "Sword",
        Hour = 23,
        Vehicles = [new VehicleState("Truck", new Vector3(4, 16, 1), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0))],
    };

    [Fact]
    public void A_state_comes_back_as_it_was_written()
    {
        // The problem text becomes the failure message of the next assertion, so a refused state
        // says why.
        var back = PlayerStateFile.Parse(PlayerStateFile.ToBytes(Sample()), out string problem);
        Assert.True(back is not null, problem);
        var s = Sample();
        Assert.Equal(s.Position, back!.Position);
        Assert.Equal((s.Yaw, s.Pitch, s.Health, s.ChosenSlot, s.Weapon, s.Hour, s.GameOver), (back.Yaw, back.Pitch, back.Health, back.ChosenSlot, back.Weapon, back.Hour, back.GameOver));
        Assert.Equal(s.ItemBar, back.ItemBar);
        Assert.Equal(s.MainInventory, back.MainInventory);
        var v = Assert.Single(back.Vehicles);
        Assert.Equal("Truck", v.Name);
        Assert.Equal(s.Vehicles[0].Position, v.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows roughly 1.6 degrees of rounding.
        Assert.True(Quaternion.Dot(s.Vehicles[0].Rotation, v.Rotation) > 0.9999f, "the vehicle's rotation should come back");
    }

    /// <summary>
    /// Rows start from text the writer really produced, so each refusal comes from its single
    /// change. Replace leaves the text alone when it finds nothing, so the spacing in the search
    /// strings must match the writer's layout; otherwise the state would parse and the row would
    /// fail. The value 1e30 still fits a float, so that row is about range and not overflow. The
    /// last row asks for no particular wording.
    /// </summary>
    public static TheoryData<string, string> Refused()
    {
        string good = Encoding.UTF8.GetString(PlayerStateFile.ToBytes(Sample()));
        return new TheoryData<string, string>
        {
            { good[..(good.Length / 2)], "not sound JSON" },
            { "\u0001\u0002garbage", "not sound JSON" },
            { "[1, 2, 3]", "not a JSON object" },
            { "{}", "format version" },
            { good.Replace("\"formatVersion\": 1", "\"formatVersion\": 99"), "newer" },
            { good.Replace("\"health\": 62.5", "\"health\": \"lots\""), "health" },
            { good.Replace("\"hour\": 23", "\"hour\": 99"), "hour" },
            { good.Replace("12.25", "1e30"), "position" },
            { good.Replace("\"Grass\"", "7"), "itemBar" },
            { good.Replace("\"Grass\"", "\"\\ud800\""), "" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_state_that_is_not_sound_is_refused_with_the_reason(string text, string reason)
    {
        Assert.Null(PlayerStateFile.Parse(Encoding.UTF8.GetBytes(text), out string problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_file_too_large_or_a_folder_in_its_place_is_refused_unread()
    {
        string dir = Path.Combine(Path.GetTempPath(), "blockhold-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string big = Path.Combine(dir, "big.json");
            // These 307,200 zero bytes are not JSON either, so a reason that speaks of size shows
            // the length was judged before the content.
            File.WriteAllBytes(big, new byte[300 * 1024]);
            Assert.Null(PlayerStateFile.Read(big, out string problem));
            Assert.Contains("more than", problem);
            // The folder carries the state file's own name, so the path looks right and just its
            // kind is wrong.
            string folder = Path.Combine(dir, PlayerStateFile.FileName);
            Directory.CreateDirectory(folder);
            Assert.Null(PlayerStateFile.Read(folder, out problem));
            Assert.Contains("folder", problem);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<string> Hostile => new(Blockhold.Tests.Shared.HostileFiles.All);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_not_a_regular_file_of_a_sane_size_is_refused_unread_and_without_blocking(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("blockhold-state-").FullName;
        try
        {
            string path = Path.Combine(dir, PlayerStateFile.FileName);
            Blockhold.Tests.Shared.HostileFiles.Make(kind, path, 300 * 1024);
            // Needs a starting value, because the compiler cannot see that the lambda below
            // assigns it.
            string problem = "";
            // The read runs inside the helper, so a path that would hang the reader fails the test
            // instead of stalling the run.
            Assert.Null(Blockhold.Tests.Shared.HostileFiles.WithoutBlocking(() => PlayerStateFile.Read(path, out problem), kind));
            Assert.NotEqual("", problem);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
