using Blockhold.Engine.Scenes;
using Blockhold.Game.UI;

namespace Blockhold.Game.Ads;

/// <summary>
/// The prompt that asks the player to rate the game. Game time stands still while it is up. Every button
/// that ends the prompt calls <see cref="HidePanel"/>; the answer buttons call <see cref="Rate"/> or
/// <see cref="NeverRate"/> as well.
/// </summary>
public sealed class RatePanel : Component
{
    public const string PanelName = "RatePanel";

    public void ShowPanel()
    {
        UIManager.instance?.ShowUiElement(PanelName);
        Time.TimeScale = 0f;
    }

    public void HidePanel()
    {
        UIManager.instance?.HideUiElement(PanelName);
        Time.TimeScale = 1f;
    }

    public void Rate()
    {
        StorePage.Open(Runtime, Runtime.Assets.Get<AdsSettings>().ApplicationIdentifier);
        DataManager.Instance.Rated = true;
    }

    public void NeverRate() => DataManager.Instance.Rated = true;
}
