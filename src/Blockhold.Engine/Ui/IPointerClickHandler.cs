namespace Blockhold.Engine.Ui;

/// <summary>A button went down and came up over this object, with no drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
