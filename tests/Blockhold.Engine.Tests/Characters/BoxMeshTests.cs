/*
 * Checks the box mesh by walking its triangles and comparing each one's winding with its stored
 * normal and the box's centre, since a wrong winding would make a face vanish under back-face
 * culling.
 */
using System.Numerics;
using Blockhold.Engine.Characters;

namespace Blockhold.Engine.Tests.Characters;

public class BoxMeshTests
{
    [Fact]
    public void Every_face_is_wound_clockwise_from_outside_with_outward_normals_and_the_box_spans_its_corners()
    {
        var min = new Vector3(-0.25f, 0, -0.1f);
        var max = new Vector3(0.25f, 0.75f, 0.1f);
        // The corners are passed the wrong way round on purpose: Create has to sort them, as the
        // bounds below show.
        var mesh = BoxMesh.Create(max, min);
        var centre = (min + max) / 2;

        // Six faces with 4 corners of their own make 24 vertices, and 2 triangles each make 36
        // indices. Corners can't be shared between faces because their normals differ.
        Assert.Equal((24, 36), (mesh.VertexCount, mesh.IndexCount));
        Assert.Equal(min, mesh.Bounds.Min);
        Assert.Equal(max, mesh.Bounds.Max);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var n = mesh.Normals[mesh.Indices[i]];
            // clockwise seen from outside, in a left-handed world, is what the right-hand cross product calls outward
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), n) > 0.999f, $"triangle {i / 3} must be clockwise seen from the side its normal faces");
            Assert.True(Vector3.Dot((a + b + c) / 3 - centre, n) > 0, $"the normal of triangle {i / 3} must point out of the box");
            Assert.True(mesh.Normals[mesh.Indices[i + 1]] == n && mesh.Normals[mesh.Indices[i + 2]] == n, "a face is flat: one normal for its corners");
            seen.Add(n);
        }
        // Six different outward normals mean that no side is missing.
        Assert.Equal(6, seen.Count);
    }
}
