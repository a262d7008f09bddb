namespace Blockhold.Desktop;

/// <summary>
/// Where the first window goes: inside the screen it opens on, title bar and all, centred. A size that does not
/// fit (the default 1280 × 720 on a 1280 × 720 screen) is shrunk, keeping its shape, to leave room for the title
/// bar above and a margin around, and for the panels a desktop keeps at an edge.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Room kept above the window for the title bar the window manager draws.</summary>
    public const int TitleBar = 40;

    /// <summary>Room kept on each side, and below, for docks and panels.</summary>
    public const int Margin = 24;

    public readonly record struct Placement(int X, int Y, int Width, int Height);

    /// <param name="screenX">The screen's top left corner on the desktop (a second monitor's is not at 0, 0).</param>
    public static Placement Fit(int screenX, int screenY, int screenWidth, int screenHeight, int width, int height, int minWidth, int minHeight)
    {
        int roomWidth = Math.Max(minWidth, screenWidth - 2 * Margin);
        int roomHeight = Math.Max(minHeight, screenHeight - TitleBar - Margin);
        if (width > roomWidth || height > roomHeight)
        {
            double shrink = Math.Min((double)roomWidth / width, (double)roomHeight / height);
            width = Math.Max(minWidth, (int)Math.Floor(width * shrink));
            height = Math.Max(minHeight, (int)Math.Floor(height * shrink));
        }
        // centred in the room below the title bar; never left of or above the screen
        int x = screenX + Math.Max(0, (screenWidth - width) / 2);
        int y = screenY + Math.Max(TitleBar, TitleBar + (screenHeight - TitleBar - height) / 2);
        return new Placement(x, y, width, height);
    }
}
