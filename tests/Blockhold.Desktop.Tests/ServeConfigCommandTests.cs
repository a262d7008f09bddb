/*
 * Tests the serve-config command through Launcher.Run, with a callback standing in for the wait
 * for Ctrl+C. The server lives only while that callback runs, so a test that wants an answer must
 * send its request inside it, and once Run returns the address must be dead. Refused options must
 * end with code 2 before the callback is reached, while a port that cannot be opened ends with
 * code 1.
 */
using System.Net;
using System.Net.Sockets;
using Blockhold.Engine.Net;

namespace Blockhold.Desktop.Tests;

public sealed class ServeConfigCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockhold-serve-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lays out the smallest folder that can be served: one configuration file at the path the
    /// command announces.
    /// </summary>
    public ServeConfigCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "FOLDER_NAME"));
        File.WriteAllText(Path.Combine(root, "FOLDER_NAME", "data.json"), "{\"Startup\": \"1\"}");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Without a wait of its own a test gets one that returns at once, so the command starts, says
    /// what it serves and stops.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string[] args, Action<ConfigServer>? wait = null)
    {
        // the server writes a line per request from its own threads
        var text = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, TextWriter.Synchronized(text), stderr, wait ?? (_ => { }));
        return (code, text.ToString(), stderr.ToString());
    }

    [Fact]
    public void It_serves_the_folder_until_told_to_stop_and_says_where_the_configuration_is()
    {
        // Filled inside the callback and checked after Run, when the exit code and stderr are
        // known as well.
        string? body = null;
        Uri? address = null;
        // Port 0 lets the system choose a free port, so the real address is known only from the
        // running server.
        var (code, stdout, stderr) = Run(["serve-config", "--root", root, "--port", "0"], server =>
        {
            address = server.BaseAddress;
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, "/FOLDER_NAME/data.json")));
            using var reader = new StreamReader(response.Content.ReadAsStream());
            body = reader.ReadToEnd();
        });
        Assert.True(code == 0, stderr);
        Assert.Equal("{\"Startup\": \"1\"}", body);
        Assert.Contains($"Serving {root}; configuration at {address}FOLDER_NAME/data.json. Ctrl+C stops.", stdout, StringComparison.Ordinal);

        using var after = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // The address was read during the run; a refused connection now shows that the listener
        // was closed with the command.
        Assert.ThrowsAny<HttpRequestException>(() => after.Send(new HttpRequestMessage(HttpMethod.Get, address)));
    }

    [Fact]
    public void Without_a_root_it_serves_the_sample_shipped_beside_the_executable()
    {
        var (code, stdout, stderr) = Run(["serve-config"]);
        Assert.True(code == 0, stderr);
        Assert.Contains($"Serving {Path.Combine(AppContext.BaseDirectory, "content", "remote")};", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// 70000 and -1 lie on either side of the allowed range of 0 to 65535, and "--port=-1" also
    /// covers the form with an equals sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "abc" }, "--port needs a whole number")]
    [InlineData(new[] { "--port", "70000" }, "--port must be 0 to 65535, not 70000")]
    [InlineData(new[] { "--port=-1" }, "--port must be 0 to 65535, not -1")]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--root", "/no/such/folder/anywhere" }, "there is no folder /no/such/folder/anywhere to serve")]
    [InlineData(new[] { "--root", "" }, "--root needs a path")]
    [InlineData(new[] { "--headless" }, "unknown option '--headless'")]
    [InlineData(new[] { "now" }, "unexpected argument 'now'")]
    [InlineData(new[] { "--port", "1", "--port", "2" }, "--port is given more than once")]
    public void A_bad_option_port_or_folder_exits_with_code_2_and_says_why(string[] args, string reason)
    {
        bool served = false;
        // The callback only notes that it was reached, which shows whether a server was started at
        // all.
        var (code, stdout, stderr) = Run(["serve-config", .. args], _ => served = true);
        Assert.Equal(2, code);
        Assert.Contains(reason, stderr, StringComparison.Ordinal);
        Assert.False(served, "nothing is served for a command line that is refused");
        Assert.DoesNotContain("Serving", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_port_already_in_use_exits_with_code_1()
    {
        // The test holds a port chosen by the system until the finally block, so the command is
        // certain to find it taken.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var (code, _, stderr) = Run(["serve-config", "--root", root, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            Assert.Equal(1, code);
            Assert.Contains($"cannot listen on port {port}", stderr, StringComparison.Ordinal);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public void Its_help_lists_its_options()
    {
        // Help returns 0 and goes to standard output, not stderr.
        var (code, stdout, _) = Run(["serve-config", "--help"]);
        Assert.Equal(0, code);
        foreach (var name in new[] { "--port N", "--root DIR", "Ctrl+C" }) Assert.Contains(name, stdout, StringComparison.Ordinal);
    }
}
