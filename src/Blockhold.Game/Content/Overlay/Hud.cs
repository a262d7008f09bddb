using Blockhold.Engine.Ui;
using Blockhold.Game.Inventories;
using Blockhold.Game.UI;

namespace Blockhold.Game.Content.Overlay;

/// <summary>What <see cref="HudBuilder.Build"/> made: the canvas and the pieces other components are wired to.</summary>
public sealed class Hud
{
    public required UiCanvas Canvas { get; init; }
    public required UIManager Manager { get; init; }
    public required NotificationSystem Notifications { get; init; }
    public required HudControls Controls { get; init; }

    /// <summary>For <c>PlayerHealth.playerHealthBar</c>.</summary>
    public required UiSlider HealthBar { get; init; }

    /// <summary>For <c>PlayerHealth.healthText</c>.</summary>
    public required UiText HealthText { get; init; }

    /// <summary>Needs <c>blockInteraction</c> and <c>playerWeaponsHolder</c> set to the player's.</summary>
    public required ItemBar ItemBar { get; init; }

    public required MainInventory MainInventory { get; init; }

    /// <summary>The panel "Inventory", which holds the main inventory.</summary>
    public required UIElement InventoryPanel { get; init; }

    public required UIElement NotificationPanel { get; init; }

    public required UIElement GameOverPanel { get; init; }
    public required UIButton RestartButton { get; init; }
    public required UIButton GameOverMainMenuButton { get; init; }

    public required UIElement PausePanel { get; init; }
    public required UIButton ResumeButton { get; init; }
    public required UIButton PauseMainMenuButton { get; init; }

    /// <summary>Opens the panel "Settings" over the pause panel.</summary>
    public UIButton? PauseSettingsButton { get; init; }

    /// <summary>The on-screen pause button at the top right.</summary>
    public required UIButton PauseButton { get; init; }

    /// <summary>The panel "LoadingPanel" and its bar.</summary>
    public required UIElement LoadingPanel { get; init; }
    public required UiSlider LoadingBar { get; init; }

    public required UIElement RatePanel { get; init; }
    public required UIButton RateButton { get; init; }
    public required UIButton RateLaterButton { get; init; }
    public required UIButton RateNeverButton { get; init; }

    public required UIElement RewardedAdConsentPanel { get; init; }
    public required UiText ConsentText { get; init; }
    public required UIButton ConsentYesButton { get; init; }
    public required UIButton ConsentNoButton { get; init; }
}
