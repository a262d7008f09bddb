namespace Blockhold.Engine.Ui;

/// <summary>The button came up, ending a drag that began on this object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
