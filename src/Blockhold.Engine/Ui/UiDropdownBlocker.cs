using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>The invisible cover behind an open drop-down's list: a click anywhere else closes the list.</summary>
public sealed class UiDropdownBlocker : Component, IPointerClickHandler
{
    public UiDropdown? Owner { get; internal set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
