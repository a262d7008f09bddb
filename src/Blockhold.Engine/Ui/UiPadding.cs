namespace Blockhold.Engine.Ui;

/// <summary>Space kept free inside a layout's rectangle, in reference pixels.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
}
