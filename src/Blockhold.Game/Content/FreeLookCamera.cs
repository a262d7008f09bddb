using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content;

/// <summary>
/// Flies the camera for looking at the world: WASD (or the arrows) along the view, Space up, Shift down, the
/// mouse turns it with the pointer locked. Runs on unscaled time, so it also moves while the world builds.
/// </summary>
public sealed class FreeLookCamera : Component
{
    public float speed = 12f;
    public float fastSpeed = 36f;
    public float lookDegreesPerUnit = 1f;

    private float yaw;
    private float pitch;

    protected override void OnEnable()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X > 180 ? e.X - 360 : e.X;
        Input.PointerLocked = true;
    }

    protected override void OnDisable() => Input.PointerLocked = false;

    protected override void OnFrameStep()
    {
        float dt = Time.UnscaledDeltaTime;
        yaw += Input.GetAxis("Mouse X") * lookDegreesPerUnit;
        pitch = Math.Clamp(pitch - Input.GetAxis("Mouse Y") * lookDegreesPerUnit, -89f, 89f);
        Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0);

        var move = Transform.Forward * Input.GetAxis("Vertical") + Transform.Right * Input.GetAxis("Horizontal");
        if (Input.GetKey(Key.Space)) move += Vector3.UnitY;
        if (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)) move -= Vector3.UnitY;
        if (move.LengthSquared() > 1e-6f)
        {
            float s = Input.GetKey(Key.LeftControl) ? fastSpeed : speed;
            Transform.Position += Vector3.Normalize(move) * s * dt;
        }
    }
}
