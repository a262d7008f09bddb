using System.Numerics;

namespace Blockhold.Game.AI;

/// <summary>
/// Something hurt that wants to know where the blow came from (the player's view flashes on that side). An
/// attacker tells it just before the damage lands.
/// </summary>
public interface IBlowAware
{
    /// <summary>The next damage comes from something standing at <paramref name="source"/> (world position).</summary>
    void BlowFrom(Vector3 source);
}
