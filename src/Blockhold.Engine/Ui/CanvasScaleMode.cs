namespace Blockhold.Engine.Ui;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend between fitting the width (0) and fitting the height (1), by <see cref="UiCanvas.Match"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits in the window; the longer side gains room.</summary>
    Expand,

    /// <summary>The reference area covers the window; the longer side is cut.</summary>
    Shrink,
}
