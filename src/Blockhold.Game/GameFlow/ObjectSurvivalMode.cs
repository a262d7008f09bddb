using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Players;
using Blockhold.Game.UI;

namespace Blockhold.Game.GameFlow;

/// <summary>
/// Defending the truck: at the start the player sits in the vehicle and the truck's health bar shows, and a
/// series of instructions follows, the first 2 seconds of game time in and each next one 10 seconds after the
/// player closed the one before, until every message has been shown once. The truck's destruction ends the
/// game through the game-state observer; here it is only written to the log.
/// </summary>
public sealed class ObjectSurvivalMode : Component, IGameMode
{
    public SceneObject? objectToDefend;

    public SceneObject? objectHealthBar;

    public AI.Player? player;

    public DriveableVehicle? vehicle;

    public string[] messages = [];

    public int currentMessageIndex;

    private IDamageable? defended;
    private NotificationSystem? waitingOn;
    private Action? gameOver;
    private Action? panelClosed;

    public void StartMode()
    {
        SubscribeToObject();
        Invoke(nameof(ShowInfoPanel), 2f);
        StartModeSequence();
    }

    protected override void OnRemove()
    {
        if (defended is not null && gameOver is not null) defended.DieEvent.RemoveListener(gameOver);
        StopWaiting();
    }

    private void SubscribeToObject()
    {
        defended = objectToDefend.IsAlive() ? objectToDefend!.GetComponent<IDamageable>() : null;
        if (defended is null) return;
        gameOver ??= GameOver;
        defended.DieEvent.AddListener(gameOver);
    }

    private void StartModeSequence()
    {
        var drive = player.IsAlive() ? player!.GetComponent<DriveVehicle>() : null;
        if (drive is not null && vehicle.IsAlive()) drive.GetInVehicle(vehicle!);
        objectHealthBar?.SetActive(true);
    }

    private void ShowInfoPanel()
    {
        if (messages is null || currentMessageIndex >= messages.Length) return;
        var notices = NotificationSystem.instance;
        notices?.ShowInfo(messages[currentMessageIndex]);
        // one listener at a time, so each close brings exactly one next message
        if (notices is not null && waitingOn is null)
        {
            panelClosed ??= PanelClosed;
            notices.PanelClosed.AddListener(panelClosed);
            waitingOn = notices;
        }
        currentMessageIndex++;
    }

    private void PanelClosed()
    {
        StopWaiting();
        Invoke(nameof(ShowInfoPanel), 10f);
    }

    private void StopWaiting()
    {
        if (waitingOn is not null && panelClosed is not null) waitingOn.PanelClosed.RemoveListener(panelClosed);
        waitingOn = null;
    }

    private void GameOver() => Log.Line("GameOver");
}
