namespace Blockhold.Engine.Storage;

/// <summary>
/// Resources of one folder, looked up by bare name (no folder, no extension). Only binary and text assets
/// (.bytes, .txt, .json) count. The folder is listed once and again after <see cref="Refresh"/>, so a
/// lookup for a missing resource costs no file-system call.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] textExtensions = [".bytes", ".txt", ".json"];

    private Dictionary<string, string>? index;

    public ResourceStore(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Forgets the listing; the next lookup lists the folder again.</summary>
    public void Refresh() => index = null;

    /// <summary>The file that holds the resource, when there is one.</summary>
    public bool TryGetPath(string name, out string path)
    {
        index ??= List();
        return index.TryGetValue(name, out path!);
    }

    /// <summary>Whether the folder holds the resource; the name may be any span of text, so a lookup need make none.</summary>
    public bool Contains(ReadOnlySpan<char> name)
    {
        index ??= List();
        return index.Count > 0 && index.GetAlternateLookup<ReadOnlySpan<char>>().ContainsKey(name);
    }

    /// <summary>Resources larger than this are not ours to load.</summary>
    public const int MaxResourceBytes = 16 * 1024 * 1024;

    /// <summary>The resource's raw bytes; nothing when it is absent, not a regular file, too large or cannot be read.</summary>
    public byte[]? LoadBytes(string name, out string? error)
    {
        error = null;
        if (!TryGetPath(name, out string path)) return null;
        var read = BoundedFile.Read(path, 0, MaxResourceBytes);
        if (read.IsOk) return read.Bytes;
        error = read.Problem;
        return null;
    }

    private Dictionary<string, string> List()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(Folder)) return found;
            foreach (string file in Directory.EnumerateFiles(Folder))
            {
                string ext = Path.GetExtension(file);
                if (Array.IndexOf(textExtensions, ext) < 0) continue;
                // .bytes wins over .txt when both exist, as the first listed extension
                string name = Path.GetFileNameWithoutExtension(file);
                if (!found.TryGetValue(name, out string? other) || Array.IndexOf(textExtensions, Path.GetExtension(other)) > Array.IndexOf(textExtensions, ext))
                {
                    found[name] = file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable folder holds nothing we can use
        }
        return found;
    }
}
