using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// A thin dark outline on the block in reach, so the player sees what a click will strike. It follows the
/// same ray as the block interaction.
/// </summary>
public sealed class BlockHighlight : Component
{
    public SceneObject? cam;
    public SceneObject? outline;
    public float reach = BlockInteraction.Reach;

    // the outline is an object of its own: a player switched off (seated in a vehicle) must not leave it standing
    protected override void OnDisable()
    {
        if (outline is not null && !outline.IsRemoved && outline.ActiveSelf) outline.SetActive(false);
    }

    protected override void OnLateFrameStep()
    {
        if (outline is null) return;
        bool show = false;
        if (cam is not null && cam.ActiveInHierarchy
            && PhysicsSpace.Raycast(cam.Transform.Position, cam.Transform.Forward, reach, out var hit)
            && World.chunks is { } chunks && chunks.ContainsKey(hit.Collider.SceneObject.Name))
        {
            // blocks are unit cubes centred on whole numbers: half a unit behind the face is the block struck
            var inside = hit.Point - hit.Normal * 0.5f;
            outline.Transform.Position = new Vector3(MathF.Round(inside.X), MathF.Round(inside.Y), MathF.Round(inside.Z));
            show = true;
        }
        if (outline.ActiveSelf != show) outline.SetActive(show);
    }

    /// <summary>The twelve edges of a unit cube as thin boxes, centred on the origin.</summary>
    public static Mesh BuildOutlineMesh(float thickness = 0.014f)
    {
        const float h = 0.5f + 0.004f;
        var edges = new List<(Mesh, Matrix4x4)>(12);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int a = -1; a <= 1; a += 2)
            {
                for (int b = -1; b <= 1; b += 2)
                {
                    var c = axis switch
                    {
                        0 => new Vector3(0, a * h, b * h),
                        1 => new Vector3(a * h, 0, b * h),
                        _ => new Vector3(a * h, b * h, 0),
                    };
                    var half = axis switch
                    {
                        0 => new Vector3(2 * h + thickness, thickness, thickness),
                        1 => new Vector3(thickness, 2 * h + thickness, thickness),
                        _ => new Vector3(thickness, thickness, 2 * h + thickness),
                    } * 0.5f;
                    edges.Add((BoxMesh.Create(c - half, c + half), Matrix4x4.Identity));
                }
            }
        }
        var mesh = new Mesh("BlockOutline");
        mesh.Combine(edges);
        return mesh;
    }
}
