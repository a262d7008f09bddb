using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Blockhold.Engine.Rendering;

/// <summary>
/// The runtime's enabled mesh renderers on active objects (<c>runtime.Service&lt;RenderRegistry&gt;()</c>). A
/// renderer joins when it is switched on and leaves when it is switched off or removed, so the backend never
/// walks the scene tree to find what to draw.
/// <para>
/// Renderers are kept in columns of a grid over x and z (<see cref="CellSize"/> units a side), each column with
/// the box around its renderers. A gathering tests the columns against the view and only the renderers of
/// columns that reach into it, so its cost follows what may be in view, not the size of the world. A renderer's
/// world box, mesh and column are worked out again only when its transform, its mesh or its material changed.
/// </para>
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The width of a grid column along x and z, in world units.</summary>
    public const float CellSize = 32f;

    private readonly List<MeshRenderer> renderers = new();
    private readonly Dictionary<(int x, int z), RenderCell> cellsByKey = new();
    private readonly List<RenderCell> cells = new();
    // emptied columns wait here to be used again, so a view moving over an endless world makes none anew
    private readonly Stack<RenderCell> spareCells = new();
    private readonly List<RenderEntry> pending = new();
    private readonly Queue<RenderEntry> awaitingUpload = new();
    private RenderCell[] inView = new RenderCell[64];
    private float[] cellDistances = new float[64];

    public int Count => renderers.Count;

    /// <summary>The registered renderers, in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(renderers);

    /// <summary>Renderers that had something to draw at the last gathering but lay outside the view.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Renderers whose change waits for the next gathering.</summary>
    internal int PendingCount => pending.Count;

    /// <summary>Renderers queued by <see cref="TryTakeMeshToUpload"/>, some of which may have been drawn or gone since.</summary>
    public int AwaitingUploadCount => awaitingUpload.Count;

    /// <summary>
    /// The next mesh of a drawable renderer whose GPU copy is missing or older than the mesh
    /// (<see cref="Mesh.UploadedVersion"/>), in the order they changed, so a backend can upload meshes a few a
    /// frame before they come into view rather than all in the frame the camera turns to them.
    /// </summary>
    public bool TryTakeMeshToUpload([NotNullWhen(true)] out Mesh? mesh)
    {
        while (awaitingUpload.TryDequeue(out var e))
        {
            e.AwaitsUpload = false;
            if (e.Index < 0 || !e.IsDrawable || e.Mesh is not { } m || m.UploadedVersion == m.Version) continue;
            mesh = m;
            return true;
        }
        mesh = null;
        return false;
    }

    /// <summary>
    /// For a host that draws nothing (headless): takes in what changed and counts every drawable mesh as
    /// uploaded, so a mesh that needs no arrays once the renderer has its copy (far streamed terrain) lets them go
    /// as it would after a real upload, and a headless run holds what a window holds. Call once a frame.
    /// </summary>
    public void StandInForUploads()
    {
        Refresh();
        while (TryTakeMeshToUpload(out var mesh))
        {
            mesh.UploadedVersion = mesh.Version;
            if (!mesh.KeepsCpuCopy) mesh.ReleaseCpuCopy();
        }
    }

    /// <summary>Grid columns that hold renderers.</summary>
    public int CellCount => cells.Count;

    /// <summary>Grid columns the last gathering found reaching into the view.</summary>
    public int LastCellsInView { get; private set; }

    internal void Add(MeshRenderer renderer)
    {
        // a copied renderer carries its original's entry, so the entry itself must say whose it is
        if (renderer.entry is not { } e || !ReferenceEquals(e.Renderer, renderer) || !ReferenceEquals(e.Registry, this))
        {
            e = new RenderEntry(renderer, this);
            renderer.entry = e;
        }
        if (e.Index >= 0) return;
        e.Index = renderers.Count;
        renderers.Add(renderer);
        renderer.Transform.moved.Add(e.Changed);
        e.MeshComponent = renderer.SceneObject.GetComponent<MeshComponent>();
        if (e.MeshComponent is not null) e.MeshComponent.swapped += e.Changed;
        MarkChanged(e);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.entry is not { } e || !ReferenceEquals(e.Renderer, renderer) || e.Index < 0) return;
        int at = e.Index;
        int last = renderers.Count - 1;
        if (at != last)
        {
            renderers[at] = renderers[last];
            renderers[at].entry!.Index = at;
        }
        renderers.RemoveAt(last);
        e.Index = -1;
        // nothing may gather for a long while (headless, or no camera): a renderer that goes is not kept waiting
        if (e.Pending)
        {
            pending.Remove(e);
            e.Pending = false;
        }
        renderer.Transform.moved.Remove(e.Changed);
        if (e.MeshComponent is not null) e.MeshComponent.swapped -= e.Changed;
        e.MeshComponent = null;
        Hold(e, null);
        LeaveCell(e);
    }

    internal void MarkChanged(RenderEntry e)
    {
        if (e.Pending || e.Index < 0) return;
        e.Pending = true;
        pending.Add(e);
    }

    /// <summary>
    /// Fills <paramref name="visible"/> with every renderer that has a material and a mesh with triangles and
    /// whose world bounds reach into the view; returns how many it added.
    /// </summary>
    public int GatherVisible(in Frustum frustum, List<RenderItem> visible) => Gather(frustum, null, visible);

    /// <summary>
    /// As <see cref="GatherVisible(in Frustum, List{RenderItem})"/>, the nearest columns first (so the depth test
    /// throws away much of what lies behind before it is shaded), without sorting the renderers themselves.
    /// </summary>
    public int GatherVisible(in Frustum frustum, Vector3 eye, List<RenderItem> visible) => Gather(frustum, eye, visible);

    private int Gather(in Frustum frustum, Vector3? eye, List<RenderItem> visible)
    {
        Refresh();
        int added = 0, culled = 0, seen = 0;
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell.Members.Count == 0)
            {
                cellsByKey.Remove(cell.Key);
                cells[i] = cells[^1];
                cells.RemoveAt(cells.Count - 1);
                spareCells.Push(cell);
                continue;
            }
            if (cell.BoundsStale) cell.RecomputeBounds();
            if (!frustum.Intersects(cell.Bounds))
            {
                culled += cell.Drawable;
                continue;
            }
            if (seen == inView.Length)
            {
                Array.Resize(ref inView, seen * 2);
                Array.Resize(ref cellDistances, seen * 2);
            }
            inView[seen] = cell;
            cellDistances[seen] = eye is { } p ? Vector3.DistanceSquared(p, cell.Bounds.Center) : 0;
            seen++;
        }
        if (eye is not null) cellDistances.AsSpan(0, seen).Sort(inView.AsSpan(0, seen));
        for (int c = 0; c < seen; c++)
        {
            var members = inView[c].Members;
            for (int i = 0; i < members.Count; i++)
            {
                var e = members[i];
                if (!e.IsDrawable) continue;
                if (!frustum.Intersects(e.WorldBounds))
                {
                    culled++;
                    continue;
                }
                visible.Add(new RenderItem(e.Renderer, e.Mesh!, e.Material!, e.LocalToWorld));
                added++;
            }
            inView[c] = null!;
        }
        LastCulled = culled;
        LastCellsInView = seen;
        return added;
    }

    // works out again what changed since the last gathering: matrices, meshes, materials, columns
    private void Refresh()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            e.Pending = false;
            if (e.Index < 0) continue;
            var r = e.Renderer;
            if (e.MeshComponent is null || e.MeshComponent.IsRemoved)
            {
                e.MeshComponent = r.SceneObject.GetComponent<MeshComponent>();
                if (e.MeshComponent is not null) e.MeshComponent.swapped += e.Changed;
            }
            var mesh = e.MeshComponent?.Mesh;
            Hold(e, mesh);
            e.Material = r.Material;
            e.LocalToWorld = r.Transform.LocalToWorld;
            bool hasTriangles = mesh is not null && mesh.VertexCount > 0 && mesh.IndexCount > 0;
            e.WorldBounds = hasTriangles ? mesh!.Bounds.Transformed(e.LocalToWorld) : Bounds.Empty;
            bool drawable = hasTriangles && e.Material is not null;
            var at = hasTriangles ? e.WorldBounds.Center : e.LocalToWorld.Translation;
            var key = ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (e.Cell is null || e.Cell.Key != key)
            {
                LeaveCell(e);
                JoinCell(e, key);
            }
            if (drawable != e.IsDrawable) e.Cell!.Drawable += drawable ? 1 : -1;
            e.IsDrawable = drawable;
            if (drawable && !e.AwaitsUpload && mesh!.UploadedVersion != mesh.Version)
            {
                e.AwaitsUpload = true;
                awaitingUpload.Enqueue(e);
            }
            e.Cell!.BoundsStale = true;
        }
        pending.Clear();
    }

    private static void Hold(RenderEntry e, Mesh? mesh)
    {
        if (ReferenceEquals(e.Mesh, mesh)) return;
        if (e.Mesh is { } old)
        {
            old.changed.Remove(e.Changed);
            old.RendererCount--;
        }
        e.Mesh = mesh;
        if (mesh is not null)
        {
            mesh.changed.Add(e.Changed);
            mesh.RendererCount++;
        }
    }

    private void JoinCell(RenderEntry e, (int x, int z) key)
    {
        if (!cellsByKey.TryGetValue(key, out var cell))
        {
            if (spareCells.TryPop(out cell))
            {
                cell.Key = key;
                cell.Bounds = Bounds.Empty;
                cell.BoundsStale = true;
                cell.Drawable = 0;
            }
            else
            {
                cell = new RenderCell(key);
            }
            cellsByKey[key] = cell;
            cells.Add(cell);
        }
        e.Cell = cell;
        e.CellSlot = cell.Members.Count;
        cell.Members.Add(e);
        if (e.IsDrawable) cell.Drawable++;
    }

    private static void LeaveCell(RenderEntry e)
    {
        if (e.Cell is not { } cell) return;
        var members = cell.Members;
        int at = e.CellSlot, last = members.Count - 1;
        if (at != last)
        {
            members[at] = members[last];
            members[at].CellSlot = at;
        }
        members.RemoveAt(last);
        if (e.IsDrawable) cell.Drawable--;
        e.IsDrawable = false;
        cell.BoundsStale = true;
        e.Cell = null;
        e.CellSlot = -1;
    }
}

/// <summary>A renderer's place in its registry: what the last refresh found, and its grid column.</summary>
internal sealed class RenderEntry
{
    public RenderEntry(MeshRenderer renderer, RenderRegistry registry)
    {
        Renderer = renderer;
        Registry = registry;
        Changed = () => registry.MarkChanged(this);
    }

    public MeshRenderer Renderer { get; }

    public RenderRegistry Registry { get; }

    /// <summary>Handed to the transform, the mesh holder and the mesh, which call it on a change.</summary>
    public Action Changed { get; }

    public int Index = -1;
    public bool Pending;
    public bool AwaitsUpload;
    public MeshComponent? MeshComponent;
    public Mesh? Mesh;
    public Material? Material;
    public Matrix4x4 LocalToWorld;
    public Bounds WorldBounds = Bounds.Empty;
    public bool IsDrawable;
    public RenderCell? Cell;
    public int CellSlot = -1;
}

/// <summary>One column of the registry's grid and the box around its renderers.</summary>
internal sealed class RenderCell((int x, int z) key)
{
    public (int x, int z) Key { get; set; } = key;

    public readonly List<RenderEntry> Members = new();
    public Bounds Bounds = Bounds.Empty;
    public bool BoundsStale = true;
    public int Drawable;

    public void RecomputeBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var e in Members)
        {
            if (!e.IsDrawable) continue;
            min = Vector3.Min(min, e.WorldBounds.Min);
            max = Vector3.Max(max, e.WorldBounds.Max);
        }
        Bounds = min.X > max.X ? Bounds.Empty : new Bounds(min, max);
        BoundsStale = false;
    }
}
