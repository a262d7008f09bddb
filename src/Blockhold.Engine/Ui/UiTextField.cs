using System.Globalization;
using Blockhold.Engine.Core;
using Blockhold.Engine.Input;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A line of text the player types into: a click gives it the keyboard (and takes it from every other field),
/// typed characters go in at the end, Backspace takes the last one off, Enter submits, Esc or a click
/// elsewhere lets the keyboard go. While it has the keyboard a caret blinks after the text; while it is empty
/// and without the keyboard it shows its placeholder, dimmed.
/// </summary>
public sealed class UiTextField : UiSelectable, IPointerClickHandler
{
    private string text = "";

    /// <summary>The text shown; set by the caller on creation.</summary>
    public UiText? label;

    public string Placeholder { get; set; } = "";

    public Color TextColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.6f);

    /// <summary>Most characters (as a player counts them) the field takes; typing beyond it does nothing.</summary>
    public int MaxLength { get; set; } = 100;

    public string Text
    {
        get => text;
        set
        {
            string v = value ?? "";
            if (v == text) return;
            text = v;
            OnChanged.Invoke();
            Show();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Runs after every change of the text.</summary>
    public EventList OnChanged { get; } = new();

    /// <summary>Runs when Enter is pressed in the field.</summary>
    public EventList OnSubmit { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable) return;
        Focus();
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus()
    {
        foreach (var other in Runtime.FindAll<UiTextField>()) if (other != this) other.Blur();
        IsFocused = true;
        Show();
    }

    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Show();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
    }

    protected internal override void OnFrameStep()
    {
        if (!IsFocused) return;
        if (!IsInteractable)
        {
            Blur();
            return;
        }
        var input = Input;
        // a press of the pointer anywhere but here lets the keyboard go
        if (input.GetPointerButtonDown(0) && !IsPointerOver)
        {
            Blur();
            return;
        }
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(text);
            var room = MaxLength - new StringInfo(text).LengthInTextElements;
            var elements = StringInfo.GetTextElementEnumerator(typed);
            while (room > 0 && elements.MoveNext())
            {
                sb.Append(elements.GetTextElement());
                room--;
            }
            Text = sb.ToString();
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            // a whole character: an emoji goes at once, not half of it
            var starts = StringInfo.ParseCombiningCharacters(text);
            Text = text[..starts[^1]];
        }
        if (input.GetKeyDown(Key.Enter)) OnSubmit.Invoke();
        if (input.GetKeyDown(Key.Escape)) Blur();
        Show();
    }

    private void Show()
    {
        if (label is null) return;
        if (text.Length == 0 && !IsFocused)
        {
            label.Text = Placeholder;
            label.Color = PlaceholderColor;
            return;
        }
        // the caret blinks twice a second on the clock that runs in menus and pauses alike
        bool caret = IsFocused && ((int)(Time.UnscaledTime * 2) & 1) == 0;
        label.Text = caret ? text + "|" : text + " ";
        label.Color = TextColor;
    }
}
