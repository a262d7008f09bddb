/*
 * Checks how web addresses and folders are handed to the system's opener, and what is refused
 * first. ProcessUrlOpener is run against a real script and against a missing command, while the
 * refusal tests put a recording opener behind LinkOpener and look at what reached it. A refused or
 * failed web address must give false and exactly one log line.
 */
using Blockhold.Engine.Platform;

namespace Blockhold.Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("blockhold-open-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The cases hold percent escapes, text shaped like an option, and a command substitution with
    /// a semicolon, which a shell would act on if it parsed the address.
    /// </summary>
    [Theory]
    [InlineData("https://store.blockhold.example/store/apps/details?id=a%26b%20c")]
    [InlineData("https://store.blockhold.example/store/apps/details?id=--help")]
    [InlineData("https://store.blockhold.example/x?id=$(touch%20pwned);echo")]
    public void The_address_reaches_the_opener_as_one_argument_and_no_shell_reads_it(string url)
    {
        // The script needs /bin/sh, so on Windows the case passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // a stand-in opener that writes down each argument it gets, one per line
        string script = Path.Combine(folder, "opener.sh");
        string record = Path.Combine(folder, "args.txt");
        // The arguments are collected in a .part file that is renamed at the end, so once the
        // record exists it is complete.
        File.WriteAllText(script, $"for a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}.part'; done\nmv '{record}.part' '{record}'\n");

        // started through the shell binary so a temporary folder mounted without exec rights does not matter
        Assert.True(new ProcessUrlOpener("/bin/sh", script).Open(url, out string? error), error);

        // The script runs in its own process and may still be busy when Open returns, so the test
        // polls for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), 10_000), "the opener ran");
        // exactly one argument, exactly as given: nothing in it was split or expanded
        Assert.Equal([url], File.ReadAllLines(record));
    }

    [Fact]
    public void No_opener_installed_means_false_and_one_log_line_through_the_link_opener()
    {
        var host = new HeadlessHost();
        var links = host.Runtime.Service<LinkOpener>();
        links.Opener = new ProcessUrlOpener("blockhold-no-such-opener");

        Assert.False(links.Open("https://store.blockhold.example/store/apps/details?id=x"));
        Assert.Single(host.LogLines);
        Assert.Contains("blockhold-no-such-opener", host.LogLines[0]);
    }

    [Theory]
    [InlineData("http://store.blockhold.example/?id=x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https://a b.example/")]
    [InlineData("https://user:pw@store.blockhold.example/")]
    [InlineData("https://store.blockhold.example/\n--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_plain_https_addresses_are_handed_on(string? url)
    {
        var host = new HeadlessHost();
        var opener = new HeadlessUrlOpener();
        host.Runtime.Service<LinkOpener>().Opener = opener;

        Assert.False(host.Runtime.Service<LinkOpener>().Open(url), $"'{url}' must be refused");
        // The refusal has to come before the opener is called, not from the opener itself.
        Assert.Empty(opener.Opened);
        Assert.Single(host.LogLines);
    }

    [Fact]
    public void Only_an_existing_folder_with_a_full_path_is_opened_and_it_goes_as_it_is()
    {
        var host = new HeadlessHost();
        var opener = new HeadlessUrlOpener();
        var links = host.Runtime.Service<LinkOpener>();
        links.Opener = opener;
        Assert.True(links.OpenFolder(folder));
        foreach (var bad in new[] { "relative/dir", Path.Combine(folder, "missing"), folder + "\n--help", "", null })
        {
            Assert.False(links.OpenFolder(bad), $"'{bad}' should be refused");
        }
        // The one good folder was opened before the bad paths were tried, so a list with just that
        // entry shows that none of them got through.
        Assert.Equal([folder], opener.Opened);
    }
}
