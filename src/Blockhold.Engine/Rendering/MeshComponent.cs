using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Rendering;

/// <summary>Holds the mesh of a scene object, for its renderer and collider.</summary>
public sealed class MeshComponent : Component
{
    public Mesh? Mesh { get; set; }
}
