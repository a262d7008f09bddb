/*
 * Checks the blocky humanoid model and the animator that moves its parts. BlockyHumanoid.Build
 * makes the boxes under a model pivot and hands back an animator pointing at them; tests then set
 * parameters and triggers, step the host and read the parts' rotations. The animator acts on
 * triggers during a frame, so a trigger has no effect until the host is stepped. Times are counted
 * in frames of 0.02 s.
 */
using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Characters;

public class CharacterAnimatorTests
{
    private readonly HeadlessHost host = new(step: 0.02f);
    private CharacterAnimator animator = null!;

    private static readonly HumanoidShape Shape = new() { Shirt = new Color(0.8f, 0.1f, 0.1f) };

    /// <summary>
    /// Builds the figure while the scene loads, then steps one frame so that tests begin with a
    /// running animator. The durations are fixed here because the tests below count time against
    /// them.
    /// </summary>
    private SceneObject Load()
    {
        SceneObject? made = null;
        host.LoadScene(0, "Floor", _ =>
        {
            made = new SceneObject("Walker");
            animator = BlockyHumanoid.Build(made, Shape);
            animator.attackDuration = 0.5f;
            animator.deathDuration = 0.4f;
        });
        host.StepFrame();
        return made!;
    }

    /// <summary>
    /// The angle in degrees of a limb that hangs down at rest, found by turning the down vector
    /// with its rotation. Hanging gives 0, pointing forward along +Z gives -90, and raising it
    /// forward to straight up approaches -180.
    /// </summary>
    private static float Pitch(Transform t) => MathF.Atan2(-Vector3.Transform(-Vector3.UnitY, t.LocalRotation).Z, -Vector3.Transform(-Vector3.UnitY, t.LocalRotation).Y) * 180 / MathF.PI;

    [Fact]
    public void The_model_is_boxes_under_a_model_pivot_with_lit_coloured_materials_and_the_rig_points_at_them()
    {
        var root = Load();
        var model = Assert.Single(root.Transform.Children).SceneObject;
        Assert.Equal("Model", model.Name);
        var parts = model.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(new[] { "Torso", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" }, parts);
        foreach (var obj in root.Scene.AllObjects().Where(o => o != root && o != model))
        {
            var material = obj.GetComponent<MeshRenderer>()?.Material;
            Assert.True(obj.GetComponent<MeshComponent>()?.Mesh is { VertexCount: 24 }, $"{obj.Name} is drawn as a box");
            Assert.True(material is { Shader: "Lit" } && material.HasColor("_Color"), $"{obj.Name} is drawn lit in its own colour");
        }
        // Child 0 is the torso, as the list of names above shows, and it wears the shirt's colour.
        Assert.Equal(Shape.Shirt, model.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material!.GetColor("_Color"));
        var head = model.Transform.GetChild(1).SceneObject.GetComponent<MeshComponent>()!.Mesh!;
        // The head's place under the pivot plus the top of its box must come to the full height
        // asked for.
        Assert.Equal(Shape.Height, model.Transform.GetChild(1).LocalPosition.Y + head.Bounds.Max.Y, 4);
        Assert.Same(model.Transform, animator.body);
        Assert.Same(model.Transform.GetChild(3), animator.rightArm);
    }

    [Fact]
    public void A_copy_of_a_template_animates_its_own_parts()
    {
        host.LoadScene(0, "Floor", _ => { });
        var template = new ObjectTemplate("Walker", root => BlockyHumanoid.Build(root, Shape));
        var a = template.Instantiate();
        var b = template.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        var animA = a.GetComponent<CharacterAnimator>()!;
        // Each copy's animator must point at parts of that same copy. If the references were
        // shared, walking one figure would move the other's legs.
        Assert.Same(a.Transform.GetChild(0), animA.body);
        Assert.NotSame(animA.leftLeg, b.GetComponent<CharacterAnimator>()!.leftLeg);

        // Only the first copy is told to walk.
        animA.SetFloat(CharacterAnimator.Forward, 1);
        host.RunFor(0.3);
        Assert.NotEqual(Quaternion.Identity, animA.leftLeg!.LocalRotation);
        Assert.True(MathF.Abs(Pitch(b.GetComponent<CharacterAnimator>()!.leftLeg!)) < 0.01f, "the other copy stands still");
    }

    [Fact]
    public void Triggers_stay_set_until_a_swing_takes_them_or_they_are_reset()
    {
        Load();
        animator.SetTrigger("Jump"); // no animation takes it
        host.StepFrames(5);
        Assert.True(animator.GetTrigger("Jump"));
        animator.ResetTrigger("Jump");
        Assert.False(animator.GetTrigger("Jump"));

        animator.SetTrigger(CharacterAnimator.AttackTrigger);
        host.StepFrame();
        Assert.True(animator.IsAttacking && !animator.GetTrigger(CharacterAnimator.AttackTrigger), "a swing starts and takes the trigger");

        // set again mid-swing: it waits for the swing to end and starts the next one
        host.RunFor(0.18);
        // About 0.2 s into the 0.5 s swing. Beyond -90 the arm is above the horizontal, so -120 is
        // well raised.
        Assert.True(Pitch(animator.rightArm!) < -120, "at the top of the swing the arm is raised over the head");
        animator.SetTrigger(CharacterAnimator.AttackTrigger);
        host.RunFor(0.1);
        // About 0.3 s in, the first swing is still running, so the new trigger is kept and no
        // second swing has begun.
        Assert.Equal(1, animator.SwingsStarted);
        Assert.True(animator.GetTrigger(CharacterAnimator.AttackTrigger));
        // Brings the time to about 0.57 s, past the first swing's 0.5 s, so the waiting trigger
        // has been taken.
        host.RunFor(0.27);
        Assert.Equal(2, animator.SwingsStarted);
        // Longer than a whole swing, so the second one is over, and with no trigger left there is
        // no third.
        host.RunFor(0.6);
        Assert.False(animator.IsAttacking);
        Assert.True(MathF.Abs(Pitch(animator.rightArm!)) < 45, "after the swing the arm hangs down again");
    }

    [Fact]
    public void The_walk_swings_the_legs_against_each_other_only_while_going_forward()
    {
        Load();
        host.RunFor(0.5);
        Assert.True(MathF.Abs(Pitch(animator.leftLeg!)) < 0.01f, "standing, the legs stay straight");

        animator.SetFloat(CharacterAnimator.Forward, 1);
        float widest = 0;
        // 50 frames of 0.02 s are one second of walking, enough to catch a leg near its widest.
        for (int i = 0; i < 50; i++)
        {
            host.StepFrame();
            float left = Pitch(animator.leftLeg!), right = Pitch(animator.rightLeg!);
            // The legs mirror each other in each frame, not just at the ends of a stride.
            Assert.Equal(-left, right, 2);
            widest = MathF.Max(widest, MathF.Abs(left));
        }
        Assert.True(widest > 25 && widest <= animator.strideAngle + 0.01f, $"a full walk swings the legs up to the stride angle, got {widest}");
    }

    [Fact]
    public void Death_tips_the_body_over_for_good_and_takes_no_more_triggers()
    {
        Load();
        animator.SetTrigger(CharacterAnimator.AttackTrigger);
        host.StepFrame();
        // Set during the first swing, together with the death trigger, to show that death wins and
        // the attack is left waiting.
        animator.SetTrigger(CharacterAnimator.AttackTrigger);
        animator.SetTrigger(CharacterAnimator.DeathTrigger);
        host.StepFrame();
        Assert.True(animator.IsDead && !animator.IsAttacking, "death ends the swing");

        // Well past the 0.4 s the fall takes, so the last pose must hold.
        host.RunFor(1);
        var up = Vector3.Transform(Vector3.UnitY, animator.body!.LocalRotation);
        // The body's up now points along -Z, opposite to where the figure faces, which means it
        // fell backwards.
        Assert.True(Vector3.Distance(up, -Vector3.UnitZ) < 1e-3f, "the fallen body lies on its back");
        Assert.True(animator.GetTrigger(CharacterAnimator.AttackTrigger), "a fallen character takes no trigger");
        // Just the swing from before the death: the trigger still set has started nothing.
        Assert.Equal(1, animator.SwingsStarted);
    }
}
