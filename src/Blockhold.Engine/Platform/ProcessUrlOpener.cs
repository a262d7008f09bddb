using System.ComponentModel;
using System.Diagnostics;

namespace Blockhold.Engine.Platform;

/// <summary>
/// Opens an address with the desktop's own opener: xdg-open on Linux, open on macOS, explorer on Windows. The
/// address is passed as one argument of its own (never through a shell), and the opener is started and left
/// to run: the game does not wait for the browser.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    private readonly string command;
    private readonly string[] leadingArguments;

    /// <summary>The platform's usual opener.</summary>
    public ProcessUrlOpener() : this(DefaultCommand())
    {
    }

    /// <summary>A given program, started as <c>command leadingArguments… address</c>.</summary>
    public ProcessUrlOpener(string command, params string[] leadingArguments)
    {
        ArgumentException.ThrowIfNullOrEmpty(command);
        this.command = command;
        this.leadingArguments = leadingArguments;
    }

    public static string DefaultCommand() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url, out string? error)
    {
        ArgumentNullException.ThrowIfNull(url);
        string? program = FindProgram(command);
        if (program is null)
        {
            error = $"no program to open addresses ({command}) is installed";
            return false;
        }
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in leadingArguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                error = $"{command} did not start";
                return false;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            error = $"{command} could not be started ({e.Message})";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>The program's full path: as given when it names a path, else the first match on PATH.</summary>
    public static string? FindProgram(string name)
    {
        if (name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar))
        {
            return File.Exists(name) ? Path.GetFullPath(name) : null;
        }
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
