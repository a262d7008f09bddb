using System.Diagnostics;

namespace Blockhold.Tests.Shared;

/// <summary>
/// Puts something hostile where the game expects one of its files: a named pipe, a link to /dev/zero, a file
/// far too large, a folder, or a link to a pipe. Shared by the readers' tests in every test project.
/// </summary>
internal static class HostileFiles
{
    public const string Pipe = "a named pipe";
    public const string LinkToZero = "a link to /dev/zero";
    public const string LinkToPipe = "a link to a named pipe";
    public const string Oversized = "an oversized file";
    public const string Folder = "a folder";

    public static readonly string[] All = [Pipe, LinkToZero, LinkToPipe, Oversized, Folder];

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>; an oversized file is <paramref name="oversize"/> bytes.</summary>
    public static void Make(string kind, string path, long oversize = 100L * 1024 * 1024)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (kind)
        {
            case Pipe:
                MakeFifo(path);
                break;
            case LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case LinkToPipe:
                MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case Oversized:
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(oversize);
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException($"no hostile file called '{kind}'", nameof(kind));
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
    }

    /// <summary>Runs <paramref name="read"/> and fails the test if it blocks (as on a pipe) instead of returning.</summary>
    public static T WithoutBlocking<T>(Func<T> read, string what)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(10))) throw new Xunit.Sdk.XunitException($"reading {what} blocked");
        return task.Result;
    }
}
