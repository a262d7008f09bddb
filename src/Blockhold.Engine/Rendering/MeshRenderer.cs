using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>Draws the object's mesh (from its <see cref="MeshComponent"/>) with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Tint multiplied over the material's colour for this renderer alone.</summary>
    public Color Tint { get; set; } = Color.White;
}
