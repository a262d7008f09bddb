using Blockhold.Engine.Characters;

namespace Blockhold.Game.Content.Enemies;

/// <summary>What sets one kind of enemy apart: its body, its pace and its bite.</summary>
public sealed record EnemyKind
{
    public required string Name { get; init; }
    public required HumanoidShape Shape { get; init; }

    /// <summary>Walking speed, units per second.</summary>
    public float MoveSpeed { get; init; } = 3f;

    /// <summary>Degrees per second.</summary>
    public float TurnSpeed { get; init; } = 540f;

    /// <summary>Walk cycles per second at full speed.</summary>
    public float StrideRate { get; init; } = 1.6f;

    /// <summary>Seconds of one swing of the arms.</summary>
    public float SwingDuration { get; init; } = 0.6f;

    public float MaxHealth { get; init; } = 100f;
    public float HitsPerSecond { get; init; } = 1f;
    public float DamagePerHit { get; init; } = 5f;

    /// <summary>How near the target must come before the enemy sets off after it.</summary>
    public float StartChaseDistance { get; init; } = 40f;

    /// <summary>How far the target must get before the enemy gives up.</summary>
    public float StopChaseDistance { get; init; } = 60f;

    public float CapsuleRadius { get; init; } = 0.3f;
}
