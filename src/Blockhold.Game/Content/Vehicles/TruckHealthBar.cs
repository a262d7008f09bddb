using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.Content.Hud;
using Blockhold.Game.UI;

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
        var bar = UiFactory.CreateSlider(strip.Transform, "TruckHealthBar", Back, Fill);
        bar.GetComponent<RectTransform>()!.Stretch(10);
        // shows a value, takes no input: the disabled look is the normal one
        bar.DisabledColor = Color.White;
        bar.Interactable = false;
        foreach (var g in bar.SceneObject.GetComponentsInChildren<UiGraphic>(includeInactive: true)) g.RaycastTarget = false;
        var box = UiFactory.CreateRect(strip.Transform, "TruckHealthTextBox");
        box.Stretch();
        var shadow = UiFactory.CreateText(box.Transform, "Shadow", "Car Health", 32, HudStyle.Shadow);
        shadow.RectTransform.Stretch();
        shadow.RectTransform.AnchoredPosition = new Vector2(2, -2);
        var text = UiFactory.CreateText(box.Transform, "TruckHealthText", "Car Health", 32, HudStyle.Text);
        text.RectTransform.Stretch();
        var follow = box.AddComponent<TextShadow>();
        follow.source = text;
        follow.shadow = shadow;
        strip.SceneObject.SetActive(false);
        return new Parts(strip.SceneObject, bar, text);
    }
}
