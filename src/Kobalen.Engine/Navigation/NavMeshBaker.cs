/*
 * Turns boxes into polygon data through a grid laid over the world XZ bounds of the walkable
 * boxes. Bake samples one height per cell, erodes the open cells, cuts out the obstacles, and
 * hands the surviving cells to Rectangles, which emits quads with shared vertices. The order
 * matters: erosion reads the untouched open cells, and the obstacle test needs their heights.
 * Nothing is kept between calls, as all the grids are local and indexed as z * columns + x.
 */
using System.Numerics;

namespace Kobalen.Engine.AI;

/// <summary>A box of a scene for the baker: its centre and size in the space that the matrix carries into the world.</summary>
public readonly record struct NavMeshBakeBox(Matrix4x4 World, Vector3 Center, Vector3 Size);

/// <summary>
/// Bakes a navigation mesh from boxes: the tops of the walkable boxes, less a border of the agent's radius
/// and less the footprints of the obstacle boxes grown by that radius, sampled on a grid of cells and merged
/// into rectangles. The walkable tops are taken as level (a box turned only about the vertical axis).
/// </summary>
public static class NavMeshBaker
{
    /// <summary>
    /// Headroom in world units above the walking surface; a box whose underside starts at or beyond
    /// it leaves the cell walkable.
    /// </summary>
    private const float ObstacleClearance = 2f;

    /// <summary>
    /// Vertices come out in world space, because each box goes through its own matrix.
    /// NavMeshSurface applies its object's matrix to the vertices it holds, so the two agree
    /// unconverted only under an identity pose.
    /// </summary>
    public static NavMeshData Bake(IReadOnlyList<NavMeshBakeBox> walkable, IReadOnlyList<NavMeshBakeBox> obstacles,
        float cellSize = 0.25f, float agentRadius = 0.5f)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize));
        // Without a box the bounds would stay infinite and the grid size would be meaningless.
        if (walkable.Count == 0) return new NavMeshData([], [], []);
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var box in walkable)
            foreach (var c in Corners(box))
            {
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
            }
        // Rounding up lets the last column overhang the bounds; the test at the cell centre
        // decides whether it opens. A 10 unit span with 0.25 cells gives 40 columns.
        int columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        int rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        var height = new float[columns * rows];
        var open = new bool[columns * rows];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                var p = new Vector3(minX + (x + 0.5f) * cellSize, 0f, minZ + (z + 0.5f) * cellSize);
                float top = float.NegativeInfinity;
                // Where walkable boxes overlap in plan the highest top wins, so a floor beneath a
                // bridge yields no cells there.
                foreach (var box in walkable)
                    if (InsideFootprint(box, p, 0f)) top = MathF.Max(top, Top(box));
                if (float.IsNegativeInfinity(top)) continue;
                open[z * columns + x] = true;
                height[z * columns + x] = top;
            }

        // Keep the agent's radius from the mesh's outer border, then from every obstacle.
        int reach = (int)MathF.Ceiling(agentRadius / cellSize - 0.5f);
        // Erosion writes to a copy; clearing cells in open itself would make each removal a new
        // border and eat onward through the grid.
        var kept = (bool[])open.Clone();
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                if (!open[z * columns + x]) continue;
                for (int dz = -reach; dz <= reach && kept[z * columns + x]; dz++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if (dx * dx + dz * dz > reach * reach) continue;
                        // The grid's edge, a closed cell and a height step above 0.5 all count as
                        // border, so ledges lose a strip on both sides.
                        if (nx < 0 || nz < 0 || nx >= columns || nz >= rows || !open[nz * columns + nx]
                            || MathF.Abs(height[nz * columns + nx] - height[z * columns + x]) > 0.5f)
                        {
                            kept[z * columns + x] = false;
                            break;
                        }
                    }
            }
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                int i = z * columns + x;
                if (!kept[i]) continue;
                var p = new Vector3(minX + (x + 0.5f) * cellSize, height[i], minZ + (z + 0.5f) * cellSize);
                foreach (var box in obstacles)
                {
                    var (bottom, top) = VerticalSpan(box);
                    // For a surface at height 0, a box topping out at 0.05 or lower is ignored as
                    // part of the floor, and one from 2.5 to 3 as overhead; one from 0 to 1 cuts.
                    if (top <= p.Y + 0.05f || bottom >= p.Y + ObstacleClearance) continue;
                    if (InsideFootprint(box, p, agentRadius)) { kept[i] = false; break; }
                }
            }
        return Rectangles(kept, height, columns, rows, minX, minZ, cellSize);
    }

    /// <summary>Greedy merging of equal-height open cells into rectangles, row by row.</summary>
    private static NavMeshData Rectangles(bool[] open, float[] height, int columns, int rows, float minX, float minZ, float cell)
    {
        var used = new bool[open.Length];
        var vertices = new List<Vector3>();
        var index = new Dictionary<(int, int, int), int>();
        var sizes = new List<int>();
        var indices = new List<int>();
        // Returns one index per grid corner and height rounded to a thousandth, so touching
        // rectangles of equal height refer to the same vertex wherever their corners coincide.
        int Vertex(int x, int z, float h)
        {
            var key = (x, z, (int)MathF.Round(h * 1000f));
            if (!index.TryGetValue(key, out int i))
            {
                i = vertices.Count;
                index[key] = i;
                vertices.Add(new Vector3(minX + x * cell, h, minZ + z * cell));
            }
            return i;
        }
        // Compares with the height of the rectangle's first cell, not the neighbour's, so small
        // differences cannot add up across a wide rectangle.
        bool Free(int x, int z, float h) => open[z * columns + x] && !used[z * columns + x] && MathF.Abs(height[z * columns + x] - h) < 1e-3f;
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < columns; x++)
            {
                if (!open[z * columns + x] || used[z * columns + x]) continue;
                float h = height[z * columns + x];
                int x1 = x;
                while (x1 + 1 < columns && Free(x1 + 1, z, h)) x1++;
                int z1 = z;
                // Width is fixed first, then whole rows are added. An open level block of 3 by 2
                // cells becomes one quad; a single missing cell in the second row ends it after
                // the first.
                while (z1 + 1 < rows)
                {
                    bool whole = true;
                    for (int k = x; k <= x1 && whole; k++) whole = Free(k, z1 + 1, h);
                    if (!whole) break;
                    z1++;
                }
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) used[zz * columns + xx] = true;
                sizes.Add(4);
                // This corner order makes the first edge crossed with the second point up (+Z
                // cross +X is +Y); keep it if the corners are changed.
                indices.Add(Vertex(x, z, h));
                indices.Add(Vertex(x, z1 + 1, h));
                indices.Add(Vertex(x1 + 1, z1 + 1, h));
                indices.Add(Vertex(x1 + 1, z, h));
            }
        return new NavMeshData(vertices.ToArray(), sizes.ToArray(), indices.ToArray());
    }

    private static IEnumerable<Vector3> Corners(NavMeshBakeBox box)
    {
        var half = box.Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            yield return Vector3.Transform(local, box.World);
        }
    }

    private static float Top(NavMeshBakeBox box) => Corners(box).Max(c => c.Y);

    private static (float Bottom, float Top) VerticalSpan(NavMeshBakeBox box)
    {
        var ys = Corners(box).Select(c => c.Y).ToArray();
        return (ys.Min(), ys.Max());
    }

    /// <summary>Whether a point lies over the box's footprint, grown by a margin in world units.</summary>
    private static bool InsideFootprint(NavMeshBakeBox box, Vector3 worldPoint, float margin)
    {
        // A matrix that cannot be inverted, such as one with a zero scale, makes the box cover
        // nothing.
        if (!Matrix4x4.Invert(box.World, out var inverse)) return false;
        var centre = Vector3.Transform(box.Center, box.World);
        // Taking the box's own centre height removes the vertical offset, which would otherwise
        // leak into local X and Z if the box were tilted.
        var local = Vector3.Transform(new Vector3(worldPoint.X, centre.Y, worldPoint.Z), inverse);
        var half = Vector3.Abs(box.Size) * 0.5f;
        var clamped = new Vector3(Math.Clamp(local.X, box.Center.X - half.X, box.Center.X + half.X), local.Y,
            Math.Clamp(local.Z, box.Center.Z - half.Z, box.Center.Z + half.Z));
        // The nearest footprint point returns to world space before measuring, so scale does not
        // stretch the margin. A box of size 2 scaled by 3 ends at x = 3; a point at 3.4 is 0.4
        // away and falls within a margin of 0.5.
        var back = Vector3.Transform(clamped, box.World);
        float dx = back.X - worldPoint.X, dz = back.Z - worldPoint.Z;
        return dx * dx + dz * dz <= margin * margin + 1e-9f;
    }
}
