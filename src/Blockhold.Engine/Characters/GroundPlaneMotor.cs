using System.Numerics;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Characters;

/// <summary>
/// A character motor with nothing in the way but a flat ground at <see cref="groundHeight"/>: enough for a
/// character to walk and fall where no physics is wanted (fixture scenes, the model viewer).
/// </summary>
public sealed class GroundPlaneMotor : Component, ICharacterMotor
{
    /// <summary>Height of the ground the feet stop at.</summary>
    public float groundHeight;

    public bool IsGrounded { get; private set; }

    public void Move(Vector3 motion)
    {
        var p = Transform.Position + motion;
        IsGrounded = p.Y <= groundHeight;
        if (IsGrounded) p.Y = groundHeight;
        Transform.Position = p;
    }
}
