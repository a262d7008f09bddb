/*
 * Casts rays at meshed block worlds and at single colliders, and checks whether, where and with
 * which normal they hit. A test creates a BlockWorld first, because the scene objects made
 * afterwards name no world and yet must be found by its rays. Blocks are edited with Set or Fill,
 * and Build follows before the edit is cast against. A block is centred on its whole-number cell,
 * so its faces lie half a unit to either side, which is where the .5 values in the expected points
 * come from. Later tests change transforms, layers or meshes after building and check what the
 * next ray sees, some after a frame or a sync and some with neither.
 */
using System.Numerics;
using Blockhold.Engine.Physics;
using Blockhold.Engine.Scenes;
using PhysicsApi = Blockhold.Engine.Physics.PhysicsSpace;

namespace Blockhold.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers the three axes
    /// together. A NaN in either vector makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string rule, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{rule}: expected {expected}, got {actual}");

    public static TheoryData<Vector3> Axes => new()
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void A_block_is_hit_on_the_outside_of_each_face_and_not_from_within(Vector3 outward)
    {
        // The single block spans 1.5 to 2.5, 2.5 to 3.5 and 3.5 to 4.5 on the three axes.
        var w = new BlockWorld().Set(2, 3, 4).Build();
        var centre = new Vector3(2, 3, 4);

        Assert.True(w.World.Raycast(centre + outward * 5, -outward, 10, out var hit), $"a ray toward the face {outward} from outside hits it");
        Near(centre + outward * 0.5f, hit.Point, "the hit lies on the face");
        Near(outward, hit.Normal, "the normal points out of the face");
        // The ray starts 5 from the centre and the face lies 0.5 from it, which leaves 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        // A block has no collider of its own: the hit names the collider of the chunk that holds
        // it.
        Assert.Same(w.ChunkAt(0, 0, 0).Collider, hit.Collider);

        // The face is only 0.5 away and the reach is 10, so the miss can come only from the face
        // being turned away, not from the length.
        Assert.False(w.World.Raycast(centre, outward, 10, out _), "faces are one-sided: a ray from inside the block leaves it without a hit");
    }

    [Fact]
    public void A_ray_from_inside_solid_ground_hits_the_next_face_turned_toward_it()
    {
        // a floor three blocks deep and a block hanging above it
        var w = new BlockWorld().Fill(0, 0, 0, 4, 2, 4).Set(2, 6, 2).Build();

        // The floor fills y from -0.5 to 2.5. The ray starts at 0.2, crosses the top at 2.5 from
        // behind, and goes on to the underside of the block at y = 6, which is at 5.5.
        Assert.True(w.World.Raycast(new Vector3(2, 0.2f, 2), Vector3.UnitY, 20, out var hit), "a ray from inside the floor going up meets the hanging block");
        Near(new Vector3(2, 5.5f, 2), hit.Point, "it passes out through the floor's top and hits the block's underside");
        Near(-Vector3.UnitY, hit.Normal, "the underside faces down");

        // At y = 1 the ray leaves the floor through its side at x = 4.5, and the hanging block is
        // far above its path.
        Assert.False(w.World.Raycast(new Vector3(2, 1, 2), Vector3.UnitX, 20, out _), "sideways out of the floor there is nothing turned toward the ray");
    }

    /// <summary>
    /// Columns are name, origin, direction, expected point and expected normal. Chunks are ten
    /// blocks wide, so the border between blocks 9 and 10 lies at 9.5. The slanting direction is
    /// not unit length: falling 4 from y = 4.5 to 0.5 carries the ray 4 along z, from 2 to 6. The
    /// last ray runs within the plane of the floor's top and must still meet the wall at its lowest
    /// edge.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> BorderRays => new()
    {
        { "straight down on the border", new Vector3(9.5f, 8, 3), -Vector3.UnitY, new Vector3(9.5f, 0.5f, 3), Vector3.UnitY },
        { "down where four chunks meet", new Vector3(9.5f, 8, 9.5f), -Vector3.UnitY, new Vector3(9.5f, 0.5f, 9.5f), Vector3.UnitY },
        { "slanting down along the border", new Vector3(9.5f, 4.5f, 2), new Vector3(0, -1, 1), new Vector3(9.5f, 0.5f, 6), Vector3.UnitY },
        { "level along the border into a wall", new Vector3(9.5f, 1.2f, 1), Vector3.UnitZ, new Vector3(9.5f, 1.2f, 14.5f), -Vector3.UnitZ },
        { "along the border line on the floor's plane into the wall", new Vector3(9.5f, 0.5f, 1), Vector3.UnitZ, new Vector3(9.5f, 0.5f, 14.5f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(BorderRays))]
    public void A_ray_along_a_chunk_border_still_hits(string name, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        // a floor over four chunks and a wall across the border at z = 15
        var w = new BlockWorld().Fill(0, 0, 0, 19, 0, 19).Fill(5, 1, 15, 14, 2, 15).Build();
        // Guards the premise of the table: 20 by 20 blocks give two by two chunks. With another
        // chunk size the rays at 9.5 would no longer run along a border, and the test would pass
        // without proving anything.
        Assert.Equal(4, w.Chunks.Count);

        Assert.True(w.World.Raycast(origin, direction, 50, out var hit), $"{name}: the ray hits");
        Near(point, hit.Point, $"{name}: hit point");
        Near(normal, hit.Normal, $"{name}: hit normal");
    }

    /// <summary>
    /// The two reaches fall 0.1 short of the face and 0.1 past it; a reach of exactly 10 is left
    /// open.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10.1f, true)]
    public void The_maximum_distance_is_the_reach(float maxDistance, bool hits)
    {
        var w = new BlockWorld().Set(0, 0, 10).Build();
        // the face is 10 units away from (0, 0, -0.5)
        Assert.Equal(hits, w.World.Raycast(new Vector3(0, 0, -0.5f), Vector3.UnitZ, maxDistance, out _));
    }

    /// <summary>
    /// Bit n of the mask stands for layer n, so 1 &lt;&lt; 9 admits a box on layer 9 and 1 &lt;&lt;
    /// 0 only the block, whose chunk is on layer 0. Layer 2 is left out of the default mask but is
    /// part of AllLayers. A mask of 0 admits nothing, not even the block.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsApi.DefaultRaycastLayers, "box")]
    [InlineData(9, PhysicsApi.DefaultRaycastLayers, "box")]
    [InlineData(9, 1 << 9, "box")]
    [InlineData(9, 1 << 0, "wall")]
    [InlineData(2, PhysicsApi.DefaultRaycastLayers, "wall")]
    [InlineData(2, PhysicsApi.AllLayers, "box")]
    [InlineData(9, 0, "nothing")]
    public void Layer_masks_choose_what_a_ray_can_hit(int boxLayer, int mask, string expected)
    {
        var w = new BlockWorld().Set(0, 0, 10).Build();
        var obj = new SceneObject("box") { Layer = boxLayer };
        // Half way to the block at z = 10, so the ray reaches the box first and can get to the
        // block only when the mask skips the box.
        obj.Transform.Position = new Vector3(0, 0, 5);
        obj.AddComponent<BoxCollider>();

        bool any = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 20, out var hit, mask);
        // The block is the only other collider, so a hit on anything but the box counts as the
        // wall.
        string got = !any ? "nothing" : hit.SceneObject == obj ? "box" : "wall";
        Assert.True(expected == got, $"a box on layer {boxLayer} with mask {mask:X}: expected the ray to hit {expected}, it hit {got}");
    }

    /// <summary>
    /// UseDefault follows the world's QueriesHitTriggers, while Collide and Ignore override it.
    /// Both overriding cases set the world to the opposite answer, so a query that ignored its
    /// argument would fail.
    /// </summary>
    [Theory]
    [InlineData(TriggerQuery.UseDefault, false, false)]
    [InlineData(TriggerQuery.UseDefault, true, true)]
    [InlineData(TriggerQuery.Collide, false, true)]
    [InlineData(TriggerQuery.Ignore, true, false)]
    public void Triggers_are_passed_unless_asked_for(TriggerQuery query, bool worldDefault, bool hitsTrigger)
    {
        var w = new BlockWorld().Set(0, 0, 10).Build();
        var obj = new SceneObject("zone");
        obj.Transform.Position = new Vector3(0, 0, 5);
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        w.World.QueriesHitTriggers = worldDefault;

        // This succeeds in all the cases, because the block at z = 10 stands behind the zone; only
        // the object that was hit differs.
        Assert.True(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20, out var hit, PhysicsApi.DefaultRaycastLayers, query));
        Assert.Equal(hitsTrigger, hit.SceneObject == obj);
    }

    /// <summary>
    /// No frame or sync comes between a change of the transform and the cast, so the query itself
    /// has to take up the new scale and rotation.
    /// </summary>
    [Fact]
    public void A_chunk_shape_follows_its_scale_along_y_and_its_turn()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 1, 9).Build();
        var chunk = w.ChunkAt(0, 0, 0).Object.Transform;

        // Two layers end at local y = 1.5, and 1.5 * 0.5 gives the expected 0.75.
        chunk.LocalScale = new Vector3(1, 0.5f, 1);
        Assert.True(w.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, 20, out var hit), "a half-grown chunk is hit");
        Near(new Vector3(3, 0.75f, 3), hit.Point, "the top of two blocks at half height");
        Near(Vector3.UnitY, hit.Normal, "the normal stays unit length and straight up under uneven scale");

        chunk.LocalScale = Vector3.One;
        chunk.Rotation = Rotations.FromEuler(0, 90, 0);
        // a quarter turn to the right takes local +x to world -z
        Assert.True(w.World.Raycast(new Vector3(1, 0.5f, -20), Vector3.UnitZ, 40, out hit), "the turned chunk is hit from -z");
        Near(-Vector3.UnitZ, hit.Normal, "its +x side now faces -z");
        // Local x runs from -0.5 to 9.5, which the turn lays along world z from 0.5 to -9.5.
        // Coming from z = -20, the ray meets -9.5 first.
        Near(new Vector3(1, 0.5f, -9.5f), hit.Point, "at the turned outer face");
    }

    [Fact]
    public void A_flat_chunk_at_the_start_of_its_growth_is_not_hit_and_breaks_nothing()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        w.ChunkAt(0, 0, 0).Object.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.False(w.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, 20, out _), "a chunk scaled to nothing has no shape");
        // A frame runs while the height is still zero, so the physics step has to cope with the
        // flattened chunk as well as the ray.
        w.Host.StepFrame();
        w.ChunkAt(0, 0, 0).Object.Transform.LocalScale = Vector3.One;
        Assert.True(w.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, 20, out _), "and it is back once it has height");
    }

    [Fact]
    public void A_redrawn_chunk_is_cast_against_its_new_mesh()
    {
        var w = new BlockWorld().Fill(0, 0, 0, 9, 0, 9).Build();
        Assert.True(w.World.Raycast(new Vector3(4, 5, 4), -Vector3.UnitY, 10, out var hit));
        Near(new Vector3(4, 0.5f, 4), hit.Point, "the floor before the break");

        // Passing false clears the cell. The floor is one layer deep, so the ray finds nothing
        // further down, and a hit here would mean the old mesh was still in use.
        w.Set(4, 0, 4, false).Build();
        Assert.False(w.World.Raycast(new Vector3(4, 5, 4), -Vector3.UnitY, 10, out _), "the broken block's cell is open: the ray goes through the hole");

        // Placed one layer above the hole, which stays open, so the top is at 1.5 and not at 0.5.
        w.Set(4, 1, 4).Build();
        Assert.True(w.World.Raycast(new Vector3(4, 5, 4), -Vector3.UnitY, 10, out hit));
        Near(new Vector3(4, 1.5f, 4), hit.Point, "a placed block is hit on its top");
    }

    [Fact]
    public void A_moved_collider_is_hit_where_it_is_now()
    {
        var w = new BlockWorld();
        var obj = new SceneObject("crate");
        obj.AddComponent<BoxCollider>();
        w.Host.StepFrames(120); // long enough to be asleep in the broad phase

        obj.Transform.Position = new Vector3(30, 0, 0);
        // No frame runs between this move and the cast, so the explicit sync has to carry the new
        // position over. The second move below does the reverse: a frame and no sync.
        PhysicsApi.SyncTransforms();
        Assert.True(w.World.Raycast(new Vector3(30, 5, 0), -Vector3.UnitY, 10, out var hit), "after a sync the ray finds the crate at its new place");
        Assert.Equal(obj, hit.SceneObject);
        Assert.False(w.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _), "and not at its old one");

        obj.Transform.Position = new Vector3(-30, 0, 0);
        w.Host.StepFrame();
        Assert.True(w.World.Raycast(new Vector3(-30, 5, 0), -Vector3.UnitY, 10, out _), "a frame later it is found without asking");
    }

    /// <summary>
    /// Columns are shape, ray origin, expected point and expected normal. At scale 2 the box and
    /// the sphere reach 1 from their centre, and the capsule reaches 2 upward and 1 sideways. The
    /// motor is unscaled and is met at its radius of 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> ShapeRays => new()
    {
        { "box", new Vector3(0, 5, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 0) },
        { "sphere", new Vector3(0, 5, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 0) },
        { "capsule", new Vector3(0, 5, 0), new Vector3(0, 2, 0), new Vector3(0, 1, 0) },
        { "capsule", new Vector3(5, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { "motor", new Vector3(5, 1, 0), new Vector3(0.3f, 1, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Solid_shapes_are_hit_from_outside_only(string shape, Vector3 origin, Vector3 point, Vector3 normal)
    {
        var w = new BlockWorld();
        var obj = new SceneObject(shape);
        obj.Transform.LocalScale = shape == "motor" ? Vector3.One : new Vector3(2);
        Collider c = shape switch
        {
            "box" => obj.AddComponent<BoxCollider>(),
            "sphere" => obj.AddComponent<SphereCollider>(),
            "capsule" => obj.AddComponent<CapsuleCollider>(),
            _ => obj.AddComponent<CharacterMotor>(),
        };
        // The motor is aimed at from its own height, (5, 1, 0) to (0, 1, 0), so the ray is level
        // and the normal on its side is exactly +x.
        var inside = shape == "motor" ? new Vector3(0, 1, 0) : Vector3.Zero;

        // The direction is the plain difference of two points, 5 long here, while the reach of 20
        // still counts in world units. The last cast swaps the two points to look outward from
        // within.
        Assert.True(w.World.Raycast(origin, inside - origin, 20, out var hit), $"{shape}: hit from outside");
        Assert.Same(c, hit.Collider);
        Near(point, hit.Point, $"{shape}: hit point");
        Near(normal, hit.Normal, $"{shape}: hit normal");
        Assert.False(w.World.Raycast(inside, origin - inside, 20, out _), $"{shape}: a ray from inside meets nothing");
    }

    public static TheoryData<string, Vector3, Vector3, float> BrokenRays => new()
    {
        { "no direction", Vector3.Zero, Vector3.Zero, 10 },
        { "a direction that is not a number", Vector3.Zero, new Vector3(float.NaN, -1, 0), 10 },
        { "an origin at infinity", new Vector3(0, float.PositiveInfinity, 0), -Vector3.UnitY, 10 },
        { "no length", Vector3.Zero, -Vector3.UnitY, 0 },
        { "a negative length", Vector3.Zero, -Vector3.UnitY, -5 },
        { "a length that is not a number", Vector3.Zero, -Vector3.UnitY, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BrokenRays))]
    public void Broken_rays_hit_nothing(string name, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var w = new BlockWorld().Fill(-3, -3, -3, 3, -1, 3).Build();
        // A sound ray from the same origin hits the floor's top at y = -0.5, so the miss that
        // follows is due to the broken argument and not to an empty world.
        Assert.True(w.World.Raycast(Vector3.Zero, -Vector3.UnitY, 10, out _), "the floor below is there");
        Assert.False(w.World.Raycast(origin, direction, maxDistance, out _), $"a ray with {name} hits nothing");
    }

    [Fact]
    public void A_collider_at_rest_is_found_again_after_its_parent_moves_it_or_its_mesh_is_rebuilt_in_place()
    {
        var w = new BlockWorld().Set(2, 3, 4).Build();
        var holder = new SceneObject("holder");
        var box = new SceneObject("box", holder.Transform);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        // long enough for every collider to have gone to rest
        w.Host.StepFrames(30);

        // Only the parent moves; the box's local position stays the same and no frame or sync
        // follows, so the ray must find the box through its parent's transform.
        holder.Transform.Position = new Vector3(40, 0, 0);
        Assert.True(w.World.Raycast(new Vector3(40, 10, 0), -Vector3.UnitY, 20, out var hit) && hit.Collider.SceneObject == box, "the box is where its parent took it");
        Assert.False(w.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20), "and no longer where it was");

        // the chunk's mesh rebuilt in place with the block moved over, without telling the collider
        var collider = w.ChunkAt(0, 0, 0).Collider!;
        var mesh = collider.Mesh!;
        // Only the first VertexCount entries belong to the mesh, hence the Take. ToArray copies
        // them out before Set rewrites the mesh. Shifting z by -3 moves the block from z = 4 to z
        // = 1.
        var moved = mesh.Positions.Take(mesh.VertexCount).Select(p => p + new Vector3(0, 0, -3)).ToArray();
        mesh.Set(moved, mesh.Normals.Take(mesh.VertexCount).ToArray(), mesh.Uv.Take(mesh.VertexCount).ToArray(), null, mesh.Indices.Take(mesh.IndexCount).ToArray());
        // Nothing has told the collider about the new vertices, so the change has to be noticed
        // within this one frame.
        w.Host.StepFrame();
        Assert.True(w.World.Raycast(new Vector3(2, 10, 1), -Vector3.UnitY, 20, out hit) && hit.Collider == collider, "the rebuilt block is hit where it is now");
        Assert.False(w.World.Raycast(new Vector3(2, 10, 4), -Vector3.UnitY, 20), "and not where it was");
    }
}
