using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Content;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.Players;

namespace Blockhold.Game.Tests.Players;

/// <summary>
/// Real strikes in the game scene: the player's view aimed at a point of a real enemy, pointer button 0
/// pressed, and the enemy's health read back. The reach is measured from the eye, the view camera's place.
/// </summary>
public class StrikeReachTests
{
    public static TheoryData<string, float, float, float, float, float, float, bool, bool, string> Cases => new()
    {
        // kind, level distance from the feet, enemy standing higher by, enemy's yaw (0 faces the player),
        // the aimed point on the body (across, up from the feet, front to back), mid-swing, struck
        { "Runner", 2f, 0f, 0f, 0f, 0.8f, 0f, false, true, "two blocks ahead, aimed at the chest" },
        { "Runner", 2f, 0f, 0f, 0f, 1.4f, 0f, false, true, "two blocks ahead, aimed at the head" },
        { "Runner", 2f, 0f, 0f, 0f, 0.15f, 0f, false, true, "two blocks ahead, aimed at the feet" },
        { "Brute", 2f, 0f, 0f, 0.64f, 1.2f, 0f, false, true, "the brute's arm, outside its walking capsule" },
        { "Brute", 2f, 0f, 0f, 0.25f, 2.3f, 0f, false, true, "the top corner of the brute's head" },
        { "Brute", 2f, 0f, 90f, 0f, 1.3f, 0.2f, false, true, "a brute turned side on" },
        { "Runner", 2f, 1f, 180f, 0f, 0.8f, 0f, false, true, "a runner a block higher with its back turned" },
        { "Runner", 2f, -1f, 0f, 0f, 1.2f, 0f, false, true, "a runner a block lower" },
        { "Runner", 1f, 0f, 0f, 0.2f, 0.8f, 0f, true, true, "point-blank, in the middle of its swing" },
        { "Runner", 3.1f, 0f, 0f, 0f, 1.5f, 0f, false, true, "its face 2.9 from the eye: just in reach" },
        { "Runner", 3.4f, 0f, 0f, 0f, 1.5f, 0f, false, false, "its face 3.2 from the eye: just out of reach" },
        { "Brute", 3.8f, 0f, 0f, 0f, 1.6f, 0f, false, false, "its chest 3.6 units from the eye: out of reach" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_strike_through_the_crosshair_lands_on_any_part_of_an_enemy_within_3_units_of_the_eye(
        string kind, float distance, float higher, float yaw, float across, float up, float depth, bool attacking, bool struck, string why)
    {
        using var s = new PlayerScene();
        s.FlattenAround(6);
        var weapons = s.Find<PlayerWeapons>();
        var camera = s.Find<Camera>();
        Assert.Same(camera.SceneObject, weapons.SceneObject);
        Assert.Equal(PlayerBuilder.EyeHeight, weapons.Transform.Position.Y - s.Feet.Y, 3);

        // a step for an enemy that stands higher, a hole for one lower
        var ahead = s.Feet + new Vector3(0, 0, distance);
        if (higher > 0) PlaceBlock(s, ahead + new Vector3(0, 0.5f, 0));
        if (higher < 0) World(s, ahead - new Vector3(0, 0.5f, 0))!.SetType(Game.Voxels.BlockType.AIR);
        foreach (var c in Game.Voxels.World.chunks!.Values) c.Redraw();

        var template = kind == "Brute" ? EnemyTemplates.Brute : EnemyTemplates.Runner;
        var enemy = template.Instantiate(ahead + new Vector3(0, higher, 0), Rotations.FromEuler(0, 180 + yaw, 0));
        // it stands still for the test: not an enemy to the controller, so it never leaves Idle
        enemy.GetComponent<CraftAICharacterControl>()!.isEnemy = false;
        s.Host.StepFrames(40);
        if (attacking)
        {
            var animator = enemy.GetComponent<CharacterAnimator>()!;
            animator.SetTrigger(CharacterAnimator.AttackTrigger);
            s.Host.StepFrames((int)(60 * animator.attackDuration * 0.5f));
            Assert.True(animator.IsAttacking);
        }

        var aim = enemy.Transform.Position + Vector3.Transform(new Vector3(across, up, depth), enemy.Transform.Rotation);
        LookAt(s, aim);
        var health = enemy.GetComponent<EnemyHealth>()!;
        float before = health.currentHealth;
        s.Press("MouseLeft");

        Assert.True((before - health.currentHealth == PlayerWeapons.StrikeDamage) == struck,
            $"{why}: struck {before - health.currentHealth > 0} ({Vector3.Distance(weapons.Transform.Position, aim):F2} from the eye to the aimed point)");
    }

    private static Game.Voxels.Block? World(PlayerScene s, Vector3 at) => Game.Voxels.World.instance!.GetWorldBlock(at);

    private static void PlaceBlock(PlayerScene s, Vector3 at) => World(s, at)!.SetType(Game.Voxels.BlockType.STONE);

    private static void LookAt(PlayerScene s, Vector3 point)
    {
        var eye = s.Feet + new Vector3(0, PlayerBuilder.EyeHeight, 0);
        var d = point - eye;
        s.Controller.yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        s.Controller.pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
        s.Host.StepFrame();
    }
}
