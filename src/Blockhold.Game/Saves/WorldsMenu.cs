/*
 * Keeps one page of the world list on screen and turns clicks into calls on the session's world
 * store. Listeners are attached on the first frame; after that, a change to a world goes to the
 * store, then Refresh rereads the list and Show redraws from the fields worlds, sizes, first and
 * selected. Two ideas stay apart: selected is the row that Rename, Delete and Open folder act on
 * and may be damaged, while the session's Current is the world named in the label. One form serves
 * both New and Rename, with renaming telling Submit which is meant. WorldInfo objects are matched
 * by Folder, since each listing makes new ones.
 */
using System.Globalization;
using Blockhold.Engine.Core;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Saves;

/// <summary>
/// The worlds panel of the main menu: the list of worlds (name, seed, endless or not, last played, size on
/// disk), a click on one choosing it for the mode buttons, and New (with a seed and the world's kind), Rename,
/// Delete (asked first, naming the world) and Open folder. A damaged world is listed with the reason and cannot be chosen or renamed. Names are checked as
/// they are typed; a refusal says why. The choice is kept for the next start.
/// </summary>
public sealed class WorldsMenu : Component
{
    /// <summary>
    /// The number of buttons is the page size. Show uses one index for this list and rowTexts, so
    /// the two must run in the same order and there must be a text for each button.
    /// </summary>
    public List<UiButton> rowButtons = new();
    public List<UiText> rowTexts = new();
    public UiButton? previousPage;
    public UiButton? nextPage;
    public UiText? detail;
    public UiText? status;
    public UiText? chosenLabel;
    public UiButton? newButton;
    public UiButton? renameButton;
    public UiButton? deleteButton;
    public UiButton? openFolderButton;

    /// <summary>
    /// Its active state doubles as the flag that a form is open: Submit and CheckName do nothing
    /// while it is hidden.
    /// </summary>
    public SceneObject? form;
    public UiText? formTitle;
    public UiTextField? nameField;
    public SceneObject? seedRow;
    public UiTextField? seedField;
    public UiButton? kindButton;
    public UiText? kindText;
    public UiText? kindHint;
    public UiButton? formConfirm;
    public UiText? formConfirmText;
    public UiButton? formCancel;

    public SceneObject? confirm;
    public UiText? confirmText;
    public UiButton? confirmDelete;
    public UiButton? confirmKeep;

    public Color rowColor = new(0.24f, 0.26f, 0.31f);
    public Color chosenRowColor = new(0.20f, 0.44f, 0.80f);
    public Color damagedRowColor = new(0.42f, 0.18f, 0.17f);
    public Color textColor = Color.White;
    public Color problemColor = new(1f, 0.55f, 0.5f);

    private List<WorldInfo> worlds = new();
    /// <summary>
    /// Bytes by world folder, measured once per Refresh, so that paging and selecting redraw
    /// without walking the folders again.
    /// </summary>
    private readonly Dictionary<string, long> sizes = new();
    /// <summary>
    /// List index of the world in the top row, clamped so that it never goes below 0.
    /// </summary>
    private int first;
    private WorldInfo? selected;
    private bool renaming;
    private WorldKind newKind = WorldKind.Classic;

    public IReadOnlyList<WorldInfo> Worlds => worlds;

    public WorldInfo? Selected => selected;

    /// <summary>The kind the new-world form makes; Classic each time the form opens.</summary>
    public WorldKind NewKind => newKind;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < rowButtons.Count; i++)
        {
            // Each listener needs its own copy, because a for loop's variable is shared by the
            // lambdas made in it. The field first is read at click time, so the third row with
            // first at 5 selects world 7.
            int row = i;
            rowButtons[i].OnClick.AddListener(() => Select(first + row));
        }
        previousPage?.OnClick.AddListener(() => Page(-1));
        nextPage?.OnClick.AddListener(() => Page(1));
        newButton?.OnClick.AddListener(BeginNew);
        renameButton?.OnClick.AddListener(BeginRename);
        deleteButton?.OnClick.AddListener(BeginDelete);
        openFolderButton?.OnClick.AddListener(OpenFolder);
        formConfirm?.OnClick.AddListener(Submit);
        formCancel?.OnClick.AddListener(CloseForms);
        nameField?.OnChanged.AddListener(CheckName);
        nameField?.OnSubmit.AddListener(Submit);
        seedField?.OnSubmit.AddListener(Submit);
        kindButton?.OnClick.AddListener(SwitchKind);
        confirmDelete?.OnClick.AddListener(ConfirmDelete);
        confirmKeep?.OnClick.AddListener(CloseForms);
        CloseForms();
        Refresh();
    }

    /// <summary>Lists the worlds again and shows the chosen one.</summary>
    public void Refresh()
    {
        var session = WorldSession.Of(Runtime);
        worlds = session.Store?.List() ?? new List<WorldInfo>();
        sizes.Clear();
        foreach (var w in worlds) sizes[w.Folder] = WorldStore.SizeOnDisk(w);
        // The session's world wins over the earlier selection if it is listed, so a selected
        // damaged row gives way to it here. Otherwise the old selection stays for the next line to
        // check.
        selected = session.Current is { } current ? worlds.FirstOrDefault(w => w.Folder == current.Folder) ?? selected : selected;
        // Swaps the old object for the newly read one of the same folder, or drops the selection
        // when that folder is gone.
        if (selected is not null) selected = worlds.FirstOrDefault(w => w.Folder == selected.Folder);
        // The list may have shrunk. The inner Max keeps the upper bound from going negative, which
        // Math.Clamp would reject: 3 worlds on 5 rows give the bounds 0 and 0.
        first = Math.Clamp(first, 0, Math.Max(0, worlds.Count - rowButtons.Count));
        if (session.Store is null) Say("Worlds are not kept in this run", problem: true);
        Show();
    }

    /// <summary>Selects the world in list position <paramref name="index"/>; a sound world becomes the one the mode buttons play.</summary>
    public void Select(int index)
    {
        // The cast turns a negative index into a huge one, so a single comparison refuses both
        // ends.
        if ((uint)index >= (uint)worlds.Count) return;
        selected = worlds[index];
        // An open rename form or delete question was worded for the previous selection but acts on
        // whatever is selected when confirmed, so it must close when the selection changes.
        CloseForms();
        if (!selected.IsDamaged)
        {
            WorldSession.Of(Runtime).Choose(selected);
            Say($"\"{selected.Name}\" is chosen: the mode buttons play it");
        }
        else Say("This world is damaged and cannot be played until its world.json is repaired", problem: true);
        Show();
    }

    public void BeginNew()
    {
        if (WorldSession.Of(Runtime).Store is null) return;
        CloseForms();
        // Must be set before OpenForm, whose call to CheckName picks the hint by it.
        renaming = false;
        newKind = WorldKind.Classic;
        ShowKind();
        OpenForm("New world", "Make", "", showSeed: true);
    }

    /// <summary>The form's kind button: Classic becomes Endless and back.</summary>
    public void SwitchKind()
    {
        newKind = newKind == WorldKind.Classic ? WorldKind.Endless : WorldKind.Classic;
        ShowKind();
    }

    public void BeginRename()
    {
        // The store's Rename throws InvalidOperationException for a damaged world, a type Submit
        // does not catch, so the form never opens for one.
        if (selected is null || selected.IsDamaged) return;
        CloseForms();
        renaming = true;
        OpenForm($"Rename \"{selected.Name}\"", "Rename", selected.Name, showSeed: false);
    }

    public void BeginDelete()
    {
        // Damaged worlds pass here: they can be deleted though not renamed.
        if (selected is null) return;
        CloseForms();
        confirm?.SetActive(true);
        if (confirmText is not null) confirmText.Text = $"Delete the world \"{selected.Name}\" and everything built in it? This cannot be undone.";
    }

    /// <summary>The form's Make or Rename: the name is checked first, and a refusal says why.</summary>
    public void Submit()
    {
        var store = WorldSession.Of(Runtime).Store;
        // The text fields' submit events also lead here, without going through the confirm button,
        // so the open form and the name are checked again.
        if (store is null || form is null || !form.ActiveSelf || nameField is null) return;
        string name = nameField.Text;
        if (WorldNames.Problem(name) is { } problem)
        {
            Say(problem, problem: true);
            return;
        }
        try
        {
            if (renaming && selected is not null)
            {
                var renamed = store.Rename(selected, name);
                // A rename returns a new object with the same folder. If the session plays that
                // world, it is handed the new object so that it does not keep the old name.
                if (WorldSession.Of(Runtime).Current?.Folder == renamed.Folder) WorldSession.Of(Runtime).Choose(renamed);
                selected = renamed;
                Say($"Renamed to \"{name}\"");
            }
            else
            {
                // SeedOf returns a number for every text, so a world made here is never the
                // standard one and either kind is accepted.
                var made = store.Create(name, SeedOf(seedField?.Text ?? ""), newKind);
                WorldSession.Of(Runtime).Choose(made);
                selected = made;
                Say($"\"{name}\" is made and chosen: the mode buttons play it");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The world \"{name}\" could not be {(renaming ? "renamed" : "made")}: {e.Message}");
            Say($"That did not work: {e.Message}", problem: true);
            // The form stays open with the typed text, so the player can change it and try again.
            return;
        }
        CloseForms();
        Refresh();
    }

    public void ConfirmDelete()
    {
        var session = WorldSession.Of(Runtime);
        if (selected is null || session.Store is null) return;
        // Kept because selected is cleared before the folder comparison and the closing message.
        var gone = selected;
        try
        {
            session.Store.Delete(gone);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The world \"{gone.Name}\" could not be deleted: {e.Message}");
            Say($"It could not be deleted: {e.Message}", problem: true);
            CloseForms();
            return;
        }
        selected = null;
        CloseForms();
        // the chosen world gone, the next one (or a new standard world) takes its place
        if (session.Current?.Folder == gone.Folder)
        {
            try
            {
                // Runs after the delete, so the list it reads no longer holds the deleted world.
                // It may have to write a new standard world, hence the catch; a failure there is
                // only logged, as the delete itself has succeeded.
                session.Choose(session.Store.Chosen());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"No world could be chosen after the delete: {e.Message}");
            }
        }
        Say($"\"{gone.Name}\" is deleted");
        Refresh();
    }

    public void OpenFolder()
    {
        if (selected is null) return;
        if (!Runtime.Service<LinkOpener>().OpenFolder(selected.Folder)) Say("The folder could not be opened", problem: true);
    }

    /// <summary>The seed typed: a whole number as it is, other text by a fixed hash of it, nothing for a random one.</summary>
    public int SeedOf(string typed)
    {
        string t = typed.Trim();
        if (t.Length == 0) return Runtime.Random.Range(0, int.MaxValue);
        // A sign is allowed, so "-5" gives -5. "1.5" or a number too large for an int, such as
        // 3000000000, is hashed as text instead.
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        // FNV-1a over the text's UTF-8: the same word gives the same world everywhere
        uint h = 2166136261;
        // The product has to wrap at 32 bits, so this needs an unchecked context. Changing the
        // encoding or either constant would give the same word another world.
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(t)) h = (h ^ b) * 16777619;
        // Clears the top bit, so a hashed seed is never negative: "a" hashes to 3826002220 and
        // gives 1678518572.
        return (int)(h & int.MaxValue);
    }

    private void OpenForm(string title, string action, string name, bool showSeed)
    {
        // Comes first because the closing CheckName returns early while the form is inactive,
        // which would leave the button and hint as they were.
        form?.SetActive(true);
        if (formTitle is not null) formTitle.Text = title;
        if (formConfirmText is not null) formConfirmText.Text = action;
        seedRow?.SetActive(showSeed);
        if (seedField is not null) seedField.Text = "";
        if (nameField is not null)
        {
            nameField.Text = name;
            nameField.Focus();
        }
        CheckName();
    }

    private void ShowKind()
    {
        if (kindText is not null) kindText.Text = newKind == WorldKind.Endless ? "Kind: Endless" : "Kind: Classic";
        if (kindHint is not null) kindHint.Text = newKind == WorldKind.Endless ? "Endless: goes on as you walk" : "Classic: a square island built whole";
    }

    private void CloseForms()
    {
        // Focus is given up before the fields are hidden, so typing does not go on into a hidden
        // field.
        nameField?.Blur();
        seedField?.Blur();
        form?.SetActive(false);
        confirm?.SetActive(false);
    }

    // while a name is typed the form says what is wrong with it, and Make waits for a good one
    private void CheckName()
    {
        if (form is null || !form.ActiveSelf || nameField is null) return;
        string? problem = WorldNames.Problem(nameField.Text);
        if (formConfirm is not null) formConfirm.Interactable = problem is null;
        // An empty name gets the hint rather than a complaint, though the button above still
        // follows the check.
        if (problem is not null && nameField.Text.Length > 0) Say(problem, problem: true);
        else Say(renaming ? "Type the new name" : "A name, and a seed if you like: left empty, it is a random one");
    }

    private void Page(int direction)
    {
        // Moves by a full page but stops where the last page is full: 12 worlds on 5 rows go 0, 5,
        // 7, and back 2, 0.
        first = Math.Clamp(first + direction * rowButtons.Count, 0, Math.Max(0, worlds.Count - rowButtons.Count));
        Show();
    }

    private void Say(string text, bool problem = false)
    {
        if (status is null) return;
        status.Text = text;
        status.Color = problem ? problemColor : textColor;
    }

    private void Show()
    {
        var current = WorldSession.Of(Runtime).Current;
        for (int i = 0; i < rowButtons.Count; i++)
        {
            int index = first + i;
            var button = rowButtons[i];
            if (index >= worlds.Count)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            button.SceneObject.SetActive(true);
            var w = worlds[index];
            bool isSelected = selected is not null && selected.Folder == w.Folder;
            if (button.TargetGraphic is { } back)
            {
                // Damage outranks selection, so a selected damaged row keeps its damaged colour.
                // The session's world is highlighted only while nothing is selected.
                back.Color = w.IsDamaged ? damagedRowColor : isSelected || (selected is null && current?.Folder == w.Folder) ? chosenRowColor : rowColor;
            }
            rowTexts[i].Text = RowText(w);
        }
        previousPage?.SceneObject.SetActive(first > 0);
        nextPage?.SceneObject.SetActive(first + rowButtons.Count < worlds.Count);
        bool any = selected is not null;
        if (renameButton is not null) renameButton.Interactable = any && !selected!.IsDamaged;
        if (deleteButton is not null) deleteButton.Interactable = any;
        if (openFolderButton is not null) openFolderButton.Interactable = any;
        if (detail is not null)
        {
            detail.Text = selected is null ? "" : selected.IsDamaged
                ? $"Damaged: {selected.Damage}. The game leaves it as it is."
                : $"Made {When(selected.Created)}  ·  folder {selected.FolderName}";
            detail.Color = selected is { IsDamaged: true } ? problemColor : textColor;
        }
        if (chosenLabel is not null) chosenLabel.Text = current is null ? "" : $"World: {current.Name}";
    }

    // the name on a line of its own, so a long name or a long seed never runs out of the row
    private string RowText(WorldInfo w)
    {
        // A damaged world carries only its folder, name and reason, so there is no seed or time to
        // show.
        if (w.IsDamaged) return $"{w.Name}\ndamaged: {w.Damage}";
        string seed = w.Seed is int s ? $"seed {s.ToString(CultureInfo.InvariantCulture)}" : "standard";
        string kind = w.Kind == WorldKind.Endless ? "  ·  endless" : "";
        return $"{w.Name}\n{seed}{kind}  ·  played {When(w.LastPlayed)}  ·  {Size(sizes.GetValueOrDefault(w.Folder))}";
    }

    /// <summary>
    /// MinValue is what the store gives for a time that is missing or unreadable.
    /// </summary>
    private static string When(DateTimeOffset t) =>
        t == DateTimeOffset.MinValue ? "never" : t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A size as a player reads it: bytes, KB or MB.</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} B",
        < 1024 * 1024 => $"{(bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture)} KB",
        _ => $"{(bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture)} MB",
    };
}
