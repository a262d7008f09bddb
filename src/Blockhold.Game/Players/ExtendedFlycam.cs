/*
 * Turns mouse movement into two accumulated angles, rebuilds the rotation from them each frame,
 * then moves along the axes just turned. The angles start at zero, so they replace whatever local
 * rotation the object had.
 */
using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>The level designer's free-flying camera: mouse to look, W/S/A/D to fly, Q/E to climb and sink, End frees the pointer.</summary>
public sealed class ExtendedFlycam : Component
{
    public float cameraSensitivity = 90f;
    public float climbSpeed = 4f;
    public float normalMoveSpeed = 10f;
    public float slowMoveFactor = 0.25f;
    public float fastMoveFactor = 3f;

    internal float rotationX;
    internal float rotationY;

    protected override void OnFirstFrame() => Input.PointerLocked = true;

    protected override void OnFrameStep()
    {
        var input = Input;
        float dt = Time.DeltaTime;
        rotationX += input.GetAxis("Mouse X") * cameraSensitivity * dt;
        rotationY += input.GetAxis("Mouse Y") * cameraSensitivity * dt;
        // Stops at straight up and straight down, so the view cannot tip over backwards.
        rotationY = Math.Clamp(rotationY, -90f, 90f);

        // The right-hand factor applies first: pitch about the camera's own X, then yaw about the
        // vertical, which keeps the horizon level.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * MathF.PI / 180f);

        float speed = normalMoveSpeed;
        // Shift wins when Control is held too: 30 units a second against 2.5. Climbing and sinking
        // keep climbSpeed either way.
        if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) speed *= fastMoveFactor;
        else if (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) speed *= slowMoveFactor;

        Transform.Position += Transform.Forward * (speed * input.GetAxis("Vertical") * dt);
        Transform.Position += Transform.Right * (speed * input.GetAxis("Horizontal") * dt);

        if (input.GetKey(Key.Q)) Transform.Position += Transform.Up * (climbSpeed * dt);
        if (input.GetKey(Key.E)) Transform.Position += Transform.Up * (-climbSpeed * dt);

        if (input.GetKeyDown(Key.End)) input.PointerLocked = !input.PointerLocked;
    }
}
