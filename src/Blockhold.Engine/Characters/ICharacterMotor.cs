using System.Numerics;

namespace Blockhold.Engine.Characters;

/// <summary>
/// What moves a walking character and tells whether it stands on something, for characters that walk
/// without the physics' capsule motor (fixture scenes, a stand-in ground).
/// </summary>
public interface ICharacterMotor
{
    /// <summary>Moves by <paramref name="motion"/> (world units, this frame), stopped by what is in the way.</summary>
    void Move(Vector3 motion);

    /// <summary>True when the last move ended standing on something.</summary>
    bool IsGrounded { get; }
}
