/*
 * Pins down the grid search: which paths it returns, what a step costs, and that ties between
 * equal paths are broken in a fixed way. Most tests go through Path, which runs
 * Pathfinding.FindPath and joins the points into one string, so a whole route is compared at once.
 * Random grids are checked against LinearScan, a slow search in this class that settles ties by
 * insertion order. The search writes its costs and parents into the grid's nodes, so tests either
 * read them there afterwards or use a new grid for each run.
 */
using PathFind;

namespace Kobalen.Client.Tests.World;

public sealed class PathFindTests
{
    private static Grid Open(int w, int h) => new(w, h, Filled(w, h, true));

    private static bool[,] Filled(int w, int h, bool value)
    {
        var cells = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) cells[x, y] = value;
        return cells;
    }

    /// <summary>
    /// The result leaves out the start and includes the target. An empty string therefore means
    /// either that there is no path or that start and target are the same cell.
    /// </summary>
    private static string Path(Grid grid, int sx, int sy, int tx, int ty) =>
        string.Join(" ", Pathfinding.FindPath(grid, new Point(sx, sy), new Point(tx, ty)));

    [Theory]
    [InlineData(0, 0, 2, 2, "(1, 1) (2, 2)")]
    [InlineData(0, 0, 2, 0, "(1, 0) (2, 0)")]
    [InlineData(1, 1, 1, 1, "")]
    public void Paths_on_an_open_three_by_three_grid(int sx, int sy, int tx, int ty, string expected) =>
        Assert.Equal(expected, Path(Open(3, 3), sx, sy, tx, ty));

    [Fact]
    public void A_diagonal_step_passes_between_two_blocked_cells()
    {
        // Both cells beside the diagonal from (0, 0) to (1, 1) are blocked, yet the step is taken:
        // the search has no rule against cutting corners.
        var cells = Filled(3, 3, true);
        cells[1, 0] = false;
        cells[0, 1] = false;
        Assert.Equal("(1, 1)", Path(new Grid(3, 3, cells), 0, 0, 1, 1));
    }

    [Fact]
    public void An_enclosed_or_blocked_target_has_no_path()
    {
        var cells = Filled(5, 5, true);
        // These four cells wall off the pocket of (3, 4) and (4, 4), leaving not even a diagonal
        // gap. The second assertion aims at a wall cell itself.
        foreach (var (x, y) in new[] { (2, 3), (3, 3), (4, 3), (2, 4) }) cells[x, y] = false;
        Assert.Equal("", Path(new Grid(5, 5, cells), 0, 0, 4, 4));
        Assert.Equal("", Path(new Grid(5, 5, cells), 0, 0, 2, 3));
    }

    /// <summary>
    /// A penalty is multiplied by 10 and cut to an integer before it weighs the step: 2.5 becomes
    /// 25, giving 10 × 25 = 250 straight and 14 × 25 = 350 diagonally. 0.05 becomes 0.5 and then 0,
    /// so the cell costs nothing but is still walkable.
    /// </summary>
    [Theory]
    [InlineData(1f, 100, 140)]
    [InlineData(2.5f, 250, 350)]
    [InlineData(0.05f, 0, 0)]
    public void A_step_costs_its_distance_times_ten_times_the_entered_cells_penalty(float penalty, int straight, int diagonal)
    {
        var penalties = new float[3, 3];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++) penalties[x, y] = penalty;
        var grid = new Grid(3, 3, penalties);
        Assert.True(grid.nodes[1, 1].walkable);
        // Expanding the start alone sets both costs read below. The way to (1, 1) through (1, 0)
        // is never cheaper than the diagonal, so later expansions leave its value alone.
        Pathfinding.FindPath(grid, new Point(0, 0), new Point(2, 0));
        Assert.Equal(straight, grid.nodes[1, 0].gCost);
        Assert.Equal(diagonal, grid.nodes[1, 1].gCost);
    }

    [Fact]
    public void Cheap_cells_are_preferred_to_a_shorter_way_through_dear_ones()
    {
        // Row 1 costs 50 per unit and the others 10. The expected way costs 140 + 3 × 100 + 500 =
        // 940, against 1040 when it enters the target diagonally and 2000 along row 1. A detour by
        // row 2 would cost the same 940, so the result also pins the tie-break.
        var penalties = new float[5, 3];
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++) penalties[x, y] = y == 1 ? 5f : 1f;
        // Into the dear target row straight (10 × 50) rather than diagonally (14 × 50).
        Assert.Equal("(1, 0) (2, 0) (3, 0) (4, 0) (4, 1)", Path(new Grid(5, 3, penalties), 0, 1, 4, 1));
    }

    [Fact]
    public void Searches_in_a_row_on_one_grid_give_the_paths_of_fresh_grids()
    {
        var random = new Random(3);
        var cells = RandomCells(random, 20, 20, 0.25);
        // One grid serves all 30 searches while each expected path comes from a new one, so costs
        // or parents left in the nodes by an earlier search must not change a later path. The
        // fixed seed repeats the same cases on each run.
        var shared = new Grid(20, 20, cells);
        for (int i = 0; i < 30; i++)
        {
            var (sx, sy, tx, ty) = (random.Next(20), random.Next(20), random.Next(20), random.Next(20));
            Assert.Equal(Path(new Grid(20, 20, cells), sx, sy, tx, ty), Path(shared, sx, sy, tx, ty));
        }
    }

    [Fact]
    public void Paths_on_random_grids_equal_those_of_a_scan_of_the_open_list_in_insertion_order()
    {
        var random = new Random(11);
        for (int round = 0; round < 200; round++)
        {
            int w = random.Next(2, 24), h = random.Next(2, 24);
            var penalties = new float[w, h];
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                    penalties[x, y] = random.NextDouble() < 0.25 ? 0f : random.Next(3) switch { 0 => 1f, 1 => 1.5f, _ => 3f };
            var (sx, sy, tx, ty) = (random.Next(w), random.Next(h), random.Next(w), random.Next(h));
            // The two searches get separate grids with the same penalties, since both write to the
            // nodes. Comparing whole paths rather than costs means the tie order has to agree as
            // well.
            var expected = LinearScan(new Grid(w, h, penalties), sx, sy, tx, ty);
            Assert.Equal(expected, Path(new Grid(w, h, penalties), sx, sy, tx, ty));
        }
    }

    [Fact]
    public void Cells_outside_the_grid_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Pathfinding.FindPath(Open(3, 3), new Point(0, 0), new Point(3, 0)));
    }

    [Fact]
    public void Points_compare_by_coordinates()
    {
        var p = new Point(2, 3);
        Assert.True(p == new Point(2, 3));
        Assert.True(p != new Point(3, 2));
        Assert.False(p == null);
        Assert.True((Point?)null == null);
        Assert.False(p.Equals("(2, 3)"));
        // The hash is x ^ y, here 1, so (2, 3) and (3, 2) share it though they are unequal. Set
        // changes the point in place and returns it, which changes its hash too.
        Assert.Equal(2 ^ 3, p.GetHashCode());
        Assert.Same(p, p.Set(5, 6));
        Assert.Equal(new Point(5, 6), new Point(p));
    }

    private static bool[,] RandomCells(Random random, int w, int h, double blocked)
    {
        var cells = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) cells[x, y] = random.NextDouble() >= blocked;
        return cells;
    }

    /// <summary>The search as first written: a plain open list scanned in insertion order, the oracle for the heap.</summary>
    private static string LinearScan(Grid grid, int sx, int sy, int tx, int ty)
    {
        var start = grid.nodes[sx, sy];
        var target = grid.nodes[tx, ty];
        var open = new List<Node> { start };
        var closed = new HashSet<Node>();
        while (open.Count > 0)
        {
            var current = open[0];
            // Takes the lowest fCost, then the lowest hCost. Both comparisons are strict, so among
            // full ties the node added earliest wins; a <= here would change the expected paths.
            for (int i = 1; i < open.Count; i++)
                if (open[i].fCost < current.fCost || (open[i].fCost == current.fCost && open[i].hCost < current.hCost)) current = open[i];
            open.Remove(current);
            closed.Add(current);
            if (current == target)
            {
                var path = new List<string>();
                for (var n = target; n != start; n = n.parent!) path.Add($"({n.gridX}, {n.gridY})");
                path.Reverse();
                return string.Join(" ", path);
            }
            foreach (var m in grid.GetNeighbours(current))
            {
                if (!m.walkable || closed.Contains(m)) continue;
                int dx = Math.Abs(current.gridX - m.gridX), dy = Math.Abs(current.gridY - m.gridY);
                int g = current.gCost + (14 * Math.Min(dx, dy) + 10 * (Math.Max(dx, dy) - Math.Min(dx, dy))) * (int)(m.penalty * 10f);
                // A node not yet open takes the new cost whatever its gCost holds; an open one
                // only if the way through current is cheaper. It then keeps its place in the list,
                // and so its rank among ties.
                if (g < m.gCost || !open.Contains(m))
                {
                    m.gCost = g;
                    int hx = Math.Abs(m.gridX - target.gridX), hy = Math.Abs(m.gridY - target.gridY);
                    // The estimate counts distance alone, without the penalties that weigh gCost.
                    m.hCost = 14 * Math.Min(hx, hy) + 10 * (Math.Max(hx, hy) - Math.Min(hx, hy));
                    m.parent = current;
                    if (!open.Contains(m)) open.Add(m);
                }
            }
        }
        return "";
    }
}
