using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Content.Overlay;

/// <summary>The HUD's colours and sizes, in reference pixels of the 1920 × 1080 canvas.</summary>
public static class HudStyle
{
    public static readonly Color PanelBack = new(0.06f, 0.07f, 0.09f, 0.88f);
    /// <summary>The panel colour made solid, for the full panels (settings, controls, worlds) that must read cleanly over a busy menu.</summary>
    public static readonly Color SolidPanelBack = PanelBack with { A = 1f };
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly Color StripBack = new(0.04f, 0.05f, 0.07f, 0.55f);
    public static readonly Color SlotBack = new(0.10f, 0.11f, 0.14f, 0.62f);
    public static readonly Color SlotEdge = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Highlight = new(1f, 0.84f, 0.30f);
    public static readonly Color Accent = new(0.96f, 0.76f, 0.26f);
    public static readonly Color Text = new(0.96f, 0.97f, 0.98f);
    public static readonly Color TextDim = new(0.70f, 0.73f, 0.78f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.65f);

    /// <summary>The rim round texts drawn straight over the world.</summary>
    public static readonly Color Outline = new(0.02f, 0.02f, 0.03f, 1f);
    public static readonly Color Button = new(0.20f, 0.44f, 0.80f);
    public static readonly Color ButtonQuiet = new(0.24f, 0.26f, 0.31f);
    public static readonly Color ButtonDanger = new(0.75f, 0.24f, 0.22f);
    public static readonly Color HealthBack = new(0.30f, 0.07f, 0.07f, 0.92f);
    public static readonly Color HealthFill = new(0.87f, 0.22f, 0.20f);
    public static readonly Color LoadingFill = new(0.35f, 0.72f, 0.35f);

    public const float Slot = 100f;
    public const float SlotGap = 14f;
    public const float SlotFrameMargin = 4f;
    public const float BarPadding = 14f;
    public const int BarSlots = 9;
    public const int InventoryColumns = 5;
    public const int InventoryRows = 4;
    public const float PanelPadding = 24f;

    /// <summary>The least font size of any text, so it stays legible (18.7 window pixels in a 1280 × 720 window at 100 %).</summary>
    public const float MinFontSize = 28f;

    /// <summary>
    /// The least room every HUD canvas keeps, whatever the window's shape and the interface size: the HUD is
    /// laid out so that all of it fits in this, side by side, without overlapping.
    /// </summary>
    public static readonly System.Numerics.Vector2 MinCanvas = new(1100, 620);
}
