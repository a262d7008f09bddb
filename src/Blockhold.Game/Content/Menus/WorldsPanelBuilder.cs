/*
 * Creates the world picker as a tree of UI objects under one canvas and hands the pieces that
 * change to a WorldsMenu component, which works them from then on; no world is read or changed
 * here. Build runs from the strip to the panel, its menu, the rows, the side buttons and last the
 * two hidden covers. The menu must exist before rows are added to its lists, and the covers must
 * follow the rows they lie over. A button carries two components on one object: UIButton shows or
 * hides a panel by its name, UiButton raises the click, and Widget gets from the first to the
 * second.
 */
using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Saves;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Menus;

/// <summary>
/// The main menu's worlds: the chosen world's name and a "Worlds" button at the top right, and the "Worlds"
/// panel (in the 1920 × 1080 reference space, styled like the settings) with the list on the left, New,
/// Rename, Delete and Open folder on the right, and the forms for a new name (with, for a new world, its seed
/// and its kind) and for asking before a delete.
/// </summary>
public static class WorldsPanelBuilder
{
    /// <summary>
    /// Doubles as the key by which the open and close buttons find the panel, so all three must use
    /// this constant. The visible heading is a separate literal.
    /// </summary>
    public const string PanelName = "Worlds";
    /// <summary>
    /// Sets the rows built, the height of the covers and where everything under the list goes.
    /// Seven rows end at 702 and the status line at 816, inside the panel's 880; an eighth would
    /// push the status line to 902, past the bottom edge.
    /// </summary>
    public const int Rows = 7;

    public static readonly Vector2 PanelSize = new(1500, 880);

    private const float ListX = 60;
    /// <summary>
    /// The list ends at 60 + 960 = 1020, which leaves 80 units before the side column at SideX.
    /// </summary>
    private const float ListWidth = 960;
    /// <summary>
    /// Distances are counted down from the panel's top edge as positive numbers and negated when
    /// placed, since Y grows upwards.
    /// </summary>
    private const float Top = 110;
    private const float RowHeight = 76;
    /// <summary>
    /// A row's height plus a gap of 10, so it must stay above RowHeight or the rows overlap.
    /// </summary>
    private const float RowStep = 86;
    private const float SideX = 1100;

    private static readonly Color FieldBack = new(0.13f, 0.14f, 0.18f, 1f);
    private static readonly Color Problem = new(1f, 0.62f, 0.56f);

    /// <summary>
    /// Holds the UIButton side of the buttons, while the menu holds the UiButton side of the same
    /// objects.
    /// </summary>
    public sealed record Parts(UIElement Panel, WorldsMenu Menu, UIButton Open, UiText Chosen, UIButton New, UIButton Rename, UIButton Delete,
        UIButton OpenFolder, UIButton Close, UiTextField Name, UiTextField Seed, UIButton Make, UIButton Cancel, UIButton ConfirmDelete, UIButton Keep)
    {
        /// <summary>The new-world form's button that switches between Classic and Endless.</summary>
        public UIButton? Kind { get; init; }
    }

    public static Parts Build(Transform canvas)
    {
        // the chosen world and the way to the others, at the top right over the sky
        var strip = UiFactory.CreateImage(canvas, "WorldStrip", HudStyle.StripBack);
        // The backing lets the pointer through; the button on it has a graphic of its own and
        // still takes clicks.
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(1, 1), new Vector2(-60, -60), new Vector2(620, 190));
        var chosen = Text(strip.Transform, "ChosenWorld", "", 34, HudStyle.Text, TextAlignment.MiddleCenter);
        chosen.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(580, 56));
        var open = HudWidgets.PlacedButton(strip.Transform, "WorldsButton", "Worlds", HudStyle.ButtonQuiet, 36, new Vector2(0.5f, 0),
            new Vector2(0, 20), new Vector2(520, 80));
        open.elementToShow = PanelName;
        open.waitForAnimationToFinish = false;

        var panel = HudWidgets.Panel(canvas, PanelName, PanelSize, 0, title: null, back: HudStyle.SolidPanelBack);
        var root = panel.Transform;
        var title = Text(root, "Title", "Worlds", 44, HudStyle.Text, TextAlignment.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(PanelSize.X - 120, 56));

        var menu = panel.SceneObject.AddComponent<WorldsMenu>();
        menu.rowColor = HudStyle.ButtonQuiet;
        menu.chosenRowColor = HudStyle.Button;
        menu.textColor = HudStyle.Text;
        menu.problemColor = Problem;
        menu.chosenLabel = chosen;
        // One pass fills both lists, so the same index in rowButtons and rowTexts means the same
        // row. The number of rows is fixed, and longer lists are reached through the page buttons.
        for (int i = 0; i < Rows; i++)
        {
            // No label is passed, because the row gets its own left-aligned text below, which the
            // menu fills.
            var row = UiFactory.CreateButton(root, $"World{i}", null, HudStyle.ButtonQuiet, HudStyle.Text, 28, new Vector2(ListWidth, RowHeight));
            row.RectTransform.Place(new Vector2(0, 1), new Vector2(ListX, -(Top + i * RowStep)), new Vector2(ListWidth, RowHeight));
            HudWidgets.Animated(row).animate = false;
            var text = Text(row.Transform, "Text", "", 26, HudStyle.Text, TextAlignment.MiddleLeft);
            text.LineSpacing = 1.1f;
            text.RectTransform.Stretch();
            // Stretch fills the row first; this then moves only the left and bottom offsets,
            // giving an indent of 24.
            text.RectTransform.OffsetMin = new Vector2(24, 0);
            menu.rowButtons.Add(row);
            menu.rowTexts.Add(text);
        }
        // The lower edge of the last row: 110 + 6 × 86 + 76 = 702.
        float listBottom = Top + (Rows - 1) * RowStep + RowHeight;
        // The two page buttons are 140 wide and start at 720 and 880, so the second ends at 1020,
        // flush with the list.
        menu.previousPage = Small(root, "PreviousPage", "Back", new Vector2(ListX + ListWidth - 300, -(listBottom + 12)));
        menu.nextPage = Small(root, "NextPage", "More", new Vector2(ListX + ListWidth - 140, -(listBottom + 12)));
        menu.detail = Text(root, "Detail", "", 26, HudStyle.TextDim, TextAlignment.MiddleLeft);
        // 620 wide, so it ends at 680 and stays 40 clear of the first page button on the same
        // line.
        menu.detail.RectTransform.Place(new Vector2(0, 1), new Vector2(ListX, -(listBottom + 14)), new Vector2(ListWidth - 340, 44));
        menu.status = Text(root, "Status", "", 28, HudStyle.Text, TextAlignment.MiddleLeft);
        // beside the Close button, not under it
        menu.status.RectTransform.Place(new Vector2(0, 1), new Vector2(ListX, -(listBottom + 70)), new Vector2(ListWidth, 44));

        var make = Side(root, "New", "New", 0, HudStyle.Button);
        var rename = Side(root, "Rename", "Rename", 1, HudStyle.ButtonQuiet);
        var delete = Side(root, "Delete", "Delete", 2, HudStyle.ButtonDanger);
        var folder = Side(root, "OpenFolder", "Open folder", 3, HudStyle.ButtonQuiet);
        var close = HudWidgets.PlacedButton(root, "Close", "Close", HudStyle.Button, 36, new Vector2(1, 0), new Vector2(-60, 30), new Vector2(340, 80));
        close.elementToHide = PanelName;
        close.waitForAnimationToFinish = false;
        menu.newButton = Widget(make);
        menu.renameButton = Widget(rename);
        menu.deleteButton = Widget(delete);
        menu.openFolderButton = Widget(folder);
        // Hung on the button outside the panel, so the menu refreshes on each click that opens it.
        Widget(open).OnClick.AddListener(menu.Refresh);

        // the form over the list: a name, and for a new world a seed
        var form = Cover(root, "WorldForm");
        menu.form = form.SceneObject;
        menu.formTitle = Text(form.Transform, "FormTitle", "", 36, HudStyle.Accent, TextAlignment.MiddleLeft);
        menu.formTitle.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -30), new Vector2(ListWidth - 80, 56));
        Text(form.Transform, "NameLabel", "Name", 30, HudStyle.Text, TextAlignment.MiddleLeft)
            .RectTransform.Place(new Vector2(0, 1), new Vector2(40, -130), new Vector2(160, 70));
        var name = Field(form.Transform, "NameField", "The world's name", new Vector2(200, -130));
        // One character more than a name may have, so the field alone does not hold a name to the
        // limit.
        name.MaxLength = WorldNames.MaxLength + 1;
        var seedRow = UiFactory.CreateRect(form.Transform, "SeedRow");
        // Fills the whole form, so its children use the same offsets as the name field, and
        // switching this one object off hides seed and kind together.
        seedRow.Stretch();
        Text(seedRow.Transform, "SeedLabel", "Seed", 30, HudStyle.Text, TextAlignment.MiddleLeft)
            .RectTransform.Place(new Vector2(0, 1), new Vector2(40, -230), new Vector2(160, 70));
        var seed = Field(seedRow.Transform, "SeedField", "Empty for a random one", new Vector2(200, -230));
        seed.MaxLength = 40;
        // the kind, switched by a click, with a line saying what it is
        Text(seedRow.Transform, "KindLabel", "Kind", 30, HudStyle.Text, TextAlignment.MiddleLeft)
            .RectTransform.Place(new Vector2(0, 1), new Vector2(40, -330), new Vector2(160, 70));
        var kind = HudWidgets.PlacedButton(seedRow.Transform, "Kind", "Kind: Classic", HudStyle.ButtonQuiet, 30, new Vector2(0, 1), new Vector2(200, -330),
            new Vector2(360, 70));
        kind.waitForAnimationToFinish = false;
        var kindHint = Text(seedRow.Transform, "KindHint", "", 26, HudStyle.TextDim, TextAlignment.MiddleLeft);
        // Ends at 452 from the top of the 592-high form; the buttons at the bottom begin at 472,
        // so only 20 units are free here.
        kindHint.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -408), new Vector2(680, 44));
        var makeButton = HudWidgets.PlacedButton(form.Transform, "Make", "Make", HudStyle.Button, 34, new Vector2(0, 0), new Vector2(200, 40), new Vector2(300, 80));
        var cancel = HudWidgets.PlacedButton(form.Transform, "Cancel", "Cancel", HudStyle.ButtonQuiet, 34, new Vector2(0, 0), new Vector2(530, 40), new Vector2(300, 80));
        menu.nameField = name;
        menu.seedRow = seedRow.SceneObject;
        menu.seedField = seed;
        menu.kindButton = Widget(kind);
        // The form is already switched off by Cover, so the search has to include inactive objects
        // to find the label.
        menu.kindText = kind.GetComponentInChildren<UiText>(includeInactive: true);
        menu.kindHint = kindHint;
        menu.formConfirm = Widget(makeButton);
        menu.formConfirmText = makeButton.GetComponentInChildren<UiText>(includeInactive: true);
        menu.formCancel = Widget(cancel);

        // asking before a delete, naming the world
        var ask = Cover(root, "DeleteQuestion");
        menu.confirm = ask.SceneObject;
        var question = Text(ask.Transform, "Question", "", 34, HudStyle.Text, TextAlignment.MiddleCenter);
        // The question contains a world's name, so its length varies and it may need several
        // lines.
        question.Wrap = true;
        question.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(ListWidth - 120, 260));
        var yes = HudWidgets.PlacedButton(ask.Transform, "ConfirmDelete", "Delete", HudStyle.ButtonDanger, 34, new Vector2(0, 0), new Vector2(160, 60), new Vector2(300, 80));
        var keep = HudWidgets.PlacedButton(ask.Transform, "Keep", "Keep it", HudStyle.ButtonQuiet, 34, new Vector2(0, 0), new Vector2(500, 60), new Vector2(300, 80));
        menu.confirmText = question;
        menu.confirmDelete = Widget(yes);
        menu.confirmKeep = Widget(keep);

        // Many of these arguments share the type UIButton, so two swapped ones would still
        // compile; keep them in the order of the record's parameters.
        return new Parts(panel, menu, open, chosen, make, rename, delete, folder, close, name, seed, makeButton, cancel, yes, keep) { Kind = kind };
    }

    /// <summary>
    /// Expects both components on the object; without a UiButton the result is null despite the
    /// declared type.
    /// </summary>
    private static UiButton Widget(UIButton b) => b.GetComponent<UiButton>()!;

    private static UIButton Side(Transform root, string name, string label, int row, Color color)
    {
        // Each row is 96 further down, 80 for the button and 16 for the gap, so row 3 starts at
        // 110 + 288 = 398.
        var b = HudWidgets.PlacedButton(root, name, label, color, 34, new Vector2(0, 1), new Vector2(SideX, -(Top + row * 96)), new Vector2(340, 80));
        b.waitForAnimationToFinish = false;
        return b;
    }

    /// <summary>
    /// Returns the UiButton itself, so callers need no Widget call.
    /// </summary>
    private static UiButton Small(Transform root, string name, string label, Vector2 at)
    {
        var b = UiFactory.CreateButton(root, name, label, HudStyle.ButtonQuiet, HudStyle.Text, 26, new Vector2(140, 48));
        b.RectTransform.Place(new Vector2(0, 1), at, new Vector2(140, 48));
        HudWidgets.Animated(b);
        return b;
    }

    // a solid cover over the list, for the forms
    private static UiImage Cover(Transform root, string name)
    {
        // Top cancels out, leaving 6 × 86 + 76 = 592: exactly the rows, so the page buttons,
        // detail and status stay visible under an open form.
        float height = Top + (Rows - 1) * RowStep + RowHeight - Top;
        var cover = UiFactory.CreateImage(root, name, HudStyle.SolidPanelBack);
        cover.RectTransform.Place(new Vector2(0, 1), new Vector2(ListX, -Top), new Vector2(ListWidth, height));
        HudWidgets.Edge(cover.Transform, HudStyle.PanelEdge);
        // Callers add their contents to the cover while it is off, and it stays off until
        // something switches it on.
        cover.SceneObject.SetActive(false);
        return cover;
    }

    private static UiTextField Field(Transform parent, string name, string placeholder, Vector2 at)
    {
        var size = new Vector2(680, 70);
        var back = UiFactory.CreateImage(parent, name, FieldBack, size: size);
        back.RectTransform.Place(new Vector2(0, 1), at, size);
        HudWidgets.Edge(back.Transform, HudStyle.SlotEdge);
        var text = Text(back.Transform, "Text", "", 30, HudStyle.Text, TextAlignment.MiddleLeft);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(18, 0);
        // The field sits on the background image's own object and uses that image as its target
        // graphic, so the whole box belongs to the field, not just the text.
        var field = back.AddComponent<UiTextField>();
        field.TargetGraphic = back;
        field.label = text;
        field.Placeholder = placeholder;
        field.TextColor = HudStyle.Text;
        field.PlaceholderColor = HudStyle.TextDim;
        return field;
    }

    /// <summary>
    /// Leaves the text unplaced; each caller must still position or stretch it.
    /// </summary>
    private static UiText Text(Transform parent, string name, string text, float size, Color color, TextAlignment alignment) =>
        UiFactory.CreateText(parent, name, text, size, color, alignment);
}
