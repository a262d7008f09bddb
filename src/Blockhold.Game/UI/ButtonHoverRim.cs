using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>Shows a bright rim over a button while the pointer is on it, so the button under the pointer is plain to see.</summary>
public sealed class ButtonHoverRim : Component
{
    public SceneObject? rim;

    private UiSelectable? button;

    protected override void OnLateFrameStep()
    {
        button ??= GetComponent<UiSelectable>();
        if (rim is null || button is null) return;
        bool on = button.IsPointerOver && button.IsInteractable;
        if (rim.ActiveSelf != on) rim.SetActive(on);
    }

    protected override void OnDisable()
    {
        if (rim is not null && !rim.IsRemoved) rim.SetActive(false);
    }
}
