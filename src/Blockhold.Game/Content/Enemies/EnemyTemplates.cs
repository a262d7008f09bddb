using System.Numerics;
using Blockhold.Engine;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Session;

namespace Blockhold.Game.Content.Enemies;

/// <summary>
/// The night's two enemies. The runner is small, green and quick, and bites often but lightly; the brute is
/// tall, broad and slow, and hits hard. Both stand on layer 9 (what the player's strikes reach) with a capsule
/// motor, a hit box over the whole body, the walk, the blocky body (eyes that shine in the dark) and its
/// animation, the attack, the controller, health and the show of a hit.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The physics layer of enemies, the one the player's strikes hit.</summary>
    public const int EnemyLayer = 9;

    public static readonly EnemyKind RunnerKind = new()
    {
        Name = "Runner",
        Shape = new HumanoidShape
        {
            LegLength = 0.55f,
            LegWidth = 0.2f,
            TorsoHeight = 0.55f,
            TorsoWidth = 0.4f,
            TorsoDepth = 0.22f,
            HeadSize = 0.42f,
            ArmLength = 0.55f,
            ArmWidth = 0.17f,
            Skin = new Color(0.47f, 0.71f, 0.34f),
            Shirt = new Color(0.15f, 0.4f, 0.42f),
            Trousers = new Color(0.33f, 0.24f, 0.15f),
            Eyes = new Color(1f, 0.25f, 0.12f),
            GlowingEyes = true,
        },
        MoveSpeed = 4.6f,
        TurnSpeed = 720f,
        StrideRate = 2.4f,
        SwingDuration = 0.45f,
        MaxHealth = 30f,
        HitsPerSecond = 1.25f,
        DamagePerHit = 2f,
        CapsuleRadius = 0.3f,
    };

    public static readonly EnemyKind BruteKind = new()
    {
        Name = "Brute",
        Shape = new HumanoidShape
        {
            LegLength = 0.85f,
            LegWidth = 0.36f,
            TorsoHeight = 0.95f,
            TorsoWidth = 0.8f,
            TorsoDepth = 0.45f,
            HeadSize = 0.55f,
            ArmLength = 0.95f,
            ArmWidth = 0.32f,
            Skin = new Color(0.5f, 0.44f, 0.58f),
            Shirt = new Color(0.46f, 0.1f, 0.12f),
            Trousers = new Color(0.16f, 0.16f, 0.2f),
            Eyes = new Color(1f, 0.9f, 0.25f),
            GlowingEyes = true,
        },
        MoveSpeed = 2.2f,
        TurnSpeed = 300f,
        StrideRate = 1.1f,
        SwingDuration = 1f,
        MaxHealth = 80f,
        HitsPerSecond = 0.5f,
        DamagePerHit = 5f,
        CapsuleRadius = 0.5f,
    };

    public static readonly ObjectTemplate Runner = new(RunnerKind.Name, root => Build(root, RunnerKind));

    public static readonly ObjectTemplate Brute = new(BruteKind.Name, root => Build(root, BruteKind));

    /// <summary>Both templates, for the spawner's list.</summary>
    public static ObjectTemplate[] All() => new[] { Runner, Brute };

    /// <summary>Fills a template's root with one kind of enemy (the root is in the template store, so nothing runs yet).</summary>
    public static void Build(SceneObject root, EnemyKind kind)
    {
        root.Layer = EnemyLayer;
        float height = kind.Shape.Height;

        var motor = root.AddComponent<CharacterMotor>();
        motor.Radius = kind.CapsuleRadius;
        motor.Height = MathF.Max(height, kind.CapsuleRadius * 2);
        motor.Center = new Vector3(0, motor.Height * 0.5f, 0);

        // the capsule walks; strikes meet a box over the whole standing body, arms and head corners included
        motor.RayBoxSize = new Vector3(kind.Shape.Width, height, kind.Shape.Depth);
        motor.RayBoxCenter = new Vector3(0, height * 0.5f, 0);

        var walk = root.AddComponent<CharacterLocomotion>();
        walk.moveSpeed = kind.MoveSpeed;
        walk.turnSpeed = kind.TurnSpeed;

        var animator = BlockyHumanoid.Build(root, kind.Shape);
        animator.strideRate = kind.StrideRate;
        animator.attackDuration = kind.SwingDuration;

        root.AddComponent<AIAttack>();

        var control = root.AddComponent<CraftAICharacterControl>();
        control.gameModeData = Runtime.Current.Assets.Get<GameModeData>();
        control.isEnemy = true;
        control.startChaseDistance = kind.StartChaseDistance;
        control.stopChaseDistance = kind.StopChaseDistance;
        control.hitsPerSecond = kind.HitsPerSecond;
        control.damagePerHit = kind.DamagePerHit;

        root.AddComponent<EnemyHealth>().maxHealth = kind.MaxHealth;
        root.AddComponent<HitReaction>();
    }
}
