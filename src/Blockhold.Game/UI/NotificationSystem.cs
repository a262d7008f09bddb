using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;

namespace Blockhold.Game.UI;

/// <summary>
/// Puts a line of text on the one notification panel, "Notification". A message hides itself after 3 seconds
/// of game time and offers no close button; an information notice stays until the player closes it, and that
/// close is announced on <see cref="PanelClosed"/> so a caller can chain its next step to the player's reading.
/// </summary>
public sealed class NotificationSystem : Component
{
    public const string PanelName = "Notification";

    /// <summary>The one of this runtime (see <see cref="Singleton"/>); nothing when there is none or it was removed.</summary>
    public static NotificationSystem? instance { get => Singleton.Get<NotificationSystem>(); set => Singleton.Set(value); }

    public UiText? notificationText;

    /// <summary>The panel's close button, a UI button whose panel to hide is "Notification".</summary>
    public UIButton? hideNotificationButton;

    private EventList panelClosed = new();

    /// <summary>Runs after the player has closed the panel with its close button (not after a timed hide).</summary>
    public EventList PanelClosed { get => panelClosed; set => panelClosed = value; }

    protected override void OnCreate() => Singleton.Claim(this);

    protected override void OnRemove() => Singleton.Release(this);

    protected override void OnFirstFrame() => hideNotificationButton?.PostAnimationEvent.AddListener(() => panelClosed.Invoke());

    /// <summary>Shows a message without a close button; the panel hides 3 seconds of game time later.</summary>
    public void ShowMessage(string message)
    {
        UIManager.instance?.ShowUiElement(PanelName);
        hideNotificationButton?.SceneObject.SetActive(false);
        if (notificationText is not null) notificationText.Text = message;
        Invoke(nameof(HideNotification), 3f);
    }

    /// <summary>Shows a notice with the close button; it stays until the player closes it.</summary>
    public void ShowInfo(string info)
    {
        UIManager.instance?.ShowUiElement(PanelName);
        hideNotificationButton?.SceneObject.SetActive(true);
        if (notificationText is not null) notificationText.Text = info;
    }

    private void HideNotification() => UIManager.instance?.HideUiElement(PanelName);
}
