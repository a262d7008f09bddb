/*
 * Runs the debug overlay on a headless host and checks that its view distance line gives the
 * distance in force for the world's kind and the player's choice.
 */
using Blockhold.Desktop.Backend;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Game.Voxels;

namespace Blockhold.Desktop.Tests.Backend;

public sealed class DebugOverlayTests
{
    [Theory]
    // an endless world shows what it streams: the choice, else its default; a built world the graphics level's own
    [InlineData(true, 300, 300)]
    [InlineData(true, null, WorldShape.DefaultViewDistance)]
    [InlineData(false, null, -1)]
    public void The_view_distance_shown_is_the_one_in_force(bool endless, int? chosen, int shown)
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var runtime = host.Runtime;
        runtime.Service<WorldShape>().Kind = endless ? WorldKind.Endless : WorldKind.Classic;
        var settings = runtime.Service<RenderQualitySettings>();
        settings.ViewDistance = chosen;
        // A shown value of -1 stands for the graphics level's own distance, which is known only
        // once the runtime exists and so can't be written in the attribute.
        if (shown < 0) shown = (int)settings.Active.ViewDistance;
        var lines = new List<string>();
        new DebugOverlay().Describe(runtime, 0, 0, lines);
        Assert.Contains(lines, l => l.StartsWith($"View distance {shown} blocks", StringComparison.Ordinal));
    }
}
