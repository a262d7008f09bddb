/*
 * Exercises RenderRegistry through a headless host: which renderers it holds, which ones a
 * gathering returns for a camera's frustum, which meshes it queues for upload, and whether
 * switching an object off and on allocates. Drawable builds an object with a mesh and a renderer,
 * Registered and Gathered turn the registry's answers into sorted names, and the tests change
 * transforms, meshes, materials or switches between readings. Each test loads a scene into its own
 * host first, so no registry is shared between them. Moved renderers stay pending until a
 * gathering, so a test that moves something gathers again before it judges the result.
 */
using System.Numerics;
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;

namespace Blockhold.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        return host;
    }

    /// <summary>
    /// Spans 0 to 1 in x and y at z 0, with three vertices and three indices; later tests rely on
    /// those counts and on vertex 2 being (1, 0, 0).
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh("Triangle");
        m.Set(
            new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX },
            null,
            new ushort[] { 0, 1, 2 });
        return m;
    }

    /// <summary>
    /// Without a mesh argument each call makes a new Triangle, so no two renderers share one by
    /// accident; the upload test needs this because it looks names up by mesh. The mesh is in place
    /// before the renderer is added, the reverse of the late case tested further down.
    /// </summary>
    private static MeshRenderer Drawable(string name, Vector3 position, Mesh? mesh = null, bool withMaterial = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshComponent>().Mesh = mesh ?? Triangle();
        var r = obj.AddComponent<MeshRenderer>();
        if (withMaterial) r.Material = new Material("Lit");
        return r;
    }

    /// <summary>
    /// Sorted by ordinal so that the assertions do not depend on the order in which the registry
    /// keeps its renderers.
    /// </summary>
    private static List<string> Registered(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var r in host.Runtime.Service<RenderRegistry>().Renderers) names.Add(r.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Renderers_join_when_switched_on_and_leave_when_switched_off_or_removed()
    {
        var host = Start();
        var a = Drawable("a", Vector3.Zero);
        var b = Drawable("b", Vector3.Zero);
        var c = Drawable("c", Vector3.Zero);
        Assert.Equal(new[] { "a", "b", "c" }, Registered(host));

        a.Enabled = false;
        Assert.Equal(new[] { "b", "c" }, Registered(host));
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { "c" }, Registered(host));
        a.Enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Equal(new[] { "a", "b", "c" }, Registered(host));

        host.Runtime.Remove(a.SceneObject);
        Assert.Equal(new[] { "a", "b", "c" }, Registered(host)); // removal waits for the end of the frame
        host.StepFrame();
        Assert.Equal(new[] { "b", "c" }, Registered(host));
        // Takes away the renderer component alone, and at once: no frame is stepped before the
        // next check, unlike the removal above.
        host.Runtime.RemoveNow(c);
        Assert.Equal(new[] { "b" }, Registered(host));
    }

    [Fact]
    public void A_copy_of_a_drawn_object_is_registered_beside_its_original()
    {
        var host = Start();
        var original = Drawable("original", Vector3.Zero);
        var copy = host.Runtime.Instantiate(original.SceneObject, Vector3.One, Quaternion.Identity);
        // A renderer's Name follows its object's, so renaming the copy is what tells the two
        // entries apart.
        copy.Name = "copy";
        Assert.Equal(new[] { "copy", "original" }, Registered(host));
        // Switching the original off must leave the copy listed, which shows that the copy has an
        // entry of its own.
        original.Enabled = false;
        Assert.Equal(new[] { "copy" }, Registered(host));
    }

    [Fact]
    public void Gathering_keeps_only_what_can_be_drawn_and_is_in_view()
    {
        var host = Start();
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        Drawable("ahead", new Vector3(0, 0, 10));
        Drawable("behind", new Vector3(0, 0, -10));
        Drawable("noMaterial", new Vector3(0, 0, 10), withMaterial: false);
        Drawable("emptyMesh", new Vector3(0, 0, 10), new Mesh("Empty"));
        // the mesh itself sits behind the camera, but its object carries it into view
        var moved = Triangle();
        var mr = Drawable("carried", Vector3.Zero, moved);
        mr.Transform.Position = new Vector3(0, 0, 20);
        mr.Transform.LocalScale = new Vector3(1, 0.2f, 1);

        var visible = new List<RenderItem>();
        int n = host.Runtime.Service<RenderRegistry>().GatherVisible(cam.Frustum(16f / 9f), visible);

        var names = visible.Select(v => v.Renderer.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "ahead", "carried" }, names);
        Assert.Equal(2, n);
        // Five renderers exist: two are seen, and of the other three just "behind" counts as
        // culled. The one without a material and the one with an empty mesh cannot be drawn, so
        // they are left out of the figure.
        Assert.Equal(1, host.Runtime.Service<RenderRegistry>().LastCulled);
        var carried = visible.Single(v => v.Renderer.Name == "carried");
        Assert.Equal(new Vector3(0, 0, 20), carried.LocalToWorld.Translation);
    }

    /// <summary>
    /// Takes the frustum from the camera's present transform and fills a new list on each call, so
    /// nothing carries over from an earlier reading. The names are sorted, so gathering order is
    /// not tested here.
    /// </summary>
    private static string[] Gathered(HeadlessHost host, Camera cam)
    {
        var visible = new List<RenderItem>();
        host.Runtime.Service<RenderRegistry>().GatherVisible(cam.Frustum(16f / 9f), cam.Transform.Position, visible);
        return visible.Select(v => v.Renderer.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void Over_a_grid_of_columns_the_gathering_finds_exactly_what_a_test_of_every_renderer_finds()
    {
        var host = Start();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // Shorter than the 230 units the grid spans along each axis, so a good part of it lies
        // beyond reach in any view.
        cam.FarClip = 90f;
        var all = new List<MeshRenderer>();
        for (int x = -12; x < 12; x++)
        {
            // Makes 24 by 24, or 576, renderers 10 units apart. The remainder keeps the sign of x
            // * z, so heights run from -6 to 6: x -12 and z 11 give -132 % 7 = -6.
            for (int z = -12; z < 12; z++) all.Add(Drawable($"{x},{z}", new Vector3(x * 10, (x * z) % 7, z * 10)));
        }
        // The fixed seed gives the same 40 views on each run, so a failing view can be reproduced.
        var random = new Random(5);
        var registry = host.Runtime.Service<RenderRegistry>();
        for (int view = 0; view < 40; view++)
        {
            cam.Transform.Position = new Vector3(random.Next(-100, 100), random.Next(0, 30), random.Next(-100, 100));
            cam.Transform.EulerAngles = new Vector3(random.Next(-40, 40), random.Next(0, 360), 0);
            var frustum = cam.Frustum(16f / 9f);
            // The yardstick: moves each mesh's bounds into the world and tests them against the
            // same frustum, with no use of the registry's cells. Any difference therefore comes
            // from the registry's bookkeeping or its skipping of cells.
            var naive = all.Where(r => frustum.Intersects(r.GetComponent<MeshComponent>()!.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld)))
                .Select(r => r.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();

            Assert.Equal(naive, Gathered(host, cam));
            // All 576 can be drawn, so whatever is not seen must be counted as culled, including
            // renderers in cells that were skipped without a look inside.
            Assert.Equal(all.Count - naive.Length, registry.LastCulled);
            Assert.True(registry.LastCellsInView < registry.CellCount, "columns out of view are skipped whole");
        }
    }

    [Fact]
    public void A_renderer_is_found_where_it_is_now_after_moves_new_meshes_materials_and_a_late_mesh_holder()
    {
        var host = Start();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FarClip = 50f;
        var walker = Drawable("walker", new Vector3(0, 0, 10));
        Assert.Equal(new[] { "walker" }, Gathered(host, cam));

        // moved far out of view, then its parent carries it back in
        walker.Transform.Position = new Vector3(0, 0, -300);
        Assert.Empty(Gathered(host, cam));
        var carrier = new SceneObject("carrier");
        walker.Transform.SetParent(carrier.Transform, keepWorld: false);
        // Puts the walker exactly on its carrier at the origin, where the camera stands, so it is
        // still not in front of the lens.
        walker.Transform.LocalPosition = Vector3.Zero;
        Assert.Empty(Gathered(host, cam));
        // Just the parent is touched here; the registry has to learn that the child's world
        // position changed with it.
        carrier.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(new[] { "walker" }, Gathered(host, cam));

        // a mesh rebuilt in place far to one side, and a new mesh swapped in
        var mesh = walker.GetComponent<MeshComponent>()!.Mesh!;
        // The Mesh object stays the same while its bounds jump to x 400, far outside a view 50
        // deep. Normals and texture coordinates are blank arrays of matching length, as positions
        // alone decide this check.
        mesh.Set(new[] { new Vector3(400, 0, 0), new Vector3(400, 1, 0), new Vector3(401, 0, 0) }, new Vector3[3], new Vector2[3], null, new ushort[] { 0, 1, 2 });
        Assert.Empty(Gathered(host, cam));
        walker.GetComponent<MeshComponent>()!.Mesh = Triangle();
        Assert.Equal(new[] { "walker" }, Gathered(host, cam));
        // Swapping meshes must move the count as well: the old mesh drops to 0 renderers and the
        // new one rises to 1.
        Assert.Equal((0, 1), (mesh.RendererCount, walker.GetComponent<MeshComponent>()!.Mesh!.RendererCount));

        // no material: not drawn and not counted as culled; one given later is drawn
        walker.Material = null;
        Assert.Empty(Gathered(host, cam));
        walker.Material = new Material("Lit");
        Assert.Equal(new[] { "walker" }, Gathered(host, cam));

        // a renderer switched on before its object had a mesh holder
        var late = new SceneObject("late");
        late.Transform.Position = new Vector3(0, 0, 15);
        late.AddComponent<MeshRenderer>().Material = new Material("Lit");
        Assert.Equal(new[] { "walker" }, Gathered(host, cam));
        late.AddComponent<MeshComponent>().Mesh = Triangle();
        Assert.Equal(new[] { "late", "walker" }, Gathered(host, cam));

        walker.Enabled = false;
        Assert.Equal(new[] { "late" }, Gathered(host, cam));
        // The object still holds the mesh, but a renderer that is switched off no longer counts as
        // a user of it.
        Assert.Equal(0, walker.GetComponent<MeshComponent>()!.Mesh!.RendererCount);
    }

    [Fact]
    public void Without_a_gathering_moving_renderers_wait_once_each_and_removed_ones_are_let_go()
    {
        var host = Start();
        var registry = host.Runtime.Service<RenderRegistry>();
        // ToList matters: without it, each later loop over walkers would run Drawable again and
        // make twenty more objects.
        var walkers = Enumerable.Range(0, 20).Select(i => Drawable($"w{i}", new Vector3(i, 0, 0))).ToList();
        for (int frame = 0; frame < 30; frame++)
        {
            foreach (var w in walkers) w.Transform.Position += Vector3.UnitZ;
            host.StepFrame();
        }
        // 20 renderers moved 30 times make 600 moves, yet each waits as one entry, so the list
        // cannot grow with the number of frames when nobody gathers.
        Assert.Equal(20, registry.PendingCount);
        foreach (var w in walkers.Take(15)) host.Runtime.Remove(w.SceneObject);
        // Remove takes effect at the end of a frame, so the step is needed before the pending list
        // can shrink from 20 to 5.
        host.StepFrame();
        Assert.Equal(5, registry.PendingCount);
    }

    [Fact]
    public void Meshes_wait_for_upload_once_each_in_view_or_not_until_their_copy_is_current()
    {
        var host = Start();
        var registry = host.Runtime.Service<RenderRegistry>();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var ahead = Drawable("ahead", new Vector3(0, 0, 10));
        var behind = Drawable("behind", new Vector3(0, 0, -10));
        Drawable("noMaterial", new Vector3(0, 0, 10), withMaterial: false);
        var gone = Drawable("gone", new Vector3(0, 0, 10));
        var uploaded = Drawable("uploaded", new Vector3(0, 0, 10));
        var uploadedMesh = uploaded.GetComponent<MeshComponent>()!.Mesh!;
        // Matching versions mean that the uploaded copy is current, so this mesh must not be
        // handed out although it is in view.
        uploadedMesh.UploadedVersion = uploadedMesh.Version;

        // The mesh without a material is left out on purpose: if the registry offered it, the
        // lookup in Take would throw and fail the test.
        var names = new[] { ahead, behind, gone, uploaded }.ToDictionary(r => r.GetComponent<MeshComponent>()!.Mesh!, r => r.Name);

        // Gathers first, then empties the upload queue. The names are not sorted, so the
        // assertions check the order of the queue too.
        string[] Take()
        {
            Gathered(host, cam);
            var taken = new List<string>();
            while (registry.TryTakeMeshToUpload(out var mesh)) taken.Add(names[mesh]);
            return taken.ToArray();
        }

        host.Runtime.RemoveNow(gone.SceneObject);
        // the one behind the camera too: it is wanted the moment the camera turns
        Assert.Equal(new[] { "ahead", "behind" }, Take());
        // Taking a mesh removes it from the queue even though its UploadedVersion has not moved,
        // so a second round with no changes finds nothing.
        Assert.Empty(Take());

        var behindMesh = behind.GetComponent<MeshComponent>()!.Mesh!;
        // Committing the same counts leaves the geometry alone but marks the mesh as changed,
        // which is enough to queue it again.
        behindMesh.Commit(behindMesh.VertexCount, behindMesh.IndexCount);
        ahead.Transform.Position += Vector3.UnitX; // still without a copy: asked again, after the one that changed first
        Assert.Equal(new[] { "behind", "ahead" }, Take());

        var aheadMesh = ahead.GetComponent<MeshComponent>()!.Mesh!;
        // Plays the part of the uploader for both meshes, so from here a mesh is wanted again only
        // if its version moves on.
        aheadMesh.UploadedVersion = aheadMesh.Version;
        behindMesh.UploadedVersion = behindMesh.Version;
        ahead.Transform.Position += Vector3.UnitX; // a move alone needs no new copy
        behindMesh.Commit(behindMesh.VertexCount, behindMesh.IndexCount);
        Assert.Equal(new[] { "behind" }, Take());
    }

    [Fact]
    public void Standing_in_for_uploads_lets_far_meshes_drop_their_arrays_as_a_real_upload_would()
    {
        var host = Start();
        var registry = host.Runtime.Service<RenderRegistry>();
        var far = Drawable("far", new Vector3(0, 0, 10));
        var near = Drawable("near", new Vector3(0, 0, 10));
        var farMesh = far.GetComponent<MeshComponent>()!.Mesh!;
        var nearMesh = near.GetComponent<MeshComponent>()!.Mesh!;
        // Lets this mesh drop its arrays once it counts as uploaded; the near mesh keeps the
        // default, for contrast.
        farMesh.KeepCpuCopy(false);

        registry.StandInForUploads();

        Assert.False(farMesh.HasCpuCopy);
        // The counts must outlive the arrays they once described.
        Assert.Equal((3, 3), (farMesh.VertexCount, farMesh.IndexCount));
        Assert.True(nearMesh.HasCpuCopy);
        Assert.Equal(new Vector3(1, 0, 0), nearMesh.Positions[2]);
        Assert.All(new[] { farMesh, nearMesh }, m => Assert.Equal(m.Version, m.UploadedVersion));
        Assert.False(registry.TryTakeMeshToUpload(out _), "nothing is left waiting");
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCounting.Name)]
public class SwitchedPartsTests
{
    [Fact]
    public void A_drawn_solid_object_switched_off_and_on_allocates_nothing_and_still_follows_its_moves()
    {
        var host = new HeadlessHost();
        host.LoadScene(0, "Test", _ => { });
        var mesh = new Mesh("quad");
        mesh.Set(
            new[] { new System.Numerics.Vector3(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) },
            new[] { System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY },
            new System.Numerics.Vector2[4],
            null,
            new ushort[] { 0, 1, 2, 0, 2, 3 });
        var obj = new SceneObject("ground");
        obj.AddComponent<MeshComponent>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = new Material("Lit");
        var collider = obj.AddComponent<Blockhold.Engine.Physics.MeshCollider>();
        var registry = host.Runtime.Service<RenderRegistry>();
        var visible = new List<RenderItem>();
        // A box reaching 500 units from the origin along each axis, so the quad stays in view
        // after its move to x 100.
        var everywhere = Frustum.FromViewProjection(System.Numerics.Matrix4x4.CreateOrthographic(1000, 1000, -500, 500));

        void SwitchAround()
        {
            // as streamed terrain is: its shape off and on as the player comes and goes, the whole object parked and taken again
            collider.Enabled = false;
            collider.Enabled = true;
            obj.SetActive(false);
            obj.SetActive(true);
            host.StepFrames(1);
        }

        // One round before the count starts, so that work done just the first time, such as
        // growing lists, is not charged to the loop.
        SwitchAround();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) SwitchAround();
        // The total over 50 rounds must be exactly 0 bytes, so even a single allocation in one
        // round fails. The counter covers this thread alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // both still hear of a move and of a new mesh
        obj.Transform.Position = new System.Numerics.Vector3(100, 0, 0);
        // The ray falls from y 5 through the middle of the quad at its new place. No frame is
        // stepped after the move, so the physics world must take it into account by the time of
        // the query.
        Assert.True(host.Runtime.Service<Blockhold.Engine.Physics.PhysicsWorld>().Raycast(new System.Numerics.Vector3(100.5f, 5, 0.5f), -System.Numerics.Vector3.UnitY, 10f));
        registry.GatherVisible(everywhere, visible);
        // The quad starts at x 0 in its own space, so a move of 100 puts its lowest world x at
        // 100.
        Assert.Equal(100, Assert.Single(visible).Mesh.Bounds.Transformed(visible[0].LocalToWorld).Min.X);
    }
}
