using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A widget that draws into its rectangle. Only graphics that are enabled on active objects draw, and only
/// those with <see cref="RaycastTarget"/> catch the pointer.
/// </summary>
public abstract class UiGraphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer: the UI ray cast reports it and a press on it does not reach the world.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look a button or slider lays over <see cref="Color"/> (hover, pressed, disabled); white is none.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (rect is null || rect.IsRemoved) rect = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
            return rect;
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> under the tint.</summary>
    public Color DrawColor => Color * Tint;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    /// <summary>Adds this graphic's draw items; the rectangle is laid out already.</summary>
    internal abstract void Draw(DrawList2D list, RectTransform rt, Vector2 screenSize, UiSystem system);
}
