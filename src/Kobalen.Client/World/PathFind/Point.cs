/*
 * Holds a mutable coordinate pair compared by value, so separate instances with equal x and y are
 * equal.
 */
namespace PathFind;

/// <summary>A cell coordinate of a <see cref="Grid"/>.</summary>
public sealed class Point
{
    public int x;
    public int y;

    public Point() { }

    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public Point(Point p) : this(p.x, p.y) { }

    /// <summary>
    /// Mutates this instance, and with it the hash, so don't call it on a point in use as a
    /// dictionary key.
    /// </summary>
    public Point Set(int x, int y)
    {
        this.x = x;
        this.y = y;
        return this;
    }

    public static bool operator ==(Point? a, Point? b)
    {
        // Also covers two nulls; a == b here would recurse.
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.x == b.x && a.y == b.y;
    }

    public static bool operator !=(Point? a, Point? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Point p && this == p;

    /// <summary>
    /// Mirrored points collide, (1, 2) and (2, 1) both giving 3; Equals separates them.
    /// </summary>
    public override int GetHashCode() => x ^ y;

    public override string ToString() => $"({x}, {y})";
}
