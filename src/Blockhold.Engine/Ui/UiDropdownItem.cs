namespace Blockhold.Engine.Ui;

/// <summary>One row of an open drop-down's list; clicking it picks its option.</summary>
public sealed class UiDropdownItem : UiSelectable, IPointerClickHandler
{
    public UiDropdown? Owner { get; internal set; }

    public int Index { get; internal set; }

    public UiText? Label { get; internal set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable || Owner is null) return;
        Owner.Pick(Index);
    }
}
