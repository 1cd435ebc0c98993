using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>A half-line in the plane: an origin and a unit direction.</summary>
public struct Ray2D
{
    private Vector2 _origin;
    private Vector2 _direction;

    /// <summary>The direction is normalised; a zero direction stays zero.</summary>
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        _origin = origin;
        _direction = Vectors.Normalized(direction);
    }

    public Vector2 origin { readonly get => _origin; set => _origin = value; }

    /// <summary>Unit direction; the value set is normalised.</summary>
    public Vector2 direction { readonly get => _direction; set => _direction = Vectors.Normalized(value); }

    public readonly Vector2 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Origin: ({_origin.X:F2}, {_origin.Y:F2}), Dir: ({_direction.X:F2}, {_direction.Y:F2})");
}
