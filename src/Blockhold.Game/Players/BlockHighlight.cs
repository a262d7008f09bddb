using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Game.Voxels;

namespace Blockhold.Game.Players;

/// <summary>
/// An outline on the block in reach, so the player sees what a click will strike: a dark band on the
/// edges with a light one inside it (the object's child). It follows the same ray as the block interaction.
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

    /// <summary>Width of the dark band along each edge of the outline, in block units.</summary>
    public const float DarkBand = 0.022f;

    /// <summary>Width of the light band just inside the dark one.</summary>
    public const float LightBand = 0.02f;

    /// <summary>
    /// A frame along the edges of every face of a unit cube centred on the origin, lying just off the faces:
    /// a band from <paramref name="from"/> to <paramref name="to"/> in from each edge. The outline is two of
    /// these side by side, a dark band at the edge and a light one inside it, so it reads on dark blocks at
    /// night as well as on pale sand by day; being flat on the faces, the two never fight for the same pixels.
    /// </summary>
    public static Mesh BuildOutlineMesh(float from = 0f, float to = DarkBand, string name = "BlockOutline")
    {
        const float face = 0.5f + 0.005f;
        const float flat = 0.001f;
        var bands = new List<(Mesh, Matrix4x4)>(24);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // the face whose normal is ±axis; u and v are the other two axes
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                for (int edge = 0; edge < 4; edge++)
                {
                    // bands along u at either end of v, then along v at either end of u; the ones along v stop
                    // short of the corners so two bands of one colour never overlap a band of the other
                    bool alongU = edge < 2;
                    float end = edge % 2 == 0 ? -1 : 1;
                    var lo = new float[3];
                    var hi = new float[3];
                    lo[axis] = side * face - flat;
                    hi[axis] = side * face + flat;
                    int along = alongU ? u : v, across = alongU ? v : u;
                    // the outermost band reaches a hair past the cube so the corners close
                    float outer = from <= 0 ? 0.5f + 0.005f : 0.5f - from;
                    float reach = alongU ? outer : 0.5f - to;
                    lo[along] = -reach;
                    hi[along] = reach;
                    float near = end * outer, far = end * (0.5f - to);
                    lo[across] = MathF.Min(near, far);
                    hi[across] = MathF.Max(near, far);
                    bands.Add((BoxMesh.Create(new Vector3(lo[0], lo[1], lo[2]), new Vector3(hi[0], hi[1], hi[2])), Matrix4x4.Identity));
                }
            }
        }
        var mesh = new Mesh(name);
        mesh.Combine(bands);
        return mesh;
    }
}
