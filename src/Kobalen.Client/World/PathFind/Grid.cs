namespace PathFind;

/// <summary>One cell of a <see cref="Grid"/>, with the search state the last search left in it.</summary>
public sealed class Node
{
    public bool walkable;
    public int gridX;
    public int gridY;

    /// <summary>Cost factor of entering the cell; 0 means blocked.</summary>
    public float penalty;

    public int gCost;
    public int hCost;
    public Node? parent;

    public Node(float penalty, int x, int y)
    {
        this.penalty = penalty;
        walkable = penalty != 0f;
        gridX = x;
        gridY = y;
    }

    public int fCost => gCost + hCost;
}

/// <summary>A rectangle of cells indexed [x, y].</summary>
public sealed class Grid
{
    public Node[,] nodes;
    public int width;
    public int height;

    /// <summary>Walkable cells get penalty 1, the others 0.</summary>
    public Grid(int width, int height, bool[,] walkable) : this(width, height, (x, y) => walkable[x, y] ? 1f : 0f) { }

    public Grid(int width, int height, float[,] penalties) : this(width, height, (x, y) => penalties[x, y]) { }

    private Grid(int width, int height, Func<int, int, float> penalty)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        nodes = new Node[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                nodes[x, y] = new Node(penalty(x, y), x, y);
    }

    private static readonly (int Dx, int Dy)[] s_around = [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];

    /// <summary>The valid cells of the eight around n, diagonals included even between two blocked cells.</summary>
    public List<Node> GetNeighbours(Node n)
    {
        var result = new List<Node>(8);
        foreach (var (dx, dy) in s_around)
        {
            int x = n.gridX + dx, y = n.gridY + dy;
            if (x >= 0 && x < width && y >= 0 && y < height) result.Add(nodes[x, y]);
        }
        return result;
    }

    internal bool IsValid(Point p) => p.x >= 0 && p.x < width && p.y >= 0 && p.y < height;
}
