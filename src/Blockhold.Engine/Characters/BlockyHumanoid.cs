using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Characters;

/// <summary>
/// Builds a humanoid of boxes under a character object: a "Model" pivot at the feet holding the torso, the
/// head (with two eyes on its front), and arms and legs whose pivots sit at the shoulders and hips, so
/// turning a limb swings it. Each part is a child scene object with a <see cref="MeshComponent"/> and a
/// <see cref="MeshRenderer"/> drawing a "Lit" material coloured through "_Color". Adds (or reuses) the
/// character's <see cref="CharacterAnimator"/> and points it at the parts. Meant for template builders:
/// copies share the meshes and materials made here.
/// </summary>
public static class BlockyHumanoid
{
    public static CharacterAnimator Build(SceneObject character, HumanoidShape shape)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(shape);
        var skin = Lit(shape.Skin);
        var shirt = Lit(shape.Shirt);
        var trousers = Lit(shape.Trousers);
        var eyes = shape.GlowingEyes ? Unlit(shape.Eyes) : Lit(shape.Eyes);

        float hip = shape.LegLength;
        float shoulder = hip + shape.TorsoHeight;
        float lw = shape.LegWidth, aw = shape.ArmWidth, hs = shape.HeadSize;
        float halfTorso = shape.TorsoWidth * 0.5f, halfDepth = shape.TorsoDepth * 0.5f;

        var model = new SceneObject("Model", character.Transform);
        model.Layer = character.Layer;

        var torso = Part(model, "Torso", new Vector3(0, hip, 0),
            BoxMesh.Create(new Vector3(-halfTorso, 0, -halfDepth), new Vector3(halfTorso, shape.TorsoHeight, halfDepth), "Torso"), shirt);
        var head = Part(model, "Head", new Vector3(0, shoulder, 0),
            BoxMesh.Create(new Vector3(-hs * 0.5f, 0, -hs * 0.5f), new Vector3(hs * 0.5f, hs, hs * 0.5f), "Head"), skin);
        var eyeMesh = BoxMesh.Create(new Vector3(-hs * 0.09f, -hs * 0.07f, 0), new Vector3(hs * 0.09f, hs * 0.07f, hs * 0.04f), "Eye");
        Part(head, "LeftEye", new Vector3(-hs * 0.22f, hs * 0.58f, hs * 0.5f - hs * 0.02f), eyeMesh, eyes);
        Part(head, "RightEye", new Vector3(hs * 0.22f, hs * 0.58f, hs * 0.5f - hs * 0.02f), eyeMesh, eyes);

        // limbs hang from their pivots
        var armMesh = BoxMesh.Create(new Vector3(-aw * 0.5f, -shape.ArmLength, -aw * 0.5f), new Vector3(aw * 0.5f, 0, aw * 0.5f), "Arm");
        float armX = halfTorso + aw * 0.5f;
        var leftArm = Part(model, "LeftArm", new Vector3(-armX, shoulder - aw * 0.25f, 0), armMesh, skin);
        var rightArm = Part(model, "RightArm", new Vector3(armX, shoulder - aw * 0.25f, 0), armMesh, skin);

        var legMesh = BoxMesh.Create(new Vector3(-lw * 0.5f, -hip, -lw * 0.5f), new Vector3(lw * 0.5f, 0, lw * 0.5f), "Leg");
        float legX = MathF.Min(lw * 0.5f, halfTorso - lw * 0.5f);
        var leftLeg = Part(model, "LeftLeg", new Vector3(-legX, hip, 0), legMesh, trousers);
        var rightLeg = Part(model, "RightLeg", new Vector3(legX, hip, 0), legMesh, trousers);

        var animator = character.GetComponent<CharacterAnimator>() ?? character.AddComponent<CharacterAnimator>();
        animator.body = model.Transform;
        animator.torso = torso.Transform;
        animator.head = head.Transform;
        animator.leftArm = leftArm.Transform;
        animator.rightArm = rightArm.Transform;
        animator.leftLeg = leftLeg.Transform;
        animator.rightLeg = rightLeg.Transform;
        animator.bodyDepth = shape.TorsoDepth;
        // lying down, the thickest part is what must go under the ground
        animator.sinkDepth = shape.Depth + 0.3f;
        return animator;
    }

    private static Material Lit(Color color)
    {
        var m = new Material("Lit");
        m.SetColor("_Color", color);
        return m;
    }

    // unlit, and so not darkened by the night's ambient light; it lights nothing around it either
    private static Material Unlit(Color color)
    {
        var m = new Material("Unlit");
        m.SetColor("_Color", color);
        return m;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Layer = parent.Layer;
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshComponent>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }
}
