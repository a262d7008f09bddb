using System.Runtime.InteropServices;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// The runtime's enabled mesh renderers on active objects (<c>runtime.Service&lt;RenderRegistry&gt;()</c>). A
/// renderer joins when it is switched on and leaves when it is switched off or removed, so the backend never
/// walks the scene tree to find what to draw.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> renderers = new();

    public int Count => renderers.Count;

    /// <summary>The registered renderers, in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);

    /// <summary>Renderers that had something to draw at the last gathering but lay outside the view.</summary>
    public int LastCulled { get; private set; }

    internal void Add(MeshRenderer renderer)
    {
        if (IsRegistered(renderer)) return;
        renderer.registryIndex = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!IsRegistered(renderer)) return;
        int at = renderer.registryIndex;
        int last = renderers.Count - 1;
        if (at != last)
        {
            renderers[at] = renderers[last];
            renderers[at].registryIndex = at;
        }
        renderers.RemoveAt(last);
        renderer.registryIndex = -1;
    }

    // a copied component carries its original's index, so the slot itself must say who holds it
    private bool IsRegistered(MeshRenderer renderer) =>
        renderer.registryIndex >= 0 && renderer.registryIndex < renderers.Count && ReferenceEquals(renderers[renderer.registryIndex], renderer);

    /// <summary>
    /// Fills <paramref name="visible"/> with every renderer that has a material and a mesh with triangles and
    /// whose world bounds reach into the view; returns how many it added.
    /// </summary>
    public int GatherVisible(in Frustum frustum, List<RenderItem> visible)
    {
        int added = 0, culled = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.Material;
            var mesh = r.SceneObject.GetComponent<MeshComponent>()?.Mesh;
            if (material is null || mesh is null || mesh.VertexCount == 0 || mesh.IndexCount == 0) continue;
            var world = r.Transform.LocalToWorld;
            if (!frustum.Intersects(mesh.Bounds.Transformed(world)))
            {
                culled++;
                continue;
            }
            visible.Add(new RenderItem(r, mesh, material, world));
            added++;
        }
        LastCulled = culled;
        return added;
    }
}
