namespace Blockhold.Engine.Platform;

/// <summary>Opens nothing: keeps the addresses it was given, for tests and headless runs.</summary>
public sealed class HeadlessUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>False behaves like a machine with no program to open addresses.</summary>
    public bool Available { get; set; } = true;

    public bool Open(string url, out string? error)
    {
        if (!Available)
        {
            error = "no program to open addresses is installed";
            return false;
        }
        Opened.Add(url);
        error = null;
        return true;
    }
}
