using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Ui;

/// <summary>A rectangle of colour, or a sprite (a whole texture or an atlas tile) tinted by the colour.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of <see cref="Texture"/> shown, 0..1 with v down from the top.</summary>
    public RectF Uv { get; set; } = RectF.Unit;

    public UiImageStyle Style { get; set; } = UiImageStyle.Filled;

    public float OutlineThickness { get; set; } = 4f;

    /// <summary>The picture shown; nothing for a plain coloured rectangle.</summary>
    public Sprite? Sprite
    {
        get => Texture is null ? null : new Sprite(Texture, Uv);
        set
        {
            Texture = value?.Texture;
            Uv = value?.Uv ?? RectF.Unit;
        }
    }

    internal override void Draw(DrawList2D list, RectTransform rt, Vector2 screenSize, UiSystem system)
    {
        var color = DrawColor;
        if (color.A <= 0) return;
        if (!rt.GetDrawBox(screenSize, out var box, out float rotation)) return;
        ref var item = ref list.Add();
        item.Rect = box;
        item.Color = color;
        item.Rotation = rotation;
        if (Style == UiImageStyle.Outline)
        {
            item.Kind = DrawItem2DKind.Outline;
            item.Thickness = MathF.Max(1f, OutlineThickness * rt.ScreenScaleY);
        }
        else
        {
            item.Kind = DrawItem2DKind.Rect;
            item.Texture = Texture;
            item.Uv = Uv;
        }
    }
}
