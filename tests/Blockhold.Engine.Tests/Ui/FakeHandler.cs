/*
 * Turns each UI event a widget hears into one line of text, so that a test can compare a whole
 * exchange between widgets with a literal list.
 */
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Engine.Tests.Ui;

/// <summary>Writes every UI event it gets into a shared log as "name:event".</summary>
public sealed class FakeHandler : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Settable so that several handlers can share one list, which then also shows the order of
    /// events between widgets.
    /// </summary>
    public List<string> Events { get; set; } = new();

    private void Add(string e) => Events.Add($"{Name}:{e}");

    public void OnPointerEnter(PointerEventData eventData) => Add("enter");
    public void OnPointerExit(PointerEventData eventData) => Add("exit");
    public void OnPointerDown(PointerEventData eventData) => Add("down");
    public void OnPointerUp(PointerEventData eventData) => Add("up");
    public void OnPointerClick(PointerEventData eventData) => Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Add("begin-drag");
    public void OnDrag(PointerEventData eventData) => Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Add("end-drag");
    /// <summary>
    /// Names the dragged object as well: letting "item" go over "slot" gives "slot:drop(item)", and
    /// with no dragged object the brackets stay empty.
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Add($"drop({eventData.PointerDrag?.Name})");
}
