using Blockhold.Engine.Core;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A clickable widget: a click (press and release over it, no drag between) runs <see cref="OnClick"/> while it
/// is interactable. Hover, pressed and disabled looks tint its target graphic.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public EventList OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        Click();
    }

    /// <summary>Clicks the button as the pointer would (for key shortcuts); nothing happens while it cannot be used.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
