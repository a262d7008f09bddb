using System.Numerics;
using Blockhold.Engine.Core;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A choice among <see cref="Options"/>. The chosen option's text shows in <see cref="CaptionText"/>; a click
/// opens the list over everything else on the canvas, a click on a row picks it (running
/// <see cref="OnValueChanged"/> when the choice changed) and a click beside the list closes it.
/// After changing <see cref="Options"/> in place, call <see cref="RefreshShownValue"/>.
/// </summary>
public sealed class UiDropdown : UiSelectable, IPointerClickHandler
{
    private int value;
    private SceneObject? blocker;
    private RectTransform? list;
    private readonly List<UiDropdownItem> items = new();

    public List<string> Options { get; } = new();

    public EventList<int> OnValueChanged { get; } = new();

    public UiText? CaptionText { get; set; }

    /// <summary>Height of one row of the open list, in reference pixels (the drop-down's own height when 0).</summary>
    public float ItemHeight { get; set; }

    public float ItemFontSize { get; set; } = 28f;

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.12f, 0.95f);

    public Color ItemColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectedItemColor { get; set; } = new(0.3f, 0.45f, 0.7f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>The index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => blocker is not null && !blocker.IsRemoved && blocker.ActiveSelf;

    /// <summary>The list's rows while it has been built, for tests and looks.</summary>
    public IReadOnlyList<UiDropdownItem> Items => items;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        Options.Clear();
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Keeps the value within the options and shows its text.</summary>
    public void RefreshShownValue()
    {
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (clamped != value) Set(clamped, notify: true);
        if (CaptionText is not null) CaptionText.Text = Options.Count == 0 ? "" : Options[value];
    }

    private void Set(int index, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (v == value)
        {
            if (CaptionText is not null && Options.Count > 0) CaptionText.Text = Options[v];
            return;
        }
        value = v;
        if (CaptionText is not null) CaptionText.Text = Options.Count == 0 ? "" : Options[v];
        if (notify) OnValueChanged.Invoke(v);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options below the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        if (!IsInteractable || Options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas is null) return;
        var self = GetComponent<RectTransform>()!;
        BuildList(canvas);
        var scale = canvas.ScaleFactor;
        var box = self.ScreenRect;
        float rowH = ItemHeight > 0 ? ItemHeight : box.Height / scale;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool used = i < Options.Count;
            item.SceneObject.SetActive(used);
            if (!used) continue;
            item.Label!.Text = Options[i];
            item.Label.FontSize = ItemFontSize;
            var image = item.SceneObject.GetComponent<UiImage>()!;
            image.Color = i == value ? SelectedItemColor : ItemColor;
            var rt = item.SceneObject.GetComponent<RectTransform>()!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, rowH);
            rt.AnchoredPosition = new Vector2(0, -i * rowH);
        }
        var l = list!;
        l.AnchorMin = l.AnchorMax = new Vector2(0.5f, 0.5f);
        l.SizeDelta = new Vector2(box.Width / scale, rowH * Options.Count);
        bool below = box.YMax + rowH * Options.Count * scale <= Runtime.ScreenSize.Y;
        l.Pivot = below ? new Vector2(0, 1) : new Vector2(0, 0);
        blocker!.SetActive(true);
        blocker.Transform.SetAsLastSibling();
        l.ScreenPosition = new Vector2(box.X, below ? box.YMax : box.Y);
    }

    public void Hide()
    {
        if (blocker is not null && !blocker.IsRemoved) blocker.SetActive(false);
    }

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // a copy from a template builds its own list
        blocker = null;
        list = null;
        items.Clear();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnRemove()
    {
        if (blocker is not null && !blocker.IsRemoved) Runtime.Remove(blocker);
    }

    private UiCanvas? RootCanvas()
    {
        UiCanvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<UiCanvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    private void BuildList(UiCanvas canvas)
    {
        if (blocker is null || blocker.IsRemoved || blocker.Transform.Parent != canvas.Transform)
        {
            if (blocker is not null && !blocker.IsRemoved) Runtime.Remove(blocker);
            items.Clear();
            var cover = UiFactory.CreateImage(canvas.Transform, "Dropdown Blocker", Color.Clear);
            cover.RectTransform.Stretch();
            cover.AddComponent<UiDropdownBlocker>().Owner = this;
            blocker = cover.SceneObject;
            list = UiFactory.CreateImage(blocker.Transform, "Dropdown List", ListColor).RectTransform;
        }
        list!.SceneObject.GetComponent<UiImage>()!.Color = ListColor;
        while (items.Count < Options.Count)
        {
            int index = items.Count;
            var row = UiFactory.CreateImage(list.Transform, "Item", ItemColor);
            var item = row.AddComponent<UiDropdownItem>();
            item.Owner = this;
            item.Index = index;
            item.HighlightedColor = new Color(1.25f, 1.25f, 1.25f);
            var label = UiFactory.CreateText(row.Transform, "Label", "", ItemFontSize, ItemTextColor, TextAlignment.MiddleLeft);
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(16, 0);
            item.Label = label;
            items.Add(item);
        }
    }
}
