using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Saves;
using Blockhold.Game.Tests.GameFlow;
using Blockhold.Game.UI;

namespace Blockhold.Game.Tests.Saves;

public sealed class WorldsMenuTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockhold-worldsmenu-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly WorldStore store;
    private MainMenuScene.Parts menu = null!;

    public WorldsMenuTests()
    {
        FlowFixture.ResetStatics();
        host = new HeadlessHost(seed: 5);
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = root;
        store = new WorldStore(root, host.Runtime.Log);
        var session = WorldSession.Of(host.Runtime);
        session.Open(store);
        session.Choose(store.Standard());
        host.Runtime.Scenes.Register(0, MainMenuScene.Name, scene => menu = MainMenuScene.Build(scene));
        host.Runtime.Scenes.LoadNow(0);
        host.StepFrames(2);
    }

    public void Dispose()
    {
        FlowFixture.ResetStatics();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private WorldsMenu Menu => host.Runtime.Find<WorldsMenu>(includeInactive: true)!;

    private UIElement Panel => host.Runtime.FindAll<UIElement>().Single(e => e.elementName == WorldsPanelBuilder.PanelName);

    private void Click(string name)
    {
        var button = host.Runtime.FindAll<UiButton>().First(b => b.Name == name);
        button.Click();
        host.StepFrames(3);
    }

    [Fact]
    public void The_worlds_button_opens_the_panel_with_the_chosen_world_named_on_the_menu()
    {
        var chosen = host.Runtime.FindAll<UiText>().Single(t => t.Name == "ChosenWorld");
        Assert.Equal("World: " + WorldStore.StandardName, chosen.Text);
        Click("WorldsButton");
        Assert.False(Panel.IsHidden, "the worlds panel should be shown");
        Assert.Single(Menu.Worlds);
    }
}
