/*
 * Checks how arguments become options or a refusal, both through `CommandLine.Parse` and through
 * `Launcher.Run` with its output captured. `Parse` has three outcomes here: an options object,
 * null when help is asked for, and a `CommandLineException` whose message gives the reason.
 * `Describe` turns options into one line of text, so that a row of `Good` can state the whole
 * result. The launcher tests check what the caller of the program gets: the exit code, and which
 * of the two streams the text goes to.
 */
namespace Blockhold.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows mix `--name value` with `--name=value` and expect the same reading. They also fix
    /// smaller rules: a seed may start with a minus sign, mode and kind are read in either case,
    /// the ads address loses its outer spaces, and the kind may stand before the world it belongs
    /// to. The view distances 32 and 512 are the two ends of the range and are accepted.
    /// </summary>
    public static TheoryData<string[], string> Good => new()
    {
        { Array.Empty<string>(), "window, no limit" },
        { new[] { "--headless", "--seconds", "5" }, "headless 5" },
        { new[] { "--seconds=2.5", "--seed", "-12" }, "window 2.5 seed -12" },
        { new[] { "--data-dir", "d", "--report", "r.json", "--screenshot", "s.png" }, "window dir d report r.json shot s.png" },
        { new[] { "--input-script", "in.txt", "--mode", "FREE" }, "window script in.txt mode free" },
        { new[] { "--mode", "survival", "--seconds", "1" }, "window 1 mode survival" },
        { new[] { "--mode=object", "--seconds", "1" }, "window 1 mode object" },
        { new[] { "--designer", "--level-dir", "content/Resources", "--seconds", "1" }, "window 1 designer level content/Resources" },
        { new[] { "--designer", "--mode", "free", "--seconds", "1" }, "window 1 mode free designer" },
        { new[] { "--ads-config", " https://example.test/FOLDER_NAME/data.json ", "--seconds", "1" }, "window 1 ads https://example.test/FOLDER_NAME/data.json" },
        { new[] { "--ads-demo", "--headless", "--seconds", "1" }, "headless 1 ads demo" },
        { new[] { "--world", "../Höhle 🏔", "--world-seed=-7", "--seconds", "1" }, "window 1 world ../Höhle 🏔 world seed -7" },
        { new[] { "--world", "E", "--world-kind", "Endless", "--view-distance", "512", "--headless" }, "headless world E kind Endless view 512" },
        { new[] { "--world-kind=classic", "--world", "C", "--view-distance=32" }, "window world C kind Classic view 32" },
    };

    /// <summary>
    /// Writes the options that are set, in a fixed order that does not depend on the order of the
    /// arguments. An option added to the program has to be added here too, or a row cannot show
    /// that it was set by mistake.
    /// </summary>
    private static string Describe(CommandLineOptions o)
    {
        var parts = new List<string> { o.Headless ? "headless" : "window" };
        // The invariant culture keeps 2.5 as "2.5" on a machine that writes a decimal comma. With
        // no time given, "no limit" is added just when data folder, seed, script and world are
        // missing too, which is why the `--data-dir` row expects no such words.
        if (o.Seconds is double s) parts.Add(s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (o.DataDir is null && o.Seed is null && o.InputScript is null && o.World is null) parts.Add("no limit");
        if (o.Seed is int seed) parts.Add($"seed {seed}");
        if (o.DataDir is not null) parts.Add($"dir {o.DataDir}");
        if (o.Report is not null) parts.Add($"report {o.Report}");
        if (o.Screenshot is not null) parts.Add($"shot {o.Screenshot}");
        if (o.InputScript is not null) parts.Add($"script {o.InputScript}");
        if (o.Mode is not null) parts.Add($"mode {o.Mode}");
        if (o.Designer) parts.Add("designer");
        if (o.LevelDir is not null) parts.Add($"level {o.LevelDir}");
        if (o.AdsConfig is not null) parts.Add($"ads {o.AdsConfig}");
        if (o.AdsDemo) parts.Add("ads demo");
        if (o.World is not null) parts.Add($"world {o.World}");
        if (o.WorldSeed is int ws) parts.Add($"world seed {ws}");
        // The kind is printed by its enum name, so the argument `classic` is expected back as
        // "Classic", while the mode is text and comes back in lower case.
        if (o.WorldKind is { } kind) parts.Add($"kind {kind}");
        if (o.ViewDistance is int view) parts.Add($"view {view}");
        // Joining with spaces gives "window no limit"; the comma is put in afterwards to match the
        // row for an empty command line.
        return string.Join(' ', parts).Replace("window no limit", "window, no limit", StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_command_lines_are_read_into_options(string[] args, string expected)
    {
        var options = CommandLine.Parse(args);
        // Null would mean that help was asked for, so it is ruled out before the options are
        // described.
        Assert.NotNull(options);
        Assert.Equal(expected, Describe(options!));
    }

    /// <summary>
    /// Each row is a whole command line, split at its spaces. Help stands alone, after an option
    /// with its value, and after a flag, and gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--seconds 5 -h")]
    [InlineData("--headless -?")]
    public void Help_is_asked_for_wherever_it_stands(string args) => Assert.Null(CommandLine.Parse(args.Split(' ')));

    /// <summary>
    /// Each reason is a part of the message, not the whole of it. The rows 31 and 513 lie one step
    /// outside the view distance range, and 99999999999 is too large for a 32-bit integer, so it
    /// must be refused like a word and not wrap round. An option name is not taken as the value of
    /// the option before it, and a repeated option is an error, so the last one does not quietly
    /// win.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds", "--headless" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds", "abc" }, "not 'abc'")]
    [InlineData(new[] { "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--seconds", "-3" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "not 'NaN'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--mode", "hard" }, "--mode must be one of free, survival, object, not 'hard'")]
    [InlineData(new[] { "--designer", "--mode", "survival" }, "--designer builds in free mode, so it cannot go with --mode survival")]
    [InlineData(new[] { "--designer=yes" }, "--designer takes no value")]
    [InlineData(new[] { "--level-dir", " " }, "--level-dir needs a path")]
    [InlineData(new[] { "--level-dir" }, "--level-dir needs a value")]
    [InlineData(new[] { "--ads-config", "ftp://example.test/data.json" }, "--ads-config needs an http or https address")]
    [InlineData(new[] { "--ads-config", "file:///etc/passwd" }, "--ads-config needs an http or https address")]
    [InlineData(new[] { "--ads-config", "example.test/data.json" }, "--ads-config needs an http or https address")]
    [InlineData(new[] { "--ads-demo", "--ads-config", "https://example.test/d.json" }, "--ads-demo serves its own configuration, so it cannot go with --ads-config")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--world-seed", "7" }, "--world-seed is the seed of a new world, so it needs --world NAME")]
    [InlineData(new[] { "--world", "W", "--world-seed", "x" }, "--world-seed needs a whole number")]
    [InlineData(new[] { "--world", "   " }, "--world: A name of only spaces is no name")]
    [InlineData(new[] { "--world-kind", "endless" }, "--world-kind is the kind of a new world, so it needs --world NAME")]
    [InlineData(new[] { "--world", "W", "--world-kind", "round" }, "--world-kind must be classic or endless, not 'round'")]
    [InlineData(new[] { "--world", "W", "--world-kind", "" }, "--world-kind must be classic or endless")]
    [InlineData(new[] { "--view-distance", "31" }, "--view-distance needs a whole number of blocks from 32 to 512, not '31'")]
    [InlineData(new[] { "--view-distance", "513" }, "from 32 to 512, not '513'")]
    [InlineData(new[] { "--view-distance", "192.5" }, "not '192.5'")]
    [InlineData(new[] { "--view-distance", "-64" }, "not '-64'")]
    [InlineData(new[] { "--view-distance=+64" }, "not '+64'")]
    [InlineData(new[] { "--view-distance", "99999999999" }, "not '99999999999'")]
    [InlineData(new[] { "--replay", "r.txt", "--view-distance", "64" }, "cannot go with --view-distance")]
    [InlineData(new[] { "--designer", "--level-dir", "l", "--world", "W" }, "cannot go with --world")]
    [InlineData(new[] { "--world", "tab\there" }, "--world: A name cannot hold control characters")]
    [InlineData(new[] { "--report", "" }, "--report needs a path")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "cannot go with --headless")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        // `Assert.Throws` wants exactly this type, so a `FormatException` or `OverflowException`
        // escaping from number parsing fails the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The reasons are shorter here because the wording is checked above; these rows check that the
    /// launcher turns the exception into an exit code and a message. The second ads row has an
    /// address of an allowed scheme, so its refusal comes from the clash with the demo.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    [InlineData(new[] { "--seconds", "x" }, "--seconds")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "--screenshot")]
    [InlineData(new[] { "--ads-demo", "--ads-config=http://127.0.0.1:1/d.json" }, "--ads-demo")]
    [InlineData(new[] { "--ads-config", "javascript:alert(1)" }, "--ads-config")]
    [InlineData(new[] { "--mode", "survival", "--designer" }, "--designer")]
    public void A_bad_command_line_exits_with_code_2_and_says_why_on_stderr(string[] args, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        // Besides the reason, the message has to point the user to the help.
        Assert.Contains("--help", stderr.ToString(), StringComparison.Ordinal);
        // Errors stay off stdout, so a script that reads the output does not take them for a
        // result.
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(new[] { "--help" }, stdout, new StringWriter()));
        // The names include their value placeholders, so renaming `N` or `DIR` in the help fails
        // as well. The list is kept by hand: a new option is checked once it is added here.
        // `serve-config` is a command with options of its own, so it stands without dashes.
        foreach (var name in new[]
                 {
                     "--headless", "--seconds N", "--data-dir DIR", "--seed N", "--screenshot FILE", "--report FILE", "--input-script FILE", "--mode MODE",
                     "--designer", "--level-dir DIR", "--ads-config URL", "--ads-demo", "--world-kind KIND", "--view-distance N", "--help", "serve-config [--port N] [--root DIR]",
                 })
        {
            Assert.Contains(name, stdout.ToString(), StringComparison.Ordinal);
        }
    }
}
