using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>Holds the mesh of a scene object, for its renderer and collider.</summary>
public sealed class MeshComponent : Component
{
    private Mesh? mesh;

    // the object's registered renderer hears of a new mesh
    internal Action? swapped;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            swapped?.Invoke();
        }
    }

    // a renderer switched on before its mesh holder was added finds it now
    protected internal override void OnCreate()
    {
        var r = SceneObject.GetComponent<MeshRenderer>();
        if (r?.entry is { } e && ReferenceEquals(e.Renderer, r)) e.Registry.MarkChanged(e);
    }
}
