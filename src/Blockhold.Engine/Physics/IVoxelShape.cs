using System.Numerics;

namespace Blockhold.Engine.Physics;

/// <summary>
/// The solid cells behind a mesh collider's faces, for shapes built from cubes (a chunk). When a
/// <see cref="MeshCollider"/> has one and its transform only moves and scales along the axes, characters and
/// bodies collide with the solid cells as boxes, which is cheaper than the triangles and touches the same
/// surface. Cell (x, y, z) covers, in the collider object's own space, the cube from
/// <see cref="CellOrigin"/> + (x, y, z) × <see cref="CellSize"/> to that plus <see cref="CellSize"/> on each axis.
/// The mesh must be exactly the outside of the solid cells (taken together with the neighbouring shapes): a face
/// wherever a solid cell meets a cell that is not solid. Ray casts always use the mesh.
/// </summary>
public interface IVoxelShape
{
    /// <summary>Number of cells along x, y and z.</summary>
    int CellsX { get; }

    int CellsY { get; }

    int CellsZ { get; }

    /// <summary>The outer corner of cell (0, 0, 0), in the object's space; (-0.5, -0.5, -0.5) for blocks centred on whole numbers.</summary>
    Vector3 CellOrigin { get; }

    float CellSize { get; }

    /// <summary>Whether the cell is solid now; only asked for cells inside the counts.</summary>
    bool IsSolid(int x, int y, int z);
}
