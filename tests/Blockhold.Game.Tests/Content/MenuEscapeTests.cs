/*
 * Presses Esc twice with a main menu panel open, in a FlowFixture started on scene 0: the first
 * press must hide the panel and the second must leave everything hidden.
 */
using Blockhold.Engine.Input;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Tests.GameFlow;

namespace Blockhold.Game.Tests.Content;

public class MenuEscapeTests
{
    [Theory]
    [InlineData(MenuNames.Settings)]
    [InlineData(MenuNames.Controls)]
    [InlineData(WorldsPanelBuilder.PanelName)]
    public void Esc_closes_the_menus_panel_and_a_second_Esc_does_nothing_more(string panel)
    {
        var f = new FlowFixture(startScene: 0);
        var ui = f.Menu!.Ui;
        var element = ui.UiElements.Single(e => e.ElementName == panel);
        ui.ShowUiElement(panel);
        f.Host.RunFor(0.5);

        f.Tap(Key.Escape);
        Assert.True(element.IsHidden, $"Esc closes {panel}");
        f.Tap(Key.Escape);
        // Looks at all elements, not just this panel, so a second Esc that opened another one
        // fails too.
        Assert.True(ui.UiElements.All(e => e.IsHidden), "nothing opens on the next Esc, and the game does not quit");
    }
}
