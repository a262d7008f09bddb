using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Game.Content.Items;

/// <summary>Boxes for the models of held things, by size and centre; built by the engine's box builder.</summary>
public static class BoxMesh
{
    /// <summary>A box of <paramref name="size"/> whose centre sits at <paramref name="center"/>.</summary>
    public static Mesh Create(string name, Vector3 size, Vector3 center) =>
        Engine.Characters.BoxMesh.Create(center - size * 0.5f, center + size * 0.5f, name);
}
