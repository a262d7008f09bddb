/*
 * Drives the Downloader against a local test web server and a headless host. Requests run in the
 * background in real time, while their results become visible only when a frame starts, so tests
 * step frames until a download reports that it is done. Each test gets its own server, host and
 * scene, which keeps the request and failure counts at zero to begin with. Failures are checked in
 * three places at once: on the download, in the log and in the run report.
 */
using System.Collections;
using Blockhold.Tests;
using Blockhold.Engine.Core;
using Blockhold.Engine.Net;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Net;

public sealed class DownloaderTests : IDisposable
{
    private static readonly DownloadLimits Config = DownloadLimits.Config;

    private readonly TestWebServer server = new();
    private readonly HeadlessHost host = new();

    public DownloaderTests() => host.LoadScene(0, "net", _ => { });

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Looked up anew on each use, so the tests count on the runtime handing back the same
    /// instance: Requests and Failures are read through a later lookup than the one that started
    /// the download.
    /// </summary>
    private Downloader Downloads => host.Runtime.Service<Downloader>();

    private Download Fetch(string url, DownloadLimits? limits = null)
    {
        var d = Downloads.GetText(url, limits ?? Config);
        // Steps until the result shows, and throws after 30 seconds if it does not.
        host.StepUntilDone(d);
        return d;
    }

    [Fact]
    public void A_document_arrives_whole_and_shows_on_a_frame_start()
    {
        // The document is sent with a byte order mark in front, which must be gone from the text
        // the caller reads.
        server.Text("/doc.json", "\uFEFF{\"a\":\"b\"}");
        var d = Downloads.GetText(server.Url("/doc.json"), Config);
        // the background may finish at any moment, but the result only shows when a frame starts
        Assert.True(SpinWait.SpinUntil(() => d.HasFinished, 10_000), "the request finishes in the background");
        // HasFinished tells that the background work is over, IsDone that a frame has published
        // the result. No frame has been stepped yet, so the two must differ here.
        Assert.False(d.IsDone, "a result never shows between frames");

        host.StepUntilDone(d);

        Assert.True(d.IsSuccess, d.Error);
        Assert.Equal("{\"a\":\"b\"}", d.Text);
        Assert.Equal(200, d.StatusCode);
        Assert.Equal(1, Downloads.Requests);
        Assert.Equal(0, Downloads.Failures);
    }

    [Fact]
    public void A_routine_waits_for_a_download_and_reads_it_when_it_resumes()
    {
        server.Text("/doc.json", "hello");
        var reader = new SceneObject("reader").AddComponent<Reader>();
        // Set after AddComponent and still in time, because the component reads it only in its
        // first frame, which comes with the stepping below.
        reader.url = server.Url("/doc.json");

        // A failed download would leave the text null, so it would show here as a timeout after 30
        // seconds.
        host.StepUntil(() => reader.text is not null);

        Assert.Equal("hello", reader.text);
    }

    private sealed class Reader : Component
    {
        public string? url;
        public string? text;

        protected internal override void OnFirstFrame() => StartRoutine(Read());

        private IEnumerator Read()
        {
            var d = Runtime.Service<Downloader>().GetText(url, DownloadLimits.Config);
            // Yielding the download suspends the routine until its result is published, so the
            // text can be read on the next line without checking IsDone.
            yield return d;
            text = d.Text;
        }
    }

    [Fact]
    public void A_same_scheme_redirect_is_followed()
    {
        server.Text("/real.json", "{}");
        server.Redirect("/moved.json", "/real.json", 301);

        var d = Fetch(server.Url("/moved.json"));

        Assert.True(d.IsSuccess, d.Error);
        Assert.Equal("{}", d.Text);
    }

    /// <summary>
    /// Each row gives a name for the case, a path or address, and a piece of the error text
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "a server error", "/500", "answered 500" },
        { "a missing document", "/nothing-here", "answered 404" },
        { "a redirect to file:", "/to-file", "another scheme (file:)" },
        { "a redirect to another protocol", "/to-ftp", "another scheme (ftp:)" },
        { "a redirect from http to https", "/to-https", "another scheme (https:)" },
        { "a redirect without an address", "/nowhere", "without an address" },
        { "redirects without end", "/loop", "redirects" },
        { "a 10 MB body announced", "/huge", "larger than" },
        { "a 10 MB body in pieces", "/huge-chunked", "larger than" },
        { "a server slower than the time limit", "/slow", "within 0.5 s" },
        { "a closed port", "closed", "" },
        { "a file address", "file:///etc/passwd", "not an http" },
        { "a relative address", "data.json", "not an http" },
        { "no address", "", "no address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_quietly_with_one_log_line_and_is_counted_but_none_without_an_address(string why, string path, string reason)
    {
        server.Text("/500", "oops", status: 500);
        server.Redirect("/to-file", "file:///etc/passwd");
        server.Redirect("/to-ftp", "ftp://127.0.0.1/data.json");
        // The target differs from the request in its scheme alone, so the refusal must come from
        // the change of scheme and not from the host or path.
        server.Redirect("/to-https", server.Url("/500").Replace("http:", "https:"));
        server.Redirect("/nowhere", "");
        server.Redirect("/loop", "/loop");
        server.Bytes("/huge", new byte[10 * 1024 * 1024]);
        server.Chunked("/huge-chunked", 10 * 1024 * 1024);
        server.Slow("/slow", TimeSpan.FromSeconds(2), "{}");
        // Paths with a leading slash go to the test server, "closed" becomes port 1 on the local
        // machine, where nothing is expected to listen, and the rest reach the downloader exactly
        // as written.
        string url = path switch
        {
            "closed" => "http://127.0.0.1:1/data.json",
            _ when path.StartsWith('/') => server.Url(path),
            _ => path,
        };
        // Lines already logged while the host was set up are skipped later, so only those of this
        // download are counted.
        int linesBefore = host.LogLines.Count;

        // a short time limit stands in for the ten seconds: the slow server waits longer than it
        var d = Fetch(url, Config with { Timeout = TimeSpan.FromSeconds(0.5) });

        Assert.False(d.IsSuccess, $"{why} must fail");
        Assert.Null(d.Text);
        Assert.True(d.Error is not null && d.Error.Contains(reason), $"{why}: the reason should say '{reason}', said '{d.Error}'");
        var logged = host.LogLines.Skip(linesBefore).ToList();
        // nothing asked for (no address) is not worth a line; every real failure is
        if (path == "") Assert.True(logged.Count == 0, $"{why}: no log line, got {string.Join(" | ", logged)}");
        else Assert.True(logged.Count == 1 && logged[0].Contains("failed"), $"{why}: one log line, got {string.Join(" | ", logged)}");
        // An empty address counts as a failure too, although it writes no log line.
        Assert.Equal(1, Downloads.Failures);
        Assert.True(host.Runtime.Service<RunReport>().TryGetNumber("configDownloadsFailed", out double n) && n == 1,
            $"{why}: a failed configuration download counts in configDownloadsFailed");
    }

    [Fact]
    public void A_picture_is_decoded_in_the_background_and_a_page_instead_of_one_fails()
    {
        var painted = new Blockhold.Engine.Rendering.Texture("p", 3, 2);
        // One red pixel in the last column and last row of a 3 × 2 picture, so a decoder that
        // mirrors or flips the image would put it elsewhere.
        painted.SetPixel(2, 1, new Blockhold.Engine.Rendering.Color(1, 0, 0));
        server.Bytes("/p.png", PngWriter.Encode(painted), "image/png");
        server.Text("/page.png", "<html><body>Not found</body></html>", "text/html");

        var good = Downloads.GetTexture(server.Url("/p.png"), DownloadLimits.Picture);
        var bad = Downloads.GetTexture(server.Url("/page.png"), DownloadLimits.Picture);
        // Both requests are under way together, so the refused page must not disturb the good
        // picture.
        host.StepUntil(() => good.IsDone && bad.IsDone);

        Assert.True(good.IsSuccess, good.Error);
        Assert.Equal((3, 2), (good.Texture!.Width, good.Texture.Height));
        Assert.Equal(new Blockhold.Engine.Rendering.Color(1, 0, 0), good.Texture.GetPixel(2, 1));
        Assert.False(bad.IsSuccess, "an HTML page is not a picture");
        Assert.Null(bad.Texture);
        Assert.Contains(host.LogLines, l => l.Contains("picture was refused"));
        Assert.False(host.Runtime.Service<RunReport>().TryGetNumber("configDownloadsFailed", out _), "a picture is not a configuration download");
    }
}
