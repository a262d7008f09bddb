namespace Blockhold.Engine.Ui;

/// <summary>A pointer button went down over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
