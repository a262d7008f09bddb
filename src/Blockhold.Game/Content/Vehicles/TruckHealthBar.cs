using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Overlay;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>
/// The truck's health bar at the top left of the view, under the player's own: an orange bar over a dark strip with
/// "Car Health 100/100" on it. It starts switched off; object survival switches it on.
/// </summary>
public static class TruckHealthBar
{
    public static readonly Color Fill = Color.FromHex(0xE8912C);
    public static readonly Color Back = Color.FromHex(0x3A2410, 0.92f);

    public sealed record Parts(SceneObject Root, UiSlider Bar, UiText Text);

    public static Parts Build(Transform canvas)
    {
        var strip = UiFactory.CreateImage(canvas, "TruckHealth", HudStyle.StripBack);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -116), new Vector2(460, 72));
        // HUD furniture, under every panel
        strip.Transform.SetAsFirstSibling();
        var bar = UiFactory.CreateSlider(strip.Transform, "TruckHealthBar", Back, Fill);
        HudWidgets.RectOf(bar).Stretch(10);
        HudWidgets.ShowsValueOnly(bar);
        var (box, text) = HudWidgets.ShadowedText(strip.Transform, "TruckHealthText", "Car Health", 32, HudStyle.Text);
        box.Stretch();
        strip.SceneObject.SetActive(false);
        return new Parts(strip.SceneObject, bar, text);
    }
}
