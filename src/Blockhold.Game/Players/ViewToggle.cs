using Blockhold.Engine.Core;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>
/// V switches between the first-person view and the orbit camera, to look at what was built. While the
/// orbit camera is on, the player stands still, clicks strike no blocks and the pointer is free.
/// </summary>
public sealed class ViewToggle : Component
{
    public SceneObject? firstPersonCamera;
    public SceneObject? orbitCamera;
    public PlayerController? controller;
    public BlockInteraction? interaction;

    /// <summary>The player's figure, seen only from the orbit camera (from the eyes it would fill the view).</summary>
    public SceneObject? body;

    /// <summary>The HUD's keys: the wheel zooms the orbit camera and leaves the item bar alone.</summary>
    public Inventories.HudControls? hudControls;
    private bool placed;

    private const float StartBehind = 4f;
    private const float StartAbove = 1f;

    public bool OrbitOn => orbitCamera is not null && orbitCamera.ActiveSelf;

    protected override void OnFrameStep()
    {
        if (!Input.GetKeyDown(Runtime.Service<UI.KeyBindings>().Get(UI.KeyBindings.View))) return;
        // a panel with buttons (pause, game over, the inventory) stays on top of the view it opened over
        if (UI.UIManager.instance is { } ui && ui.IsAlive() && ui.Runtime == Runtime && ui.PointerNeeded) return;
        Toggle();
    }

    public void Toggle()
    {
        if (firstPersonCamera is null || orbitCamera is null) return;
        bool orbit = !OrbitOn;
        if (orbit && !placed)
        {
            // the orbit camera starts a few steps behind and above the eyes, looking the same way, so the
            // player's figure stands in view with the pivot just ahead of it
            var eye = firstPersonCamera.Transform;
            orbitCamera.Transform.Position = eye.Position - eye.Forward * StartBehind + System.Numerics.Vector3.UnitY * StartAbove;
            orbitCamera.Transform.Rotation = eye.Rotation;
            placed = true;
        }
        orbitCamera.SetActive(orbit);
        firstPersonCamera.SetActive(!orbit);
        if (controller is not null) controller.controlsEnabled = !orbit;
        if (interaction is not null) interaction.Enabled = !orbit;
        if (hudControls is not null) hudControls.wheelChoosesSlot = !orbit;
        body?.SetActive(orbit);
        Input.PointerLocked = !orbit;
    }
}
