/*
 * Runs a real ConfigServer on a loopback port over a temporary folder and checks what it hands out
 * and what it refuses. The constructor builds the folder and starts the server afresh for each
 * test case, and Dispose takes both away. Most requests go through Raw, which writes the bytes
 * itself over a socket and splits the reply into status, headers and body. A file placed beside
 * the served folder serves as the marker that must not leak.
 */
using System.Net.Sockets;
using System.Text;
using Blockhold.Engine.Net;

namespace Blockhold.Engine.Tests.Net;

public sealed class ConfigServerTests : IDisposable
{
    /// <summary>
    /// The served folder is a child of this one, so secret.txt lies one level above the root, just
    /// where a path with two dots would lead.
    /// </summary>
    private readonly string parent = Directory.CreateTempSubdirectory("blockhold-serve-").FullName;
    private readonly string root;
    private readonly ConfigServer server;

    public ConfigServerTests()
    {
        root = Path.Combine(parent, "remote");
        Directory.CreateDirectory(Path.Combine(root, "FOLDER_NAME"));
        File.WriteAllText(Path.Combine(root, "FOLDER_NAME", "data.json"), "{\"Id\": \"x\"}");
        File.WriteAllBytes(Path.Combine(root, "FOLDER_NAME", "icon.png"), PngWriter.Encode(new Blockhold.Engine.Rendering.Texture("i", 2, 2)));
        File.WriteAllText(Path.Combine(root, ".hidden"), "no");
        File.WriteAllText(Path.Combine(parent, "secret.txt"), "outside");
        server = ConfigServer.Start(root);
    }

    public void Dispose()
    {
        // The server stops first, so that it no longer reads the folder while it is being deleted.
        server.Dispose();
        Directory.Delete(parent, recursive: true);
    }

    /// <summary>Sends a request line as written, so paths reach the server without a client tidying them first.</summary>
    private (int status, string headers, string body) Raw(string method, string path, string extraHeaders = "Content-Length: 0\r\n", string body = "")
    {
        using var tcp = new TcpClient("127.0.0.1", server.Port);
        using var stream = tcp.GetStream();
        // Each extra header must bring its own line end, or it would run into the next one.
        // Connection: close asks the server to hang up after the reply, and ReadToEnd returns only
        // then.
        stream.Write(Encoding.ASCII.GetBytes($"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n{extraHeaders}Connection: close\r\n\r\n{body}"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string all = reader.ReadToEnd();
        // The first blank line ends the headers, and the body starts four characters later. A
        // reply without one gives -1 here, and the slice below throws, which fails the test.
        int split = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        string head = all[..split];
        return (int.Parse(head.Split(' ')[1]), head, all[(split + 4)..]);
    }

    [Theory]
    [InlineData("/FOLDER_NAME/data.json", "application/json")]
    [InlineData("/FOLDER_NAME/icon.png", "image/png")]
    [InlineData("/FOLDER_NAME/data.json?cache=1", "application/json")]
    public void Files_of_the_folder_are_served_with_their_content_type(string path, string type)
    {
        var (status, headers, _) = Raw("GET", path);

        Assert.Equal(200, status);
        Assert.Contains($"Content-Type: {type}", headers);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/FOLDER_NAME/..%2f..%2fsecret.txt")]
    [InlineData("/FOLDER_NAME/%2e%2e%5c..%5csecret.txt")]
    [InlineData("/.hidden")]
    [InlineData("/")]
    [InlineData("/FOLDER_NAME")]
    [InlineData("/FOLDER_NAME/missing.json")]
    [InlineData("/FOLDER_NAME/data.json%00.png")]
    public void Nothing_outside_the_folder_and_no_hidden_file_or_folder_is_served(string path)
    {
        // The encoded forms spell the same climb in other ways: %2e is a dot, %2f a slash, %5c a
        // backslash. %00 is a NUL, which would end the name early for code that treats it as a
        // terminator.
        var (status, _, body) = Raw("GET", path);

        // Either refusal will do, because a malformed path may be turned down before any file is
        // looked for.
        Assert.True(status == 404 || status == 400, $"{path} must not be served, got {status}");
        Assert.DoesNotContain("outside", body);
    }

    [Theory]
    [InlineData("POST", "")]
    [InlineData("POST", "Content-Length: 0\r\n")]
    [InlineData("POST", "Content-Length: 5\r\n")]
    [InlineData("POST", "Transfer-Encoding: chunked\r\n")]
    [InlineData("PUT", "Content-Length: 0\r\n")]
    [InlineData("DELETE", "")]
    [InlineData("HEAD", "")]
    [InlineData("BREW", "")]
    public void Only_GET_is_answered_and_every_other_method_gets_405_and_one_plain_line(string method, string extraHeaders)
    {
        // Only the row announcing five bytes sends a body, and "hello" is exactly five. The
        // chunked row sends no chunks, so the server has to answer without waiting for a body.
        var (status, headers, body) = Raw(method, "/FOLDER_NAME/data.json", extraHeaders, extraHeaders.Contains("5") ? "hello" : "");

        Assert.Equal(405, status);
        Assert.Contains("Allow: GET", headers);
        Assert.Contains("text/plain", headers);
        // HTTP forbids a body in the reply to HEAD, so the text is compared for the other methods
        // only.
        if (method != "HEAD") Assert.Equal("405 Method Not Allowed: only GET is served here\n", body);
        Assert.True(File.Exists(Path.Combine(root, "FOLDER_NAME", "data.json")), "the folder is read-only");
    }

    [Fact]
    public void Port_0_takes_a_free_port_and_stopping_closes_it()
    {
        using var second = ConfigServer.Start(root, 0);
        Assert.NotEqual(server.Port, second.Port);
        Assert.InRange(second.Port, 1, 65535);

        // The using declaration disposes this server again at the end of the test, so Stop
        // followed by Dispose has to work. Port must stay readable after the stop as well, for the
        // connection attempt below.
        second.Stop();

        Assert.ThrowsAny<SocketException>(() => new TcpClient("127.0.0.1", second.Port));
    }

    [Theory]
    [InlineData(Blockhold.Tests.Shared.HostileFiles.Pipe)]
    [InlineData(Blockhold.Tests.Shared.HostileFiles.LinkToZero)]
    public void A_pipe_or_a_device_in_the_folder_is_not_served_and_the_server_goes_on(string kind)
    {
        Blockhold.Tests.Shared.HostileFiles.Make(kind, Path.Combine(root, "FOLDER_NAME", "odd.json"));
        // Opening a pipe to read can wait for a writer that never comes, so the request runs under
        // a guard that keeps a stuck server from hanging the test run.
        var (status, _, _) = Blockhold.Tests.Shared.HostileFiles.WithoutBlocking(() => Raw("GET", "/FOLDER_NAME/odd.json"), kind);
        Assert.Equal(404, status);
        // An ordinary request afterwards shows that the odd file did not tie the server up.
        Assert.Equal(200, Raw("GET", "/FOLDER_NAME/data.json").status);
    }

    [Fact]
    public void A_request_that_is_not_HTTP_gets_400()
    {
        using var tcp = new TcpClient("127.0.0.1", server.Port);
        using var stream = tcp.GetStream();
        stream.Write("hello there\r\n\r\n"u8);
        // This request never asked for the connection to be closed, so reading to the end also
        // depends on the server hanging up by itself after the 400.
        string all = new StreamReader(stream).ReadToEnd();
        Assert.StartsWith("HTTP/1.1 400", all);
    }
}
