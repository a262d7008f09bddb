/*
 * Clicks panel buttons at the place where they lie on the screen, so that the layout, the pointer
 * lock and the hit on the button all count, not only the button's handler. Start builds the scene
 * with a pointer of its own, Panel and CentreOf find where to click, and Click plays the press
 * over several frames. The tests press view and pause keys around the panels to see that these
 * neither take the pointer away nor let input through to the world.
 */
using System.Numerics;
using Blockhold.Engine.Ui;
using Blockhold.Game.Players;
using Blockhold.Game.Session;
using Blockhold.Game.Tests.Inventories;
using Blockhold.Game.Tests.Players;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.GameFlow;

/// <summary>The game-over and pause panels in the real game scene, clicked through the pointer as a player does.</summary>
public sealed class PanelPointerTests
{
    /// <summary>
    /// The screen size and the pointer source are set before the first frame, so layout and input
    /// use them from the start. The caller owns the scene and has to dispose of it.
    /// </summary>
    private static (PlayerScene scene, HudFixture.PointerSource pointer) Start()
    {
        var s = new PlayerScene(mode: GameMode.Survival);
        s.Host.Runtime.ScreenSize = new Vector2(1280, 720);
        var pointer = new HudFixture.PointerSource { Position = new Vector2(640, 360) };
        s.Host.Runtime.Input.AddSource(pointer);
        s.Host.StepFrame();
        return (s, pointer);
    }

    /// <summary>
    /// Single makes a missing panel, or two of the same name, fail here instead of at a later
    /// click.
    /// </summary>
    private static UIElement Panel(PlayerScene s, string name) =>
        s.Host.Runtime.FindAll<UIElement>().Single(e => e.elementName == name);

    /// <summary>
    /// Looks only at the panel's direct children; a button nested deeper would not be found.
    /// </summary>
    private static Vector2 CentreOf(UIElement panel, string button)
    {
        var obj = panel.Transform.Children.Single(c => c.SceneObject.Name == button);
        return obj.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    /// <summary>
    /// The frame between moving and pressing lets the UI see the pointer at its new place first.
    /// The waits after press and release give the button time to act, and they pass even while game
    /// time is stopped.
    /// </summary>
    private static void Click(PlayerScene s, HudFixture.PointerSource pointer, Vector2 at)
    {
        pointer.Position = at;
        s.Host.StepFrame();
        pointer.Press();
        s.Host.RunFor(0.2);
        pointer.Release();
        s.Host.RunFor(0.5);
    }

    [Theory]
    [InlineData("", "V V")]
    [InlineData("V", "V")]
    [InlineData("", "V")]
    [InlineData("V", "E E V")]
    public void Whatever_the_view_did_the_game_over_panels_restart_takes_a_real_click(string beforeDeath, string afterDeath)
    {
        var (s, pointer) = Start();
        using var _ = s;
        // Keys are parted by spaces, and an empty string gives no key at all because empty entries
        // are removed.
        foreach (var key in beforeDeath.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.Press(key);
        // Kept so that its removal can prove at the end that the scene was loaded anew.
        var first = s.Find<PlayerHealth>();
        first.TakeDamage(10_000);
        var gameOver = Panel(s, "GameOver");
        s.Host.RunFor(0.6);
        foreach (var key in afterDeath.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.Press(key);

        Assert.False(s.Host.Runtime.Input.PointerLocked, "the pointer stays free while the game-over panel shows");
        var view = s.Find<ViewToggle>();
        // Only a V pressed before the death counts. With V before and V after, a switch under the
        // panel would have turned the orbit view off again.
        Assert.Equal(beforeDeath == "V", view.OrbitOn);

        Click(s, pointer, CentreOf(gameOver, "Restart"));
        Assert.True(first.IsRemoved, "Restart loaded the game scene afresh");
    }

    [Fact]
    public void Over_the_pause_panel_V_and_a_click_beside_it_change_nothing_and_resume_locks_the_pointer_again()
    {
        var (s, pointer) = Start();
        using var _ = s;
        Assert.True(s.Host.Runtime.Input.PointerLocked);
        // Looking down puts a block under the aim, so a click that got through the panel would
        // have something to hit.
        s.LookStraightDown();
        var under = s.BlockUnderFeet();
        var kind = under.bType;
        s.Press("Escape");
        var pause = Panel(s, "Pause");
        s.Host.RunFor(0.6);
        s.Press("V");
        Assert.False(s.Find<ViewToggle>().OrbitOn, "the view does not switch under the panel");
        Assert.False(s.Host.Runtime.Input.PointerLocked);
        // The button is held for 0.2 s beside the panel. The block must keep its kind and also
        // show no crack, which would betray a dig that had only begun.
        Click(s, pointer, new Vector2(80, 640));
        Assert.Equal(kind, under.bType);
        Assert.Equal(BlockType.NOCRACK, under.health);

        Click(s, pointer, CentreOf(pause, "Resume"));
        Assert.True(pause.IsHidden);
        Assert.True(s.Host.Runtime.Input.PointerLocked, "back in the first-person view with the aim at the centre");
    }
}
