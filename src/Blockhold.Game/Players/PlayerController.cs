using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Players;

/// <summary>
/// First-person walking: W/S/A/D (faster with Shift), Space to jump, gravity, and mouse look with the
/// pointer locked. The body turns left and right, the head (the view camera's parent) up and down. The fall
/// speed is kept in the player's body, so whatever stops the body (the safety volume) stops the fall too.
/// </summary>
public sealed class PlayerController : Component
{
    public float walkSpeed = 5f;
    public float runSpeed = 8.5f;
    public float jumpSpeed = 5.4f;
    public float lookDegreesPerUnit = 1.5f;
    public Transform? head;

    internal float yaw;
    internal float pitch;
    private CharacterMotor? motor;
    private Body? body;
    private float fallSpeed;

    /// <summary>Off while another view (the orbit camera, a vehicle) has the controls.</summary>
    public bool controlsEnabled = true;

    protected override void OnFirstFrame()
    {
        motor = GetComponent<CharacterMotor>();
        body = GetComponent<Body>();
        yaw = Transform.EulerAngles.Y;
        Input.PointerLocked = true;
    }

    protected override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || motor is null) return;
        var input = Input;

        var move = Vector3.Zero;
        bool jump = false, run = false;
        if (controlsEnabled)
        {
            if (input.PointerLocked)
            {
                yaw += input.GetAxis("Mouse X") * lookDegreesPerUnit;
                pitch = Math.Clamp(pitch - input.GetAxis("Mouse Y") * lookDegreesPerUnit, -89f, 89f);
            }
            move = new Vector3(input.GetAxis("Horizontal"), 0, input.GetAxis("Vertical"));
            if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
            var keys = Runtime.Service<UI.KeyBindings>();
            jump = input.GetKey(keys.Get(UI.KeyBindings.Jump));
            var runKey = keys.Get(UI.KeyBindings.Run);
            run = input.GetKey(runKey) || (runKey == Key.LeftShift && input.GetKey(Key.RightShift));
        }
        Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        if (head is not null) head.LocalRotation = Rotations.FromEuler(pitch, 0, 0);

        float vy = body is not null ? body.Velocity.Y : fallSpeed;
        if (motor.IsGrounded && vy < 0) vy = -1f;
        if (motor.IsGrounded && jump) vy = jumpSpeed;
        vy += PhysicsSpace.Gravity.Y * dt;
        vy = MathF.Max(vy, -50f);

        var horizontal = Vector3.Transform(move, Transform.Rotation) * (run ? runSpeed : walkSpeed);
        var flags = motor.Move((horizontal + new Vector3(0, vy, 0)) * dt);
        if ((flags & CollisionFlags.Above) != 0 && vy > 0) vy = 0;

        if (body is not null) body.Velocity = new Vector3(horizontal.X, vy, horizontal.Z);
        else fallSpeed = vy;
    }
}
