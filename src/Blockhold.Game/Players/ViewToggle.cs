using System.Numerics;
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
    private const float StartBehind = 4f;
    private const float StartAbove = 1.5f;

    // behind the player first, then round to the sides and higher, until nothing stands between the camera and
    // the figure; straight above it when every way is walled
    private static Vector3 ClearStart(Vector3 chest, Vector3 facing, float clearance)
    {
        foreach (float above in (ReadOnlySpan<float>)[StartAbove, 3f, 5f])
        {
            foreach (float turn in (ReadOnlySpan<float>)[0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f])
            {
                var back = Vector3.Transform(-facing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
                var start = chest + back * StartBehind + Vector3.UnitY * above;
                start.Y = MathF.Max(start.Y, CameraController.GroundUnder(start) + clearance);
                // from just outside the player's own body
                var dir = Vector3.Normalize(start - chest);
                float length = Vector3.Distance(start, chest) - 0.5f;
                if (!Engine.Physics.PhysicsSpace.Raycast(chest + dir * 0.5f, dir, length, out _)) return start;
            }
        }
        return chest - facing * 0.5f + Vector3.UnitY * StartBehind;
    }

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
        if (orbit)
        {
            // each time, the orbit camera starts a few steps behind the player and above, clear of the ground,
            // looking at the figure's chest, which is where its pivot goes: orbiting turns round the player
            var chest = Transform.Position + new Vector3(0, 1.2f, 0);
            var facing = firstPersonCamera.Transform.Forward with { Y = 0 };
            facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
            var orbitControl = orbitCamera.GetComponent<CameraController>();
            var start = ClearStart(chest, facing, orbitControl?.clearance ?? 0.6f);
            orbitCamera.Transform.Position = start;
            orbitCamera.Transform.Rotation = Rotations.LookRotation(chest - start, Vector3.UnitY);
            if (orbitControl is not null)
            {
                orbitControl.distance = Vector3.Distance(chest, start);
                // shown before, it has its pivot where the player was then: a new one at the chest
                if (orbitControl.target is { } old)
                {
                    Runtime.Remove(old.SceneObject);
                    orbitControl.Init();
                }
            }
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
