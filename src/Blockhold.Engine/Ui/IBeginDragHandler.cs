namespace Blockhold.Engine.Ui;

/// <summary>The pointer moved far enough with the button down over this object for a drag to begin.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
