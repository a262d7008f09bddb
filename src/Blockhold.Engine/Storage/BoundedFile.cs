using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Blockhold.Engine.Storage;

/// <summary>
/// Reads a file the game did not write in this run: a saved or shipped chunk, prefs.json, keys.json,
/// window.json, and every file a later feature keeps in the data folder (a world's description, the player's
/// state). Read each of them through here, never with <c>File.ReadAllBytes</c>.
/// <para>
/// Only a regular file (or a link to one) is read. Its size is known before a byte is read and must fall
/// within the caller's bounds, so a pipe, a device or a socket (all of which show a size of 0), a link to
/// one, or a file far larger than any we write is refused without being read, and nothing here ever blocks
/// on a pipe. At most the file's size is read, even if it grows meanwhile.
/// </para>
/// <para>
/// Give every kind of file its bound: the one right size for a record of fixed length
/// (<see cref="ReadExactly"/>), else a cap far above any real file and far below harm (<see cref="Read(string, long)"/>).
/// A refusal is <see cref="BoundedRead.IsDamage"/> when the file itself is at fault; the caller then keeps
/// it aside (<see cref="KeepAside"/>) before it writes its own file over it. Safe on any thread.
/// </para>
/// </summary>
public static class BoundedFile
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>A file of 1 to <paramref name="maxBytes"/> bytes.</summary>
    public static BoundedRead Read(string path, long maxBytes) => Read(path, 1, maxBytes);

    /// <summary>A file of exactly <paramref name="size"/> bytes (a record of fixed length).</summary>
    public static BoundedRead ReadExactly(string path, long size) => Read(path, size, size);

    /// <summary>A file of <paramref name="minBytes"/> to <paramref name="maxBytes"/> bytes.</summary>
    public static BoundedRead Read(string path, long minBytes, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (minBytes < 0 || maxBytes < minBytes || maxBytes > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(maxBytes));

        FileInfo info;
        string link = "";
        try
        {
            info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                // a link is as good as what it finally points at
                var final = info.ResolveLinkTarget(returnFinalTarget: true);
                link = $"a link to {final?.FullName ?? target}, which ";
                if (final is not FileInfo file || !file.Exists)
                {
                    return Refused(BoundedReadStatus.NotRegular, $"is {link}is missing or not a file");
                }
                info = file;
            }
            else if (!info.Exists)
            {
                return Directory.Exists(path)
                    ? Refused(BoundedReadStatus.NotRegular, "is a folder, not a file")
                    : new BoundedRead(BoundedReadStatus.Missing, null, "there is no such file");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused(BoundedReadStatus.Unreadable, $"could not be looked at ({e.Message})");
        }

        long size = info.Length;
        if (size == 0 && minBytes > 0)
        {
            // an empty file, or one that is not a file at all: neither is opened
            return Refused(BoundedReadStatus.NotRegular, $"{(link.Length > 0 ? "is " + link : "")}is empty or not a regular file (a pipe, a device or a socket)");
        }
        if (size < minBytes || size > maxBytes)
        {
            string want = minBytes == maxBytes ? $"{minBytes}" : $"at most {maxBytes}";
            return Refused(BoundedReadStatus.WrongSize, $"{(link.Length > 0 ? "is " + link : "")}is {size} bytes where it can be {want}");
        }

        try
        {
            using var handle = OpenWithoutWaiting(info.FullName);
            // it may have been swapped for something else since we looked
            long now = RandomAccess.GetLength(handle);
            if (now != size) return Refused(BoundedReadStatus.NotRegular, $"changed from {size} to {now} bytes while it was opened");
            var bytes = new byte[size];
            int got = 0;
            while (got < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(got), got);
                if (n == 0) return Refused(BoundedReadStatus.WrongSize, $"ended after {got} of its {size} bytes while it was read");
                got += n;
            }
            Span<byte> probe = stackalloc byte[1];
            if (RandomAccess.Read(handle, probe, got) != 0) return Refused(BoundedReadStatus.NotRegular, "gives more bytes than its size says (it is not a regular file)");
            return new BoundedRead(BoundedReadStatus.Ok, bytes, "");
        }
        catch (NotSupportedException)
        {
            // reading at an offset is refused by pipes and sockets
            return Refused(BoundedReadStatus.NotRegular, "is not a regular file (a pipe or a socket)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(BoundedReadStatus.Unreadable, $"could not be read ({e.Message})");
        }
    }

    /// <summary>
    /// Renames a refused file to <c>name.corrupt</c> (or <c>.corrupt2</c>, … when that exists) so that no write
    /// of ours replaces what was there. The new path, or null when it could not be moved (or was not there).
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) return null;
            string target = path + CorruptSuffix;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{CorruptSuffix}{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static BoundedRead Refused(BoundedReadStatus status, string problem) => new(status, null, problem);

    // a pipe swapped in after our look must not hold us in open(): where we can, open without waiting
    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd;
            try
            {
                fd = LinuxOpen(path, LinuxReadOnlyNoWait);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            }
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is 1 or 13) throw new UnauthorizedAccessException($"permission denied (errno {errno})");
                throw new IOException($"open failed (errno {errno})");
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, the same on every Linux the runtime supports
    private const int LinuxReadOnlyNoWait = 0x0 | 0x800 | 0x100 | 0x80000;

#pragma warning disable SYSLIB1054 // a plain import keeps this one call free of unsafe code
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int LinuxOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054
}
