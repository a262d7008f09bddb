using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>Draws the object's mesh (from its <see cref="MeshComponent"/>) with a material.</summary>
public sealed class MeshRenderer : Component
{
    internal RenderEntry? entry;
    private Material? material;

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            if (entry is { } e && ReferenceEquals(e.Renderer, this)) e.Registry.MarkChanged(e);
        }
    }

    /// <summary>Tint multiplied over the material's colour for this renderer alone.</summary>
    public Color Tint { get; set; } = Color.White;

    protected internal override void OnEnable() => Runtime.Service<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => Runtime.Service<RenderRegistry>().Remove(this);
}
