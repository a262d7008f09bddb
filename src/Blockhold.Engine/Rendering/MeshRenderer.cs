using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>Draws the object's mesh (from its <see cref="MeshComponent"/>) with a material.</summary>
public sealed class MeshRenderer : Component
{
    internal int registryIndex = -1;

    public Material? Material { get; set; }

    /// <summary>Tint multiplied over the material's colour for this renderer alone.</summary>
    public Color Tint { get; set; } = Color.White;

    protected internal override void OnEnable() => Runtime.Service<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => Runtime.Service<RenderRegistry>().Remove(this);
}
