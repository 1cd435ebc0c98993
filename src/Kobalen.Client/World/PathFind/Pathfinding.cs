namespace PathFind;

/// <summary>
/// A* over a grid's eight-neighbour cells. A straight step costs 10 and a diagonal one 14, times the entered
/// cell's penalty × 10 (truncated); the estimate is the plain step distance to the target. Among open cells the
/// search takes the lowest f, then the lowest h, then the one opened first; the open set is a heap keyed that
/// way, so it picks the same cells in the same order as a scan of the open list in insertion order would.
/// </summary>
public static class Pathfinding
{
    /// <summary>The cells after the start up to the target in walking order; empty when there is no path or start is target.</summary>
    public static List<Point> FindPath(Grid grid, Point start, Point target)
    {
        if (!grid.IsValid(start)) throw new ArgumentOutOfRangeException(nameof(start), start, "not a cell of the grid");
        if (!grid.IsValid(target)) throw new ArgumentOutOfRangeException(nameof(target), target, "not a cell of the grid");
        var path = new List<Point>();
        var nodes = FindNodes(grid, grid.nodes[start.x, start.y], grid.nodes[target.x, target.y]);
        foreach (var node in nodes) path.Add(new Point(node.gridX, node.gridY));
        return path;
    }

    private static List<Node> FindNodes(Grid grid, Node startNode, Node targetNode)
    {
        // The start's cost is set afresh: left from an earlier search, it would only shift every cost by the
        // same amount, but chained searches would add up until the integers overflowed.
        startNode.gCost = 0;
        startNode.hCost = Distance(startNode, targetNode);
        startNode.parent = null;
        int cells = grid.width * grid.height;
        var order = new int[cells];
        var state = new byte[cells]; // 0 unseen, 1 open, 2 closed
        var open = new PriorityQueue<Node, (int F, int H, int Order)>(OpenOrder.Instance);
        int inserted = 0;
        order[Index(grid, startNode)] = inserted++;
        state[Index(grid, startNode)] = 1;
        open.Enqueue(startNode, (startNode.fCost, startNode.hCost, 0));
        while (open.TryDequeue(out var current, out var key))
        {
            int ci = Index(grid, current);
            // Entries left behind by a cheaper update of the same cell are skipped.
            if (state[ci] != 1 || key.F != current.fCost || key.H != current.hCost) continue;
            state[ci] = 2;
            if (current == targetNode) return Retrace(startNode, targetNode);
            foreach (var neighbour in grid.GetNeighbours(current))
            {
                int ni = Index(grid, neighbour);
                if (!neighbour.walkable || state[ni] == 2) continue;
                int g = current.gCost + Distance(current, neighbour) * (int)(neighbour.penalty * 10f);
                bool isOpen = state[ni] == 1;
                if (isOpen && g >= neighbour.gCost) continue;
                neighbour.gCost = g;
                neighbour.hCost = Distance(neighbour, targetNode);
                neighbour.parent = current;
                if (!isOpen)
                {
                    order[ni] = inserted++;
                    state[ni] = 1;
                }
                open.Enqueue(neighbour, (neighbour.fCost, neighbour.hCost, order[ni]));
            }
        }
        return new List<Node>();
    }

    private static int Index(Grid grid, Node n) => n.gridX * grid.height + n.gridY;

    private static List<Node> Retrace(Node start, Node end)
    {
        var path = new List<Node>();
        for (var n = end; n != start; n = n.parent!) path.Add(n);
        path.Reverse();
        return path;
    }

    private static int Distance(Node a, Node b)
    {
        int dx = Math.Abs(a.gridX - b.gridX), dy = Math.Abs(a.gridY - b.gridY);
        int min = Math.Min(dx, dy);
        return 14 * min + 10 * (Math.Max(dx, dy) - min);
    }

    private sealed class OpenOrder : IComparer<(int F, int H, int Order)>
    {
        public static readonly OpenOrder Instance = new();

        public int Compare((int F, int H, int Order) a, (int F, int H, int Order) b) =>
            a.F != b.F ? a.F.CompareTo(b.F) : a.H != b.H ? a.H.CompareTo(b.H) : a.Order.CompareTo(b.Order);
    }
}
