/*
 * Plays out fights in the full game scene and checks what they show and sound like. One test
 * strikes a runner until it dies and follows it through flash, shove, fall, sinking and removal;
 * the others hurt the player and read the strength of the glow at each screen edge. The helpers
 * place a motionless runner, aim the view at it and flatten directions to the ground plane. Timing
 * matters throughout, since each check falls inside a certain window after the blow.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.AI;
using Blockhold.Game.Content;
using Blockhold.Game.Content.Enemies;
using Blockhold.Game.Content.Overlay;
using Blockhold.Game.Players;

namespace Blockhold.Game.Tests.Players;

/// <summary>What the player sees and hears of a fight in the game scene: hits, a death, and being hurt.</summary>
public class FightFeedbackTests
{
    /// <summary>
    /// Puts the runner ahead along +Z, turned 180 degrees to face back. isEnemy is switched off
    /// before the first step so that it stays put, since the shove is measured from its position;
    /// the 30 frames let it settle on the ground.
    /// </summary>
    private static SceneObject StandingRunner(PlayerScene s, float distance)
    {
        var enemy = EnemyTemplates.Runner.Instantiate(s.Feet + new Vector3(0, 0, distance), Rotations.FromEuler(0, 180, 0));
        enemy.GetComponent<CraftAICharacterControl>()!.isEnemy = false;
        s.Host.StepFrames(30);
        return enemy;
    }

    /// <summary>
    /// Yaw 0 looks along +Z, and positive pitch looks down, hence the minus sign. For d = (0, -1,
    /// 1) the yaw is 0 and asin(-0.707) gives -45, so the pitch becomes 45. It has to be called
    /// again before each strike, because a hit pushes the enemy away.
    /// </summary>
    private static void AimAtChest(PlayerScene s, SceneObject enemy)
    {
        var d = enemy.Transform.Position + new Vector3(0, 0.8f, 0) - (s.Feet + new Vector3(0, PlayerBuilder.EyeHeight, 0));
        s.Controller.yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        s.Controller.pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
        s.Host.StepFrame();
    }

    [Fact]
    public void Every_hit_flashes_the_enemy_shoves_it_back_a_little_and_sounds_and_the_dead_fall_sink_and_go()
    {
        using var s = new PlayerScene();
        s.FlattenAround(6);
        var enemy = StandingRunner(s, 2f);
        var reaction = enemy.GetComponent<HitReaction>()!;
        var torso = enemy.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Torso");
        // The material object itself is kept, so the later check proves that the very same one is
        // put back after the flash and not a copy.
        var shirt = torso.Material;
        float startZ = enemy.Transform.Position.Z;

        AimAtChest(s, enemy);
        s.Press("MouseLeft");
        Assert.Equal(1, reaction.HitsShown);
        Assert.True(torso.Material is { Shader: "Unlit" } m && m.Color.R > 0.9f && m.Color.G < 0.5f, "the body flashes bright red, lit or not");
        Assert.Contains(s.Host.SoundsPlayed, p => p.Clip == "Hit");
        s.Host.RunFor(0.5);
        Assert.Same(shirt, torso.Material);
        float shove = enemy.Transform.Position.Z - startZ;
        Assert.True(shove is > 0.2f and < 0.7f, $"pushed back a little along the blow, not flung ({shove:F2})");

        var health = enemy.GetComponent<EnemyHealth>()!;
        // One strike came before the loop, so two more make the three asserted below. The limit of
        // five ends the loop even if the runner does not die.
        for (int i = 0; i < 5 && !health.IsDead; i++)
        {
            AimAtChest(s, enemy);
            s.Press("MouseLeft");
        }
        Assert.True(health.IsDead, "a runner of 30 falls to its third strike");
        Assert.Equal(3, reaction.HitsShown);
        var animator = enemy.GetComponent<CharacterAnimator>()!;
        float ground = enemy.Transform.Position.Y;
        s.Host.RunFor(1.2);
        Assert.True(animator.IsDead, "the death pose plays");
        Assert.Equal(Vector3.Zero, enemy.GetComponent<CharacterMotor>()!.RayBoxSize);
        var model = animator.body!;
        Assert.True(Vector3.Dot(model.Up, Vector3.UnitY) < 0.2f, "it lies on the ground");
        Assert.True(MathF.Abs(model.Position.Y - ground) < 0.3f, "lying on the ground, not yet sinking");

        // Together with the 1.2 seconds above, about 4.6 have passed since the death, so the body
        // is sunk but still present; the next half second crosses the 5-second mark.
        s.Host.RunFor(3.4);
        Assert.False(enemy.IsRemoved);
        // lying down, the runner is nowhere thicker than its head (0.42): sunk that far, none of it shows
        Assert.True(model.Position.Y < ground - 0.42f, $"sunk out of sight before it goes ({model.Position.Y - ground:F2})");
        s.Host.RunFor(0.5);
        Assert.True(enemy.IsRemoved, "removed 5 seconds after the death");
    }

    [Theory]
    // where the blow comes from, relative to the view (right, ahead), and the edge that glows hardest
    [InlineData(3f, 0f, "Right")]
    [InlineData(-3f, 0.5f, "Left")]
    [InlineData(0.2f, 3f, "Top")]
    [InlineData(0.5f, -3f, "Bottom")]
    public void Being_hurt_glows_red_at_the_edges_hardest_on_the_side_of_the_blow_and_fades(float right, float ahead, string side)
    {
        using var s = new PlayerScene();
        var flash = s.Find<HurtFlash>();
        var view = s.Find<PlayerWeapons>().Transform;
        var attacker = new SceneObject("Biter");
        // The offsets follow the view's own right and forward, flattened, so the expected side
        // holds whichever way the player faces at the start.
        attacker.Transform.Position = view.Position + Flat(view.Right) * right + Flat(view.Forward) * ahead;
        var bite = attacker.AddComponent<AIAttack>();
        var health = s.Find<PlayerHealth>();
        bite.Attack(health, 1, 5);
        s.Host.StepFrame();

        Assert.Equal(95, health.CurrentHealth);
        Assert.Contains(s.Host.SoundsPlayed, p => p.Clip == "Damage");
        var (l, r, t, b) = flash.Strength;
        var edges = new Dictionary<string, float> { ["Left"] = l, ["Right"] = r, ["Top"] = t, ["Bottom"] = b };
        Assert.Equal(side, edges.MaxBy(e => e.Value).Key);
        Assert.True(edges.Values.Min() > 0.2f, "every edge glows a little");
        Assert.True(flash.left!.Color.A > 0 && flash.right!.Color.A > 0, "the edges are drawn red");

        // The bite is stopped so that no further hit renews the glow. With the time scale at 0 the
        // glow still has to reach zero, so the fade cannot depend on game time.
        bite.StopAttack();
        s.Host.Runtime.Clock.TimeScale = 0;
        s.Host.RunFor(0.8);
        Assert.Equal(0f, flash.Strength.Left + flash.Strength.Right + flash.Strength.Top + flash.Strength.Bottom);
        Assert.Equal(0f, flash.bottom!.Color.A);
    }

    [Fact]
    public void A_hurt_without_a_known_source_glows_evenly()
    {
        using var s = new PlayerScene();
        var flash = s.Find<HurtFlash>();
        // TakeDamage is called without an attacker, and Strength is read before any frame is
        // stepped, so it must be set within the call itself.
        s.Find<PlayerHealth>().TakeDamage(3);
        var (l, r, t, b) = flash.Strength;
        Assert.True(l == r && r == t && t == b && l > 0, "no side is picked out");
    }

    /// <summary>
    /// Drops the height and restores length 1: (0.6, -0.8, 0) becomes (1, 0, 0). A purely vertical
    /// vector would have zero length and give NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));
}
