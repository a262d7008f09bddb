namespace Blockhold.Engine.Platform;

/// <summary>The platform's way to open an address outside the game (the store page in the browser).</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address on; false with a reason when it could not be.</summary>
    bool Open(string url, out string? error);
}
