using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Characters;

/// <summary>
/// Boxes for blocky models: 24 vertices (each face its own, so the edges stay sharp), normals outward, every
/// face wound clockwise as seen from outside it, and the whole texture once on each face.
/// </summary>
public static class BoxMesh
{
    // each face: its outward normal and the "up" of the face as seen from outside
    private static readonly (Vector3 normal, Vector3 up)[] faces =
    {
        (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitZ),
    };

    /// <summary>A box between two corners, in the mesh's own space.</summary>
    public static Mesh Create(Vector3 min, Vector3 max, string name = "Box")
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        var centre = (lo + hi) * 0.5f;
        var half = (hi - lo) * 0.5f;
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var indices = new ushort[36];
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, up) = faces[f];
            // seen from outside, the viewer looks along -n; in our left-handed world their right is up × (-n)
            var right = Vector3.Cross(up, -n);
            var c = centre + n * half;
            var r = right * half;
            var u = up * half;
            int v = f * 4;
            positions[v + 0] = c - r + u; // top left
            positions[v + 1] = c + r + u; // top right
            positions[v + 2] = c + r - u; // bottom right
            positions[v + 3] = c - r - u; // bottom left
            uv[v + 0] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(1, 0);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(0, 1);
            for (int k = 0; k < 4; k++) normals[v + k] = n;
            int i = f * 6;
            indices[i + 0] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        var mesh = new Mesh(name);
        mesh.Set(positions, normals, uv, null, indices);
        return mesh;
    }
}
