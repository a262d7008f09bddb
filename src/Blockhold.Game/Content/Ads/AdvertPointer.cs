using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Ads;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Ads;

/// <summary>
/// Frees the pointer while an advert or a prompt is up (the rate prompt, the rewarded offer's question, the
/// house advert, a network's advert) and puts it back as it was once the last of them has gone. It looks after
/// every frame step and routine, so a panel shown by a click, a routine or a download is caught in the frame it
/// comes up. The panels that free the pointer themselves (inventory, pause, game over) keep their own say:
/// while one of them is open the pointer stays free, and one that locks it again on closing tells us how to
/// leave it.
/// </summary>
public sealed class AdvertPointer : Component
{
    /// <summary>Panels by the UI manager that need the pointer while shown.</summary>
    public List<UIElement> prompts = new();

    public HouseAdvertView? houseAdvert;

    /// <summary>Panels that free the pointer on their own; the pointer is not locked while one is open.</summary>
    public List<UIElement> otherPanels = new();

    private bool holding;
    private bool lockAfter;

    /// <summary>True while this component keeps the pointer free.</summary>
    public bool IsHolding => holding;

    /// <summary>True while one of the adverts or prompts is up.</summary>
    public bool AnyUp
    {
        get
        {
            foreach (var prompt in prompts)
            {
                if (prompt.IsAlive() && !prompt.IsHidden) return true;
            }
            return houseAdvert is { IsShowing: true } || StandInShowing is not null;
        }
    }

    private AdOnScreen? StandInShowing => Runtime.Service<PrimaryAdNetwork>().StandIn?.Showing;

    protected override void OnLateFrameStep()
    {
        var input = Input;
        if (!holding)
        {
            if (!AnyUp) return;
            holding = true;
            // a network's advert has freed the pointer already; it knows how it was before
            lockAfter = StandInShowing is { } ad ? ad.SavedPointerLock : input.PointerLocked;
            input.PointerLocked = false;
            return;
        }
        // locked again while we held it free (the inventory closing, the first-person view back): that is how to leave it
        if (input.PointerLocked) lockAfter = true;
        if (AnyUp || OtherPanelOpen())
        {
            input.PointerLocked = false;
            return;
        }
        holding = false;
        input.PointerLocked = lockAfter;
    }

    private bool OtherPanelOpen()
    {
        foreach (var panel in otherPanels)
        {
            if (panel.IsAlive() && !panel.IsHidden) return true;
        }
        return false;
    }
}
