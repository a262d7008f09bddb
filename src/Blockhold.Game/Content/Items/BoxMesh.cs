using System.Numerics;
using Blockhold.Engine.Rendering;
using Blockhold.Game.World;

namespace Blockhold.Game.Content.Items;

/// <summary>Boxes for the models of held things, wound the way the block faces are, so they light and cull alike.</summary>
public static class BoxMesh
{
    /// <summary>A box of <paramref name="size"/> whose centre sits at <paramref name="center"/>.</summary>
    public static Mesh Create(string name, Vector3 size, Vector3 center)
    {
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var indices = new ushort[36];
        Vector2[] quadUv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        for (int f = 0; f < 6; f++)
        {
            var q = CubeFaces.FaceCorners[f];
            var n = CubeFaces.Normals[f];
            for (int j = 0; j < 4; j++)
            {
                positions[f * 4 + j] = center + q[j] * size;
                normals[f * 4 + j] = n;
                uv[f * 4 + j] = quadUv[j];
            }
            int v = f * 4, t = f * 6;
            indices[t] = (ushort)(v + 3);
            indices[t + 1] = (ushort)(v + 1);
            indices[t + 2] = (ushort)v;
            indices[t + 3] = (ushort)(v + 3);
            indices[t + 4] = (ushort)(v + 2);
            indices[t + 5] = (ushort)(v + 1);
        }
        var mesh = new Mesh(name);
        mesh.Set(positions, normals, uv, null, indices);
        return mesh;
    }
}
