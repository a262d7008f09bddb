using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// Hides the rewarded offers while a panel that ends or halts play is up (game over, pause): an offer clicked
/// there would open its question over the panel. A question already open when such a panel comes is closed.
/// The offers come back once the last of those panels has gone.
/// </summary>
public sealed class OffersUnderPanels : Component
{
    /// <summary>The column of offer tiles.</summary>
    public SceneObject? offers;

    /// <summary>The offer's question panel.</summary>
    public UIElement? question;

    /// <summary>The panels the offers give way to.</summary>
    public List<UIElement> panels = new();

    protected override void OnLateFrameStep()
    {
        if (offers is null || offers.IsRemoved) return;
        bool covered = false;
        foreach (var panel in panels)
        {
            if (panel.IsAlive() && !panel.IsHidden) covered = true;
        }
        if (covered && question.IsAlive() && !question!.IsHidden) UIManager.instance?.HideUiElement(question.elementName);
        if (offers.ActiveSelf == covered) offers.SetActive(!covered);
    }
}
