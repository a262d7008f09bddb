/*
 * Turns the program's arguments into one CommandLineOptions, or stops at the first problem with a
 * CommandLineException whose message names it. Parse walks the arguments once, looks each name up
 * in the option table and lets the row's Apply check the text and store the result. Rules that
 * involve two options wait until the walk is over, so the order in which a player types them does
 * not matter. Usage builds its option list from the same table, which keeps the help in step with
 * what is accepted.
 */
using System.Globalization;
using System.Text;
using Blockhold.Engine.Net;
using Blockhold.Game.Saves;
using Blockhold.Game.Voxels;

namespace Blockhold.Desktop;

/// <summary>
/// Reads the command line. Each option is one row of <see cref="Options"/>: its name, the name of its value
/// (none for a switch), a line of help, and how it is read; a new option is a new row. Values are given as
/// <c>--name VALUE</c> or <c>--name=VALUE</c>.
/// </summary>
internal static class CommandLine
{
    public const string Program = "Blockhold";

    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// A null Value marks a switch: Parse then refuses any value and calls Apply with an empty
    /// string. Otherwise Value is only the placeholder shown in help and error messages. Apply does
    /// the checking too, so it may throw CommandLineException.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<CommandLineOptions, string> Apply);

    /// <summary>The modes <c>--mode</c> starts straight into.</summary>
    public static readonly string[] Modes = { "free", "survival", "object" };

    /// <summary>
    /// Must stay below Modes: static fields are set in textual order, and the --mode row joins
    /// Modes into its help while this table is being built. The order of the rows is the order in
    /// the help text.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--headless", null, "run without a window or sound device, in fixed steps of 1/60 s, as fast as it goes",
            (o, _) => o.Headless = true),
        new("--seconds", "N", "quit after N seconds of loop time (headless: round(N x 60) frames)",
            (o, v) => o.Seconds = Seconds(v)),
        new("--data-dir", "DIR", "keep saved chunks, settings and the log in DIR (default: the per-user data folder)",
            (o, v) => o.DataDir = Path("--data-dir", v)),
        new("--seed", "N", "seed the random source with the whole number N, to replay a run",
            (o, v) => o.Seed = Seed(v)),
        new("--screenshot", "FILE", "save a PNG of the last frame at FILE before quitting (window only)",
            (o, v) => o.Screenshot = Path("--screenshot", v)),
        new("--report", "FILE", "write the run's figures as a JSON object to FILE on quitting",
            (o, v) => o.Report = Path("--report", v)),
        new("--input-script", "FILE", "play the input events of FILE, one 'SECONDS ACTION ARGS' a line",
            (o, v) => o.InputScript = Path("--input-script", v)),
        new("--replay", "FILE", "play a recording made with F9 again, with its seed, mode and frames (in the window, or with --headless)",
            (o, v) => o.Replay = Path("--replay", v)),
        new("--mode", "MODE", "start the game scene straight away in MODE (" + string.Join(", ", Modes) + ") instead of the main menu",
            (o, v) => o.Mode = Mode(v)),
        new("--designer", null, "start the game scene with the level designer's flying camera, in free building",
            (o, _) => o.Designer = true),
        new("--level-dir", "DIR", "read and save chunk files in DIR (made if missing), in place of the saved and the shipped ones",
            (o, v) => o.LevelDir = Path("--level-dir", v)),
        new("--world", "NAME", "play the world called NAME, making it if there is none (default: the world played last)",
            (o, v) => o.World = WorldName(v)),
        new("--world-seed", "N", "make the new world of --world from the seed N (a world that exists keeps its own)",
            (o, v) => o.WorldSeed = WorldSeed(v)),
        new("--world-kind", "KIND", "make the new world of --world classic (an island built whole) or endless (goes on as you walk)",
            (o, v) => o.WorldKind = Kind(v)),
        new("--view-distance", "N", $"see N blocks far this run ({WorldShape.MinViewDistance} to {WorldShape.MaxViewDistance}), in place of the setting; not stored",
            (o, v) => o.ViewDistance = ViewDistance(v)),
        new("--ads-config", "URL", "fetch the advert configuration from URL (http or https)",
            (o, v) => o.AdsConfig = Url(v)),
        new("--ads-demo", null, "serve the shipped sample advert configuration on 127.0.0.1 and use it",
            (o, _) => o.AdsDemo = true),
    };

    /// <summary>Reads the arguments; null means the player asked for the help text.</summary>
    /// <exception cref="CommandLineException">An unknown option, a missing or bad value, or options that do not go together.</exception>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLineOptions();
        // Holds the names already met, after any '=' part is cut off, so "--seed=1 --seed 2" is
        // refused rather than the last one winning.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Help and version answer at once: options read so far are dropped and later arguments
            // are not looked at. A mistake earlier on the line still throws first. Neither is a
            // row of the table, so Usage adds their lines by hand.
            if (arg is "--help" or "-h" or "-?") return null;
            if (arg is "--version") return new CommandLineOptions { ShowVersion = true };
            // A value given as a separate argument never gets here, because the loop steps over it
            // when its option is read. What remains is a stray word or a single-dash argument.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new CommandLineException($"unexpected argument '{arg}'");
            }
            string name = arg;
            string? value = null;
            // Only the first '=' splits, so "--report=a=b.json" gives the value "a=b.json".
            // "--report=" gives an empty value, not null: it does not take the next argument, and
            // the option's own reader judges it.
            int eq = arg.IndexOf('=');
            if (eq >= 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var option = Find(name) ?? throw new CommandLineException($"unknown option '{name}'");
            if (!seen.Add(option.Name)) throw new CommandLineException($"{option.Name} is given more than once");
            if (option.Value is null)
            {
                // An empty value counts as well, so "--headless=" is refused.
                if (value is not null) throw new CommandLineException($"{option.Name} takes no value");
                option.Apply(result, "");
                continue;
            }
            if (value is null)
            {
                // A following argument that starts with two dashes is taken as the next option, so
                // "--seed --headless" reports a missing value. One dash is let through, which is
                // what makes "--seed -5" work. A value that itself begins with "--" has to be
                // written with '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.Value}");
                }
                // Moves the loop index onto the value, so that the next round starts after it.
                value = args[++i];
            }
            option.Apply(result, value);
        }
        if (result.Headless && result.Screenshot is not null)
        {
            throw new CommandLineException("--screenshot needs the window, so it cannot go with --headless");
        }
        if (result.AdsDemo && result.AdsConfig is not null)
        {
            throw new CommandLineException("--ads-demo serves its own configuration, so it cannot go with --ads-config");
        }
        if (result.Replay is not null)
        {
            // a replay is only the same run with the seed, the mode and the input it was recorded with
            foreach (var (given, name) in new[] { (result.InputScript is not null, "--input-script"), (result.Seed is not null, "--seed"), (result.Mode is not null, "--mode"), (result.Designer, "--designer"), (result.World is not null, "--world"), (result.WorldSeed is not null, "--world-seed"), (result.WorldKind is not null, "--world-kind"), (result.ViewDistance is not null, "--view-distance") })
            {
                if (given) throw new CommandLineException($"--replay plays the recording's own seed, mode and input, so it cannot go with {name}");
            }
        }
        // Mode returns the spelling used in Modes, so this plain comparison also lets "--mode
        // FREE" through.
        if (result.Designer && result.Mode is { } mode && mode != "free")
        {
            throw new CommandLineException($"--designer builds in free mode, so it cannot go with --mode {mode}");
        }
        if (result.LevelDir is not null && result.World is not null)
        {
            throw new CommandLineException("--level-dir keeps the chunks in its own folder, outside every world, so it cannot go with --world");
        }
        // Since --level-dir has already ruled out --world above, a world seed or kind cannot be
        // combined with --level-dir either.
        if (result.WorldSeed is not null && result.World is null)
        {
            throw new CommandLineException("--world-seed is the seed of a new world, so it needs --world NAME");
        }
        if (result.WorldKind is not null && result.World is null)
        {
            throw new CommandLineException("--world-kind is the kind of a new world, so it needs --world NAME");
        }
        return result;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(Program).AppendLine(" [options]");
        sb.Append("       ").Append(Program).Append(' ').Append(ServeConfigCommand.Name).AppendLine(" [--port N] [--root DIR]");
        sb.AppendLine();
        sb.AppendLine("With no options the game opens on its main menu in a window, as a player starts it.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // The longest left column sets the width for all rows. With "--input-script FILE" (19
        // characters) the help starts after 2 + 19 + 2 = 23 characters.
        int width = 0;
        foreach (var o in Options) width = Math.Max(width, Left(o).Length);
        foreach (var o in Options) sb.Append("  ").Append(Left(o).PadRight(width + 2)).AppendLine(o.Help);
        sb.Append("  ").Append("--version".PadRight(width + 2)).AppendLine("print the version and stop");
        sb.Append("  ").Append("--help".PadRight(width + 2)).AppendLine("show this text");
        sb.AppendLine();
        sb.AppendLine("Commands:");
        sb.Append("  ").Append(ServeConfigCommand.Name.PadRight(width + 2))
            .AppendLine("serve the advert configuration (content/remote or --root DIR) on 127.0.0.1 until Ctrl+C");
        sb.AppendLine();
        sb.AppendLine("An unknown option or a bad value exits with code 2.");
        return sb.ToString();
    }

    private static string Left(Option o) => o.Value is null ? o.Name : o.Name + " " + o.Value;

    /// <summary>
    /// Names match exactly, case included: "--Seed" finds nothing, and Parse reports it as unknown.
    /// </summary>
    private static Option? Find(string name)
    {
        foreach (var o in Options)
        {
            if (o.Name == name) return o;
        }
        return null;
    }

    private static double Seconds(string v)
    {
        // The invariant culture makes "0.5" read the same on every system. The finite test is
        // needed because NaN would pass both comparisons after it. The upper limit is ten million
        // seconds, about 115 days.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0 || s > 1e7)
        {
            throw new CommandLineException($"--seconds needs a number of seconds above 0, not '{v}'");
        }
        return s;
    }

    private static int Seed(string v)
    {
        // Only digits with an optional leading sign pass: spaces, separators and decimals fail,
        // and so does 2147483648, one past the largest int.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            throw new CommandLineException($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
        }
        return seed;
    }

    private static string WorldName(string v)
    {
        // Problem yields null for a usable name; otherwise its text becomes the error message.
        if (WorldNames.Problem(v) is { } problem) throw new CommandLineException($"--world: {problem}");
        return v;
    }

    private static int WorldSeed(string v)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            throw new CommandLineException($"--world-seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
        }
        return seed;
    }

    /// <summary>
    /// Lower-cased before the lookup, so "Endless" and "endless" mean the same.
    /// </summary>
    private static WorldKind Kind(string v) =>
        WorldStore.KindOf(v.ToLowerInvariant()) ?? throw new CommandLineException($"--world-kind must be classic or endless, not '{v}'");

    private static int ViewDistance(string v)
    {
        // NumberStyles.None takes digits alone, so even "+64" is refused. Both limits are
        // themselves allowed.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int blocks) || blocks < WorldShape.MinViewDistance || blocks > WorldShape.MaxViewDistance)
        {
            throw new CommandLineException($"--view-distance needs a whole number of blocks from {WorldShape.MinViewDistance} to {WorldShape.MaxViewDistance}, not '{v}'");
        }
        return blocks;
    }

    /// <summary>
    /// Checks only the text; whether the file or folder exists is not looked at. This method's name
    /// hides the Path class here, hence the full System.IO.Path below.
    /// </summary>
    private static string Path(string option, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"{option} needs a path, not an empty value");
        if (v.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0) throw new CommandLineException($"{option}: '{v}' is not a usable path");
        return v;
    }

    // the adverts fetch only http and https; anything else is refused before the window opens
    private static string Url(string v)
    {
        if (!Downloader.IsFetchable(v, out _)) throw new CommandLineException($"--ads-config needs an http or https address, not '{v}'");
        return v.Trim();
    }

    private static string Mode(string v)
    {
        foreach (var m in Modes)
        {
            // Returns the entry from Modes rather than the player's spelling, so later code can
            // compare modes exactly.
            if (string.Equals(m, v, StringComparison.OrdinalIgnoreCase)) return m;
        }
        throw new CommandLineException($"--mode must be one of {string.Join(", ", Modes)}, not '{v}'");
    }
}
