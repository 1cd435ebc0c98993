using BenchmarkDotNet.Attributes;
using PathFind;

namespace Kobalen.Bench;

/// <summary>
/// The grid A* from one corner to the opposite one on open grids of 64², 128² and 256² cells, and toward a
/// walled-in target in a 128² maze (every reachable cell is closed before it gives up), beside the floor of a
/// breadth-first flood that visits the same grid's cells once each.
/// </summary>
[MemoryDiagnoser]
public class GridPathBenchmarks
{
    private Grid _open = null!;
    private Grid _maze = null!;

    [Params(64, 128, 256)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var open = new bool[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++) open[x, y] = true;
        _open = new Grid(Size, Size, open);
        // Walls every fourth column with a gap at alternating ends; the target's corner cell is walled in.
        var maze = (bool[,])open.Clone();
        for (int x = 3; x < Size; x += 4)
            for (int y = 0; y < Size; y++) maze[x, y] = (x / 4 % 2 == 0) ? y == Size - 1 : y == 0;
        maze[Size - 2, Size - 1] = maze[Size - 2, Size - 2] = maze[Size - 1, Size - 2] = false;
        _maze = new Grid(Size, Size, maze);
    }

    [Benchmark]
    public int OpenCornerToCorner() => Pathfinding.FindPath(_open, new Point(0, 0), new Point(Size - 1, Size - 1)).Count;

    [Benchmark]
    public int UnreachableInMaze() => Pathfinding.FindPath(_maze, new Point(0, 0), new Point(Size - 1, Size - 1)).Count;

    [Benchmark(Baseline = true)]
    public int FloodFloor()
    {
        var seen = new bool[Size, Size];
        var queue = new Queue<Node>();
        queue.Enqueue(_open.nodes[0, 0]);
        seen[0, 0] = true;
        int visited = 0;
        while (queue.TryDequeue(out var n))
        {
            visited++;
            foreach (var m in _open.GetNeighbours(n))
            {
                if (!m.walkable || seen[m.gridX, m.gridY]) continue;
                seen[m.gridX, m.gridY] = true;
                queue.Enqueue(m);
            }
        }
        return visited;
    }
}
