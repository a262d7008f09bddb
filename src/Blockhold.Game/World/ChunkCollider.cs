using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Game.World;

/// <summary>The chunk's collision shape: the same mesh it draws.</summary>
public sealed class ChunkCollider : Component
{
    public Mesh? Mesh { get; set; }
}
