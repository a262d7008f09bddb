using Blockhold.Engine.Core;

namespace Blockhold.Engine.Platform;

/// <summary>
/// Opens addresses outside the game (<c>runtime.Service&lt;LinkOpener&gt;()</c>): https only, handed to the
/// platform's <see cref="Opener"/>, which the desktop sets and which opens nothing until then. A refused or
/// failed open writes one log line and the game goes on.
/// </summary>
public sealed class LinkOpener : IRuntimeService
{
    private Runtime runtime = null!;

    public void Attach(Runtime runtime) => this.runtime = runtime;

    public IUrlOpener Opener { get; set; } = new HeadlessUrlOpener();

    /// <summary>True when an absolute https address was handed to the opener.</summary>
    public bool Open(string? url)
    {
        if (!IsSafe(url))
        {
            runtime.Log.Line($"Refused to open '{url}': only https addresses are opened");
            return false;
        }
        if (Opener.Open(url!, out string? error)) return true;
        runtime.Log.Line($"Could not open {url}: {error}");
        return false;
    }

    /// <summary>
    /// Shows a folder of the game's in the system's file browser, through the same opener as addresses: the
    /// folder's full path as its one argument, never through a shell. Only an existing folder with a full path.
    /// </summary>
    public bool OpenFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || folder.Any(char.IsControl) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            runtime.Log.Line($"Refused to open the folder '{folder}': only an existing folder with a full path is opened");
            return false;
        }
        string full = Path.GetFullPath(folder);
        if (Opener.Open(full, out string? error)) return true;
        runtime.Log.Line($"Could not open the folder {full}: {error}");
        return false;
    }

    /// <summary>An absolute https address with a host, and nothing an opener could read as an option.</summary>
    public static bool IsSafe(string? url) =>
        !string.IsNullOrEmpty(url)
        && url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        && !url.Any(char.IsWhiteSpace)
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && u.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(u.Host)
        && string.IsNullOrEmpty(u.UserInfo);
}
