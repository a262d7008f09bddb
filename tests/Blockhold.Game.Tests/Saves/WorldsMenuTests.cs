/*
 * Drives the main menu's worlds panel through a headless runtime and checks what ends up in the
 * widgets, the session and the world folders on disk. The constructor opens a store in a temporary
 * folder, chooses its standard world and only then loads the menu scene, so each test starts with
 * that one world. Tests find widgets by name and act through Click, Type and Tap, which step
 * frames so that the menu can react before anything is asserted.
 */
using Blockhold.Engine.Input;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Storage;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Menus;
using Blockhold.Game.Saves;
using Blockhold.Game.Tests.GameFlow;
using Blockhold.Game.UI;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Tests.Saves;

public sealed class WorldsMenuTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests that run side by side never
    /// see each other's worlds.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockhold-worldsmenu-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly WorldStore store;
    private MainMenuScene.Parts menu = null!;

    public WorldsMenuTests()
    {
        // Statics outlive a test instance, so they are reset before the host is built and again in
        // Dispose.
        FlowFixture.ResetStatics();
        host = new HeadlessHost(seed: 5);
        host.Runtime.Assets.Get<StoragePaths>().DataFolderPath = root;
        store = new WorldStore(root, host.Runtime.Log);
        var session = WorldSession.Of(host.Runtime);
        // The session needs its store and a chosen world before the scene loads, because the menu
        // shows the chosen world's name.
        session.Open(store);
        session.Choose(store.Standard());
        host.Runtime.Scenes.Register(0, MainMenuScene.Name, scene => menu = MainMenuScene.Build(scene));
        // The keyboard is declared further down, but field initializers run before the
        // constructor's body, so it exists here.
        host.Runtime.Input.AddSource(keyboard);
        host.Runtime.Scenes.LoadNow(0);
        host.StepFrames(2);
    }

    public void Dispose()
    {
        FlowFixture.ResetStatics();
        // A missing folder or a file still in use raises an IOException, which must not fail a
        // test that has already passed. Other exceptions still come through.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private readonly Keyboard keyboard = new();

    // types text and taps keys at the next frame, as the desktop's keyboard does
    private sealed class Keyboard : IInputSource
    {
        public string text = "";
        public Key? tap;
        private Key? held;

        /// <summary>
        /// Text goes in first, then the key pressed at the last poll is released, then the new one
        /// is pressed. A tapped key is thus down from one poll to the next: Tap(Key.Enter) presses
        /// at the first and releases at the second. Releasing first lets the same key be tapped
        /// twice in a row as two presses.
        /// </summary>
        public void Poll(InputState input, double loopTime)
        {
            input.TypeText(text);
            text = "";
            if (held is { } h) input.KeyEvent(h, false);
            held = tap;
            if (tap is { } t) input.KeyEvent(t, true);
            tap = null;
        }
    }

    /// <summary>
    /// The text goes to whichever field has the focus, so a test must open the form or focus a
    /// field first.
    /// </summary>
    private void Type(string text)
    {
        keyboard.text = text;
        host.StepFrames(2);
    }

    private void Tap(Key key)
    {
        keyboard.tap = key;
        host.StepFrames(2);
    }

    private WorldsMenu Menu => host.Runtime.Find<WorldsMenu>(includeInactive: true)!;

    private UIElement Panel => host.Runtime.FindAll<UIElement>().Single(e => e.elementName == WorldsPanelBuilder.PanelName);

    /// <summary>
    /// Calls the button directly, with no pointer involved, so its place on the screen and what
    /// covers it play no part. The first match wins if several buttons share the name.
    /// </summary>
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

    [Fact]
    public void A_new_world_is_typed_in_made_with_its_seed_and_chosen()
    {
        Click("WorldsButton");
        Click("New");
        var name = host.Runtime.FindAll<UiTextField>().Single(f => f.Name == "NameField");
        Assert.True(name.IsFocused, "the name field takes the keyboard at once");
        // The name holds a character made of two UTF-16 units and a slash, which a single folder
        // name cannot contain, so the shown name has to be stored apart from the folder. Backspace
        // then takes off just the final 2.
        Type("Höhle 🏔 / v1.2");
        Tap(Key.Backspace);
        Assert.Equal("Höhle 🏔 / v1.", name.Text);
        var seed = host.Runtime.FindAll<UiTextField>().Single(f => f.Name == "SeedField");
        seed.Focus();
        Type("-42");
        Assert.False(name.IsFocused, "one field has the keyboard at a time");
        // Enter submits the form from the seed field too, without a click on Make.
        Tap(Key.Enter);

        var made = store.Find("Höhle 🏔 / v1.");
        Assert.NotNull(made);
        Assert.Equal(-42, made!.Seed);
        Assert.Equal(made.Folder, WorldSession.Of(host.Runtime).Current!.Folder);
        Assert.Equal(made.Folder, store.Chosen().Folder);
        Assert.Equal(2, Menu.Worlds.Count);
        Assert.Equal("World: Höhle 🏔 / v1.", host.Runtime.FindAll<UiText>().Single(t => t.Name == "ChosenWorld").Text);
    }

    [Fact]
    public void An_endless_world_is_made_by_switching_the_kind_shown_in_its_row_and_keeps_it_through_a_rename()
    {
        Click("WorldsButton");
        Click("New");
        // Button labels share the name "Text", so the parent's name is what picks out the right
        // one.
        var kind = host.Runtime.FindAll<UiText>().Single(t => t.Name == "Text" && t.Transform.Parent!.SceneObject.Name == "Kind");
        var hint = host.Runtime.FindAll<UiText>().Single(t => t.Name == "KindHint");
        Assert.Equal(("Kind: Classic", "Classic: a square island built whole"), (kind.Text, hint.Text));
        Click("Kind");
        Assert.Equal(("Kind: Endless", "Endless: goes on as you walk"), (kind.Text, hint.Text));
        // No field is focused here: the name field has had the keyboard since the form opened, and
        // switching the kind must not take it away.
        Type("Far");
        Click("Make");

        var made = store.Find("Far")!;
        Assert.Equal(WorldKind.Endless, made.Kind);
        Assert.Equal(WorldKind.Endless, host.Runtime.Service<WorldShape>().Kind);
        // The prefix also matches WorldsButton, which does no harm since the checks below look at
        // how each text begins.
        var rows = host.Runtime.FindAll<UiText>().Where(t => t.Name == "Text" && t.Transform.Parent!.SceneObject.Name.StartsWith("World", StringComparison.Ordinal)).ToList();
        Assert.Contains(rows, r => r.Text.StartsWith("Far\nseed ", StringComparison.Ordinal) && r.Text.Contains("  ·  endless  ·  played"));
        Assert.DoesNotContain(rows, r => r.Text.StartsWith(WorldStore.StandardName, StringComparison.Ordinal) && r.Text.Contains("endless"));

        Click("Rename");
        // the form's button says what it does
        Assert.Equal("Rename", host.Runtime.FindAll<UiText>().Single(t => t.Name == "Text" && t.Transform.Parent!.SceneObject.Name == "Make").Text);
        host.Runtime.FindAll<UiTextField>().Single(f => f.Name == "NameField").Text = "Farther";
        Click("Make");
        Assert.Equal(WorldKind.Endless, store.Find("Farther")!.Kind);
        // the next new world starts Classic again
        Click("New");
        Assert.Equal(WorldKind.Classic, Menu.NewKind);
        // This is the label found before the first world was made, so the form has to reuse its
        // widgets for this to hold.
        Assert.Equal("Kind: Classic", kind.Text);
    }

    [Theory]
    [InlineData("   ", "only spaces")]
    [InlineData("", "needs a name")]
    public void A_name_that_is_no_name_is_refused_in_the_panel_with_the_reason(string typed, string reason)
    {
        Click("WorldsButton");
        Click("New");
        Type(typed);
        // Submit is called directly, so the refusal is tested in the menu itself and does not
        // depend on the state of the Make button.
        Menu.Submit();
        Assert.Single(store.List());
        var status = host.Runtime.FindAll<UiText>().Single(t => t.Name == "Status");
        Assert.Contains(reason, status.Text);
    }

    [Fact]
    public void Too_long_a_name_cannot_be_made()
    {
        Click("WorldsButton");
        Click("New");
        Type(new string('n', 70));
        Assert.False(host.Runtime.FindAll<UiButton>().Single(b => b.Name == "Make").Interactable, "Make waits for a name it can use");
        // The disabled button is not the only guard: submitting past it must make no world either.
        Menu.Submit();
        Assert.Single(store.List());
    }

    [Fact]
    public void Delete_asks_first_naming_the_world_and_rename_keeps_its_folder()
    {
        // Made after the menu has loaded, so opening the panel has to read the store again to list
        // it.
        var other = store.Create("Old farm", 3);
        Click("WorldsButton");
        // Looked up by folder, so the test does not depend on the order of the list.
        int index = Menu.Worlds.ToList().FindIndex(w => w.Folder == other.Folder);
        Menu.Select(index);
        Click("Rename");
        var name = host.Runtime.FindAll<UiTextField>().Single(f => f.Name == "NameField");
        name.Text = "New farm";
        Click("Make");
        // Reading through the old folder path shows that only the stored name changed.
        Assert.Equal("New farm", WorldStore.Read(other.Folder).Name);

        Click("Delete");
        var question = host.Runtime.FindAll<UiText>().Single(t => t.Name == "Question");
        Assert.Contains("\"New farm\"", question.Text);
        Assert.True(Directory.Exists(other.Folder), "nothing goes before the answer");
        Click("Keep");
        Assert.True(Directory.Exists(other.Folder));
        Click("Delete");
        Click("ConfirmDelete");
        Assert.False(Directory.Exists(other.Folder));
        // the deleted world was the chosen one: the standard world takes its place
        Assert.True(WorldSession.Of(host.Runtime).Current!.IsStandard);
    }

    [Fact]
    public void Open_folder_hands_the_worlds_folder_to_the_opener_as_one_argument()
    {
        var opener = new HeadlessUrlOpener();
        // Replaces the opener with one that records what it is given, so the test can read back
        // the exact path.
        host.Runtime.Service<LinkOpener>().Opener = opener;
        Click("WorldsButton");
        Menu.Select(0);
        Click("OpenFolder");
        Assert.Equal([store.Standard().Folder], opener.Opened);
    }

    [Fact]
    public void A_damaged_world_is_listed_with_its_reason_and_cannot_be_chosen()
    {
        var broken = store.Create("Broken", 9);
        File.WriteAllText(Path.Combine(broken.Folder, WorldStore.InfoFileName), "{ not json");
        Click("WorldsButton");
        int index = Menu.Worlds.ToList().FindIndex(w => w.Folder == broken.Folder);
        Menu.Select(index);
        Assert.False(WorldSession.Of(host.Runtime).Current!.Folder == broken.Folder);
        Assert.Contains(host.Runtime.FindAll<UiText>(), t => t.Name == "Text" && t.Text.Contains("damaged"));
        Assert.False(host.Runtime.FindAll<UiButton>().Single(b => b.Name == "Rename").Interactable);
        // The damaged file must keep its content: listing or selecting the world may not overwrite
        // what could still be rescued by hand.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(broken.Folder, WorldStore.InfoFileName)));
    }

    [Fact]
    public void Esc_closes_the_form_first_and_then_the_panel()
    {
        Click("WorldsButton");
        Click("New");
        Type("Half typed");
        Tap(Key.Escape);
        Assert.False(Menu.form!.ActiveSelf, "Esc takes the form away first");
        Assert.False(Panel.IsHidden);
        Tap(Key.Escape);
        Assert.True(Panel.IsHidden);
        Assert.Single(store.List());
    }
}
