using System.Numerics;
using Blockhold.Engine.Characters;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.Content.Vehicles;

/// <summary>
/// Collects the boxes of a blocky model by colour and makes one child object per colour, whose mesh is all the
/// boxes of that colour merged, drawn with a "Lit" material of that colour: a vehicle of forty boxes costs a
/// dozen draws.
/// </summary>
internal sealed class BoxModel
{
    private readonly List<(Color color, List<(Mesh mesh, Matrix4x4 transform)> parts)> groups = new();

    /// <summary>A box between two corners.</summary>
    public BoxModel Box(Vector3 min, Vector3 max, Color color) => Box(min, max, color, Matrix4x4.Identity);

    /// <summary>A box between two corners, then moved by a transform (to turn it).</summary>
    public BoxModel Box(Vector3 min, Vector3 max, Color color, Matrix4x4 transform)
    {
        Group(color).Add((BoxMesh.Create(min, max), transform));
        return this;
    }

    /// <summary>The same box on both sides: once as given and once mirrored across x = 0.</summary>
    public BoxModel Pair(Vector3 min, Vector3 max, Color color)
    {
        Box(min, max, color);
        return Box(new Vector3(-max.X, min.Y, min.Z), new Vector3(-min.X, max.Y, max.Z), color);
    }

    /// <summary>Makes the children under <paramref name="parent"/>, one per colour, and returns how many.</summary>
    public int Emit(Transform parent, string name)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var (color, parts) = groups[i];
            var mesh = new Mesh($"{name}{i}");
            mesh.Combine(parts);
            var obj = new SceneObject($"{name}{i}", parent);
            obj.Layer = parent.SceneObject.Layer;
            obj.AddComponent<MeshComponent>().Mesh = mesh;
            var material = new Material("Lit");
            material.SetColor("_Color", color);
            obj.AddComponent<MeshRenderer>().Material = material;
        }
        return groups.Count;
    }

    private List<(Mesh, Matrix4x4)> Group(Color color)
    {
        foreach (var g in groups)
        {
            if (g.color == color) return g.parts;
        }
        var parts = new List<(Mesh, Matrix4x4)>();
        groups.Add((color, parts));
        return parts;
    }
}
