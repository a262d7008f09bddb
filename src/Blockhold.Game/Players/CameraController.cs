/*
 * Circles the view around a pivot object that Init places ahead of the camera on the first frame.
 * Late in each frame at most one drag mode runs, changing the wanted distance, the rotation or the
 * pivot. The wheel and the easing of the distance follow in every mode. The camera's position is
 * then rebuilt from pivot, rotation and current distance, so moving the pivot is what pans the
 * view.
 */
using System.Numerics;
using Blockhold.Engine.Input;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// An orbit camera for looking at what was built: orbits (left button + left Alt), pans (left button + Q)
/// and zooms (the wheel, or left button + left Alt + left Control) around a pivot placed in front of it.
/// </summary>
public sealed class CameraController : Component
{
    public Transform? target;
    public Vector3 targetOffset;
    public float distance = 5f;
    public float maxDistance = 100f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomRate = 40;
    public float panSpeed = 0.3f;
    public float zoomDampening = 5f;

    /// <summary>How far the camera keeps above the top of the blocks under it.</summary>
    public float clearance = 0.6f;

    internal float xDeg;
    internal float yDeg;
    internal float currentDistance;
    internal float desiredDistance;
    private Quaternion currentRotation;
    private Quaternion desiredRotation;
    private Quaternion rotation;
    private Vector3 position;

    protected override void OnFirstFrame() => Init();

    /// <summary>
    /// Replaces any target set beforehand. Wanted and current values start equal, so the view does
    /// not drift before the first input.
    /// </summary>
    public void Init()
    {
        var pivot = new SceneObject("Fake Cam Target");
        pivot.Transform.Position = Transform.Position + Transform.Forward * distance;
        target = pivot.Transform;

        distance = Vector3.Distance(Transform.Position, target.Position);
        currentDistance = distance;
        desiredDistance = distance;

        position = Transform.Position;
        rotation = Transform.Rotation;
        currentRotation = Transform.Rotation;
        desiredRotation = Transform.Rotation;

        xDeg = AngleBetween(Vector3.UnitX, Transform.Right);
        yDeg = AngleBetween(Vector3.UnitY, Transform.Up);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off one turn at most before clamping: with limits -80 and 80, -370 becomes -10,
        // while -800 becomes -440 and ends at -80.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        // Rounding can push the dot product of unit vectors just past 1, where Acos gives NaN,
        // hence the clamp. The result is unsigned, 0 to 180 degrees.
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }

    protected override void OnLateFrameStep()
    {
        if (target is null) return;
        var input = Input;
        float dt = Time.DeltaTime;
        float mouseX = input.GetAxis("Mouse X");
        float mouseY = input.GetAxis("Mouse Y");
        bool button = input.GetPointerButton(0);

        // Tested before plain Alt, which would otherwise also match this combination and orbit.
        if (button && input.GetKey(Key.LeftAlt) && input.GetKey(Key.LeftControl))
        {
            desiredDistance -= mouseY * dt * zoomRate * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (button && input.GetKey(Key.LeftAlt))
        {
            xDeg += mouseX * xSpeed * 0.02f;
            yDeg -= mouseY * ySpeed * 0.02f;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Rotations.FromEuler(yDeg, xDeg, 0);
            currentRotation = Transform.Rotation;
            // The share of the remaining turn made this frame: 0.1 at dt 0.02 with dampening 5.
            // The cap at 1 keeps a long frame from overshooting.
            float t = Math.Clamp(dt * zoomDampening, 0f, 1f);
            rotation = Quaternion.Normalize(Quaternion.Lerp(currentRotation, desiredRotation, t));
            Transform.Rotation = rotation;
        }
        else if (button && input.GetKey(Key.Q))
        {
            // With the camera's rotation, the pivot's own X axis is the camera's right, so the
            // drag follows the screen.
            target.Rotation = Transform.Rotation;
            target.Position += target.TransformDirection(Vector3.UnitX) * (-mouseX * panSpeed);
            target.Position += Transform.Up * (-mouseY * panSpeed);
        }

        // The step grows with the distance: wheel 0.1 at dt 0.02 and distance 5 takes off 0.4, at
        // distance 50 it takes off 4.
        desiredDistance -= input.GetAxis("Mouse ScrollWheel") * dt * zoomRate * MathF.Abs(desiredDistance);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance += (desiredDistance - currentDistance) * Math.Clamp(dt * zoomDampening, 0f, 1f);

        position = target.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        // The lift touches only this frame's position, not pivot or distance, so the camera sinks
        // back once the ground falls away. Without ground, float.MinValue leaves the height alone.
        position.Y = MathF.Max(position.Y, GroundUnder(position) + clearance);
        Transform.Position = position;
    }

    // the top of the highest chunk face under (x, z), or far below when there is none: zoomed out or orbited
    // low, the camera rises over the ground instead of showing the world from inside it
    internal static float GroundUnder(Vector3 at)
    {
        if (World.chunks is not { } chunks) return float.MinValue;
        var size = chunks.Size;
        float top = size.ColumnHeight * size.ChunkSize + 10f;
        var from = new Vector3(at.X, top, at.Z);
        // Starts 10 above the tallest possible column and ends 20 below zero. Only the first hit
        // counts: if that is not a chunk, the answer is the same as for no ground.
        if (!PhysicsSpace.Raycast(from, -Vector3.UnitY, top + 20f, out var hit)) return float.MinValue;
        return chunks.ContainsKey(hit.Collider.SceneObject.Name) ? hit.Point.Y : float.MinValue;
    }
}
