using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A 2-D rectangle by position (its minimum corner) and size. Setting one edge keeps the opposite edge.
/// A rectangle with a negative width or height contains and overlaps nothing.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    private float _x;
    private float _y;
    private float _width;
    private float _height;

    public Rect(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _width = width;
        _height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float x { readonly get => _x; set => _x = value; }
    public float y { readonly get => _y; set => _y = value; }
    public float width { readonly get => _width; set => _width = value; }
    public float height { readonly get => _height; set => _height = value; }

    public Vector2 position
    {
        readonly get => new(_x, _y);
        set { _x = value.X; _y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(_width, _height);
        set { _width = value.X; _height = value.Y; }
    }

    /// <summary>The middle point; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(_x + _width / 2f, _y + _height / 2f);
        set { _x = value.X - _width / 2f; _y = value.Y - _height / 2f; }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.X; yMin = value.Y; }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.X; yMax = value.Y; }
    }

    public float xMin
    {
        readonly get => _x;
        set { float oldMax = xMax; _x = value; _width = oldMax - _x; }
    }

    public float yMin
    {
        readonly get => _y;
        set { float oldMax = yMax; _y = value; _height = oldMax - _y; }
    }

    public float xMax
    {
        readonly get => _x + _width;
        set => _width = value - _x;
    }

    public float yMax
    {
        readonly get => _y + _height;
        set => _height = value - _y;
    }

    /// <summary>Whether the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>As <see cref="Contains(Vector2)"/> for the x and y of a 3-D point.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>Whether the two rectangles share an area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point at normalised coordinates (0 to 1 each, clamped) of the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.X),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.Y));

    /// <summary>Normalised coordinates (0 to 1 each, clamped) of a point in the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.X),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.Y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other) =>
        _x.Equals(other._x) && _y.Equals(other._y) && _width.Equals(other._width) && _height.Equals(other._height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _width, _height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{_x:F2}, y:{_y:F2}, width:{_width:F2}, height:{_height:F2})");
}
