using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A widget the player works with (button, slider, drop-down): it can be switched off with
/// <see cref="Interactable"/>, and shows its state by tinting <see cref="TargetGraphic"/> with the colour of
/// that state. Pointer events reach it through the UI event system.
/// </summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private UiGraphic? targetGraphic;
    private bool hovered;
    private bool pressed;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pressed = false;
            ApplyLook();
        }
    }

    /// <summary>The graphic that shows the state; the graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null || targetGraphic.IsRemoved) targetGraphic = GetComponent<UiGraphic>();
            return targetGraphic;
        }
        set
        {
            targetGraphic = value;
            ApplyLook();
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the player can use it now: interactable and enabled on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public bool IsPointerOver => hovered;

    public bool IsPressed => pressed;

    public SelectableState State =>
        !interactable ? SelectableState.Disabled
        : pressed ? SelectableState.Pressed
        : hovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    protected internal override void OnCreate()
    {
        // a copy from a template starts untouched by the pointer
        hovered = false;
        pressed = false;
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
        var g = TargetGraphic;
        if (g is not null) g.Tint = Color.White;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable) return;
        pressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        pressed = false;
        ApplyLook();
    }

    protected void ApplyLook()
    {
        var g = TargetGraphic;
        if (g is null) return;
        g.Tint = State switch
        {
            SelectableState.Disabled => DisabledColor,
            SelectableState.Pressed => PressedColor,
            SelectableState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}
