/*
 * Plays one visit to the designer from start to finish with a scripted pointer and keyboard. A
 * block is changed in memory, Esc opens the pause panel, and movement and clicks must then have no
 * effect. The panel's main menu button is pressed next, and the chunk file is read back to prove
 * that leaving saved the change. The steps build on each other, so their order matters.
 */
using Blockhold.Engine.Storage;
using System.Numerics;
using Blockhold.Engine.Ui;
using Blockhold.Game.Players;
using Blockhold.Game.Tests.Inventories;
using Blockhold.Game.Tests.Players;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.GameFlow;

public sealed class DesignerMenuTests
{
    [Fact]
    public void Esc_in_the_designer_stops_flying_and_editing_and_main_menu_leaves_with_the_changes_saved()
    {
        using var s = new PlayerScene(designer: true);
        // An empty scene 0 gives the main menu button somewhere to go.
        s.Host.Runtime.Scenes.Register(0, "Menu", _ => { });
        s.Host.Runtime.ScreenSize = new Vector2(1280, 720);
        var pointer = new HudFixture.PointerSource { Position = new Vector2(640, 360) };
        s.Host.Runtime.Input.AddSource(pointer);
        s.Host.StepFrame();
        Assert.True(s.Host.Runtime.Input.PointerLocked);

        // The block must not be air beforehand, or setting it to AIR would change nothing and the
        // final check would prove nothing.
        var chunk = World.chunks!.Values.First(c => c.chunkData[5, 0, 5].bType != BlockType.AIR);
        chunk.chunkData[5, 0, 5].SetType(BlockType.AIR);
        chunk.changed = true;
        var files = ChunkFiles.Of(s.Host.Runtime);
        // Taken before leaving, so that only later saves count.
        int saves = files.Saves;

        // looking down at the blocks, where a click would strike
        s.Find<ExtendedFlycam>().rotationY = -80;
        s.Host.StepFrame();
        s.Press("Escape");
        var panel = s.Host.Runtime.FindAll<UIElement>().Single(e => e.elementName == "Pause");
        s.Host.RunFor(0.6);
        Assert.False(panel.IsHidden);
        Assert.False(s.Host.Runtime.Input.PointerLocked, "the panel's buttons need the pointer");

        var flycam = s.Find<ExtendedFlycam>();
        var at = flycam.Transform.Position;
        double t = s.Host.LoopTime;
        // Holds W for half a second, within the 0.6 s run below, so a camera that still flew would
        // have moved from the noted position.
        s.Host.UseInputScript($"{t + 0.001:R} down W\n{t + 0.5:R} up W\n");
        // a click beside the panel
        pointer.Position = new Vector2(80, 640);
        s.Host.StepFrame();
        pointer.Press();
        s.Host.RunFor(0.6);
        pointer.Release();
        s.Host.StepFrame();
        Assert.Equal(at, flycam.Transform.Position);
        Assert.DoesNotContain(s.Host.LogLines, l => l.StartsWith("Hit Point:", StringComparison.Ordinal));

        var menu = panel.Transform.Children.Single(c => c.SceneObject.Name == "MainMenu").SceneObject;
        pointer.Position = menu.GetComponent<RectTransform>()!.ScreenRect.Center;
        // One frame with the pointer over the button before it is pressed.
        s.Host.StepFrame();
        pointer.Press();
        s.Host.RunFor(0.2);
        pointer.Release();
        s.Host.RunFor(0.5);

        Assert.Equal(0, s.Host.Runtime.Scenes.ActiveScene.Index);
        // Files are written in the background, so the pending ones must be done before the chunk
        // is loaded back.
        s.Host.Runtime.Service<FileWriter>().WaitForPending(TimeSpan.FromSeconds(10));
        Assert.True(files.Saves > saves, "the changed chunk wrote its file on the way out");
        var stored = files.Load(chunk.FileName(withPath: false), World.chunkSize);
        Assert.Equal(BlockType.AIR, stored?.matrix?[5, 0, 5]);
    }
}
