using System.Numerics;
using Blockhold.Engine.Rendering;

namespace Blockhold.Engine.Physics;

/// <summary>
/// A uniform grid over a mesh's triangles, in the mesh's own space, built when the mesh is baked for
/// collision: each cell lists the triangles whose boxes touch it. Rays walk it cell by cell from the front,
/// so they stop at the first face; the motor and the bodies ask it for the triangles near a box.
/// The triangles are read from the mesh itself, so a bake is only valid for the mesh version it saw.
/// </summary>
internal sealed class MeshGrid
{
    private const int MaxCellsPerAxis = 64;

    // triangles per cell aimed at: fewer, larger cells are quicker to build, smaller ones quicker to cast through
    private const float CellShare = 4f;

    private Vector3 min;
    private Vector3 max;
    private Vector3 cellSize;
    private Vector3 inverseCell;
    private int nx, ny, nz;
    private int[] cellStart = Array.Empty<int>();
    private int[] refs = Array.Empty<int>();
    private int[] stamps = Array.Empty<int>();
    private long[] spans = Array.Empty<long>();
    private int stamp;

    public Mesh? Mesh { get; private set; }

    public int Version { get; private set; } = -1;

    public int TriangleCount { get; private set; }

    public bool IsFor(Mesh mesh) => ReferenceEquals(Mesh, mesh) && Version == mesh.Version;

    public void Build(Mesh mesh)
    {
        Mesh = mesh;
        Version = mesh.Version;
        int tris = Math.Min(mesh.IndexCount, mesh.Indices.Length) / 3;
        TriangleCount = tris;
        if (stamps.Length < tris) stamps = new int[tris];
        else Array.Clear(stamps, 0, tris);
        stamp = 0;
        if (tris == 0 || mesh.VertexCount == 0)
        {
            nx = ny = nz = 0;
            return;
        }

        var b = mesh.Bounds;
        var extent = b.Max - b.Min;
        float largest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        // a little room on every side, so faces on the outer planes are inside the grid
        float pad = MathF.Max(largest, 1f) * 1e-4f;
        min = b.Min - new Vector3(pad);
        max = b.Max + new Vector3(pad);
        extent = max - min;

        // cubic cells, a few triangles to each, at most 64 along an axis
        float volume = extent.X * extent.Y * extent.Z;
        float size = MathF.Cbrt(volume / MathF.Max(tris / CellShare, 1));
        if (!(size > 0)) size = largest / 16f;
        size = MathF.Max(size, MathF.Max(largest, pad) / MaxCellsPerAxis);
        nx = Math.Clamp((int)MathF.Ceiling(extent.X / size), 1, MaxCellsPerAxis);
        ny = Math.Clamp((int)MathF.Ceiling(extent.Y / size), 1, MaxCellsPerAxis);
        nz = Math.Clamp((int)MathF.Ceiling(extent.Z / size), 1, MaxCellsPerAxis);
        cellSize = new Vector3(extent.X / nx, extent.Y / ny, extent.Z / nz);
        inverseCell = new Vector3(1f / cellSize.X, 1f / cellSize.Y, 1f / cellSize.Z);

        int cells = nx * ny * nz;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        else Array.Clear(cellStart, 0, cells + 1);

        var pos = mesh.Positions;
        var idx = mesh.Indices;
        int vertexCount = mesh.VertexCount;
        if (spans.Length < tris) spans = new long[tris];

        // counting pass (noting each triangle's cells), then a prefix sum, then the fill: one flat list of
        // triangle numbers per cell
        int total = 0;
        for (int t = 0; t < tris; t++)
        {
            if (!CellRange(pos, idx, vertexCount, t, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1))
            {
                spans[t] = -1;
                continue;
            }
            spans[t] = (long)x0 | (long)y0 << 8 | (long)z0 << 16 | (long)x1 << 24 | (long)y1 << 32 | (long)z1 << 40;
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = (z * ny + y) * nx + 1;
                    for (int x = x0; x <= x1; x++) cellStart[row + x]++;
                }
            }
            total += (x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (refs.Length < total) refs = new int[total];

        // cellStart[c] is the next free slot of cell c during the fill, and its end afterwards
        for (int t = 0; t < tris; t++)
        {
            long span = spans[t];
            if (span < 0) continue;
            int x0 = (int)(span & 0xFF), y0 = (int)(span >> 8 & 0xFF), z0 = (int)(span >> 16 & 0xFF);
            int x1 = (int)(span >> 24 & 0xFF), y1 = (int)(span >> 32 & 0xFF), z1 = (int)(span >> 40 & 0xFF);
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = (z * ny + y) * nx;
                    for (int x = x0; x <= x1; x++) refs[cellStart[row + x]++] = t;
                }
            }
        }
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    private bool CellRange(Vector3[] pos, ushort[] idx, int vertexCount, int t, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        int i0 = idx[t * 3], i1 = idx[t * 3 + 1], i2 = idx[t * 3 + 2];
        if (i0 >= vertexCount || i1 >= vertexCount || i2 >= vertexCount) return false;
        var a = pos[i0];
        var b = pos[i1];
        var c = pos[i2];
        if (Vector3.Cross(b - a, c - a).LengthSquared() <= 0) return false; // no area, nothing to hit
        // a face on a cell wall goes into the cells on both sides
        var slack = new Vector3(1e-4f);
        Cells(Vector3.Min(a, Vector3.Min(b, c)) - slack, Vector3.Max(a, Vector3.Max(b, c)) + slack, out x0, out y0, out z0, out x1, out y1, out z1);
        return true;
    }

    private void Cells(Vector3 lo, Vector3 hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        // truncation then clamping is flooring then clamping: anything below the grid lands in cell 0 either way
        var a = (lo - min) * inverseCell;
        var b = (hi - min) * inverseCell;
        x0 = Math.Clamp((int)a.X, 0, nx - 1);
        y0 = Math.Clamp((int)a.Y, 0, ny - 1);
        z0 = Math.Clamp((int)a.Z, 0, nz - 1);
        x1 = Math.Clamp((int)b.X, 0, nx - 1);
        y1 = Math.Clamp((int)b.Y, 0, ny - 1);
        z1 = Math.Clamp((int)b.Z, 0, nz - 1);
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps, 0, TriangleCount);
            stamp = 1;
        }
        return stamp;
    }

    /// <summary>The nearest front face along a ray in mesh space (the direction need not be unit length; t is in its units).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float hitT, out int hitTriangle)
    {
        hitT = 0;
        hitTriangle = -1;
        if (nx == 0 || Mesh is null) return false;
        var inv = Geometry.SafeInverse(direction);
        if (!Geometry.RayAabb(origin, inv, min, max, maxT, out float tEnter, out float tExit)) return false;

        var pos = Mesh.Positions;
        var idx = Mesh.Indices;
        var p = origin + direction * tEnter;
        var g = (p - min) * inverseCell;
        int x = Math.Clamp((int)MathF.Floor(g.X), 0, nx - 1);
        int y = Math.Clamp((int)MathF.Floor(g.Y), 0, ny - 1);
        int z = Math.Clamp((int)MathF.Floor(g.Z), 0, nz - 1);

        int stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
        int stepY = direction.Y > 0 ? 1 : direction.Y < 0 ? -1 : 0;
        int stepZ = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : (min.X + (x + (stepX > 0 ? 1 : 0)) * cellSize.X - origin.X) * inv.X;
        float nextY = stepY == 0 ? float.PositiveInfinity : (min.Y + (y + (stepY > 0 ? 1 : 0)) * cellSize.Y - origin.Y) * inv.Y;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : (min.Z + (z + (stepZ > 0 ? 1 : 0)) * cellSize.Z - origin.Z) * inv.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cellSize.X * MathF.Abs(inv.X);
        float deltaY = stepY == 0 ? float.PositiveInfinity : cellSize.Y * MathF.Abs(inv.Y);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cellSize.Z * MathF.Abs(inv.Z);

        int mark = NextStamp();
        float best = maxT;
        bool found = false;
        float end = MathF.Min(tExit, maxT);
        while (true)
        {
            int cell = (z * ny + y) * nx + x;
            for (int r = cellStart[cell], e = cellStart[cell + 1]; r < e; r++)
            {
                int t = refs[r];
                if (stamps[t] == mark) continue;
                stamps[t] = mark;
                var a = pos[idx[t * 3]];
                var b = pos[idx[t * 3 + 1]];
                var c = pos[idx[t * 3 + 2]];
                if (Geometry.RayTriangleFront(origin, direction, a, b, c, best, out float th) && (th < best || !found))
                {
                    best = th;
                    hitTriangle = t;
                    found = true;
                }
            }
            float cellExit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // a hit inside this cell cannot be beaten by a later cell
            if (found && best <= cellExit) break;
            if (cellExit > end) break;
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                if (x < 0 || x >= nx) break;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                if (y < 0 || y >= ny) break;
                nextY += deltaY;
            }
            else
            {
                z += stepZ;
                if (z < 0 || z >= nz) break;
                nextZ += deltaZ;
            }
        }
        hitT = best;
        return found;
    }

    /// <summary>Adds the numbers of the triangles whose cells touch the box (mesh space), each once.</summary>
    public void Query(Vector3 lo, Vector3 hi, ref int[] results, ref int count)
    {
        if (nx == 0) return;
        if (hi.X < min.X || hi.Y < min.Y || hi.Z < min.Z || lo.X > max.X || lo.Y > max.Y || lo.Z > max.Z) return;
        Cells(lo, hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        int mark = NextStamp();
        for (int z = z0; z <= z1; z++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int row = (z * ny + y) * nx;
                for (int x = x0; x <= x1; x++)
                {
                    int cell = row + x;
                    for (int r = cellStart[cell], e = cellStart[cell + 1]; r < e; r++)
                    {
                        int t = refs[r];
                        if (stamps[t] == mark) continue;
                        stamps[t] = mark;
                        if (count == results.Length) Array.Resize(ref results, Math.Max(16, results.Length * 2));
                        results[count++] = t;
                    }
                }
            }
        }
    }
}
