using System.Numerics;

namespace Blockhold.Engine.Rendering;

/// <summary>One mesh to draw this frame: what the render registry hands the backend after culling.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 LocalToWorld);
