using System.Globalization;
using Blockhold.Engine;
using Blockhold.Engine.Core;
using Blockhold.Game.AI;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Players;

namespace Blockhold.Desktop;

/// <summary>
/// Where a run ended up, in a few figures: blocks changed, the player's health and place, the truck's health,
/// enemies spawned and alive. A recording notes them when it stops, and its replay must end on the same ones.
/// </summary>
internal static class StateFigures
{
    public static IReadOnlyList<(string name, double value)> Collect(Runtime runtime)
    {
        var report = runtime.Service<RunReport>();
        var list = new List<(string, double)>
        {
            ("blockEdits", Figure(report, "blockEdits")),
            ("enemiesSpawned", Figure(report, "enemiesSpawned")),
            ("enemiesAlive", Figure(report, "enemiesAlive")),
        };
        if (runtime.Find<PlayerHealth>() is { } health) list.Add(("playerHealth", health.CurrentHealth));
        if (runtime.Find<TruckHealth>() is { } truck) list.Add(("truckHealth", truck.CurrentHealth));
        if (Player.instance is { } player && player.IsAlive())
        {
            var p = player.Transform.Position;
            list.Add(("playerX", Math.Round(p.X, 3)));
            list.Add(("playerY", Math.Round(p.Y, 3)));
            list.Add(("playerZ", Math.Round(p.Z, 3)));
        }
        return list;
    }

    /// <summary>Puts the figures the report does not have yet into it: the health and place of the player, the truck's health.</summary>
    public static void Publish(Runtime runtime)
    {
        var report = runtime.Service<RunReport>();
        foreach (var (name, value) in Collect(runtime))
        {
            switch (name)
            {
                case "playerHealth" or "truckHealth": report.Set(name, value); break;
                case "playerX": report.Set("playerPosition", "x", value); break;
                case "playerY": report.Set("playerPosition", "y", value); break;
                case "playerZ": report.Set("playerPosition", "z", value); break;
            }
        }
    }

    /// <summary>"blockEdits 3 · playerHealth 80 · …", as a recording's last line notes them.</summary>
    public static string Format(IReadOnlyList<(string name, double value)> figures) =>
        string.Join(" · ", figures.Select(f => f.name + " " + f.value.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>Reads <see cref="Format"/>'s text back; pieces that are not a name and a number are skipped.</summary>
    public static List<(string name, double value)> Parse(string text)
    {
        var list = new List<(string, double)>();
        foreach (var piece in text.Split('·', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) list.Add((parts[0], v));
        }
        return list;
    }

    /// <summary>The figures that differ, as "playerHealth 80 (recorded 100)"; empty when the two runs agree.</summary>
    public static List<string> Differences(IReadOnlyList<(string name, double value)> recorded, IReadOnlyList<(string name, double value)> replayed)
    {
        var now = replayed.ToDictionary(f => f.name, f => f.value);
        var differences = new List<string>();
        foreach (var (name, value) in recorded)
        {
            if (!now.TryGetValue(name, out double v)) differences.Add($"{name} missing (recorded {value.ToString(CultureInfo.InvariantCulture)})");
            else if (v != value) differences.Add($"{name} {v.ToString(CultureInfo.InvariantCulture)} (recorded {value.ToString(CultureInfo.InvariantCulture)})");
        }
        return differences;
    }

    private static double Figure(RunReport report, string key) => report.TryGetNumber(key, out double v) ? v : 0;
}
