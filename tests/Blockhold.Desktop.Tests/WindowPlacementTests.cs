namespace Blockhold.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    // the first run's 1280 x 720 on a screen of that size: shrunk so the title bar is on the screen
    [InlineData(0, 0, 1280, 720, 1280, 720)]
    [InlineData(0, 0, 1920, 1080, 1280, 720)]
    [InlineData(0, 0, 1366, 768, 1280, 720)]
    // a second monitor to the right of the first
    [InlineData(1920, 0, 1280, 1024, 1600, 900)]
    // a screen smaller than the smallest window: the window keeps its least size, at the top left of the room
    [InlineData(0, 0, 300, 200, 1280, 720)]
    public void The_window_opens_centred_and_inside_its_screen_with_room_for_its_title_bar(int sx, int sy, int sw, int sh, int w, int h)
    {
        var p = WindowPlacement.Fit(sx, sy, sw, sh, w, h, WindowSettings.MinWidth, WindowSettings.MinHeight);

        Assert.True(p.Y - WindowPlacement.TitleBar >= sy, $"the title bar must be on the screen, the window's top is at {p.Y}");
        Assert.True(p.X >= sx, $"the window's left edge {p.X} is off the screen");
        Assert.True(p.Width >= WindowSettings.MinWidth && p.Height >= WindowSettings.MinHeight, "never below the least size");
        if (sw >= WindowSettings.MinWidth + 2 * WindowPlacement.Margin && sh >= WindowSettings.MinHeight + WindowPlacement.TitleBar + WindowPlacement.Margin)
        {
            Assert.True(p.X + p.Width <= sx + sw && p.Y + p.Height <= sy + sh, $"{p} must lie inside the screen");
            Assert.True(Math.Abs((p.X - sx) - (sx + sw - p.X - p.Width)) <= 1, $"{p} is centred across");
            Assert.True(Math.Abs((double)p.Width / p.Height - (double)w / h) < 0.01, "a shrunk window keeps its shape");
        }
        if (w + 2 * WindowPlacement.Margin <= sw && h + WindowPlacement.TitleBar + WindowPlacement.Margin <= sh)
        {
            Assert.Equal((w, h), (p.Width, p.Height));
        }
    }
}
