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
