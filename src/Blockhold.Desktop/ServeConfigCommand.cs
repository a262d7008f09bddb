/*
 * Runs a small configuration server from argument parsing to shutdown and reports the outcome as
 * an exit code. Run has Parse read the options, starts a ConfigServer, prints its address and
 * hands it to the wait callback; when that returns, the server is disposed and the result is 0.
 * Parse signals bad input by throwing CommandLineException, which Run turns into a message and the
 * usage exit code. Run writes only to the writers it is given, while WaitForCtrlC, a blocking wait
 * that fits the callback, prints to the console itself.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Blockhold.Engine.Net;
using Blockhold.Game.Ads;

namespace Blockhold.Desktop;

/// <summary>
/// <c>serve-config [--port N] [--root DIR]</c>: serves a folder of advert configuration (the shipped sample by
/// default) on 127.0.0.1 until Ctrl+C, so a game started with <c>--ads-config</c> can fetch it.
/// </summary>
internal static class ServeConfigCommand
{
    public const string Name = "serve-config";

    public static string Usage() =>
        $"Usage: {CommandLine.Program} {Name} [--port N] [--root DIR]\n" +
        "\n" +
        "Serves DIR (default: the sample configuration shipped in content/remote) read-only on 127.0.0.1 until Ctrl+C.\n" +
        "\n" +
        "  --port N    listen on port N, 0 to 65535 (default 0: a free port)\n" +
        "  --root DIR  the folder to serve\n" +
        "  --help      show this text\n" +
        "\n" +
        "A bad option, port or folder exits with code 2; a port already in use exits with code 1.\n";

    /// <summary>Runs the command; <paramref name="wait"/> returns when serving should stop (the executable's waits for Ctrl+C).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<ConfigServer> wait)
    {
        int port = 0;
        string? root = null;
        try
        {
            // Arguments are read left to right and help ends the reading at once: "--help --bogus"
            // prints the usage and returns 0, while "--bogus --help" fails on the first argument.
            if (!Parse(args, ref port, ref root))
            {
                stdout.Write(Usage());
                return 0;
            }
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"{CommandLine.Program} {Name}: {e.Message}");
            stderr.WriteLine($"Run '{CommandLine.Program} {Name} --help' to see the options.");
            return CommandLine.UsageExitCode;
        }

        ConfigServer server;
        try
        {
            server = ConfigServer.Start(root ?? AdsHosting.DefaultContentRoot, port, stdout.WriteLine);
        }
        catch (DirectoryNotFoundException e)
        {
            stderr.WriteLine($"{CommandLine.Program} {Name}: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A port such as 70000 is a valid int, so it passes Parse and is refused only when the
            // server starts.
            stderr.WriteLine($"{CommandLine.Program} {Name}: --port must be 0 to 65535, not {port}");
            return CommandLine.UsageExitCode;
        }
        catch (SocketException e)
        {
            stderr.WriteLine($"{CommandLine.Program} {Name}: cannot listen on port {port}: {e.Message}");
            return 1;
        }
        using (server)
        {
            // The address comes from the running server, not from the port variable, which is
            // still 0 when a free port was asked for.
            stdout.WriteLine($"Serving {server.Root}; configuration at {AdsSettings.ConfigUrlOn(server.BaseAddress)}. Ctrl+C stops.");
            // The wait below may block for long, so a buffered writer must hand over the address
            // first.
            stdout.Flush();
            wait(server);
        }
        return 0;
    }

    /// <summary>Blocks until Ctrl+C (or a polite kill); the server then closes as the command returns.</summary>
    public static void WaitForCtrlC(ConfigServer server)
    {
        using var stop = new ManualResetEventSlim();
        void Stop(object? sender, ConsoleCancelEventArgs e)
        {
            // Without this the runtime would end the process after the handler, before Run could
            // dispose the server.
            e.Cancel = true;
            stop.Set();
        }
        Console.CancelKeyPress += Stop;
        // Declared after the event, so it is disposed first and the signal handler is gone before
        // the event it sets.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        try
        {
            stop.Wait();
        }
        finally
        {
            // The console event is static: a handler left on it would outlive this call and set a
            // disposed event.
            Console.CancelKeyPress -= Stop;
        }
        Console.WriteLine($"Stopped serving {server.Root}");
    }

    // false: the help was asked for
    private static bool Parse(IReadOnlyList<string> args, ref int port, ref string? root)
    {
        // Holds names without their values, so "--port=1 --port 2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h" or "-?") return false;
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq >= 0)
            {
                // Only the first '=' splits, so "--root=a=b" gives "a=b"; "--port=" gives an empty
                // value, not null, and so never takes the next argument.
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (name is not ("--port" or "--root"))
            {
                throw new CommandLineException(arg.StartsWith("--", StringComparison.Ordinal) ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given more than once");
            if (value is null)
            {
                // A following "--" argument counts as an option, so a folder named that way needs
                // the '=' form; "--port -1" does get through to the number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{name} needs a value: {name} {(name == "--port" ? "N" : "DIR")}");
                }
                value = args[++i];
            }
            if (name == "--port")
            {
                // out of range is left to the server, which knows what a port is
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out port))
                {
                    throw new CommandLineException($"--port needs a whole number from 0 to 65535, not '{value}'");
                }
            }
            else
            {
                if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException("--root needs a path, not an empty value");
                root = value;
            }
        }
        return true;
    }
}
