using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>A half-line in space: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _origin;
    private Vector3 _direction;

    /// <summary>The direction is normalised; a zero direction stays zero.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = Vectors.Normalized(direction);
    }

    public Vector3 origin { readonly get => _origin; set => _origin = value; }

    /// <summary>Unit direction; the value set is normalised.</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = Vectors.Normalized(value); }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Origin: ({_origin.X:F2}, {_origin.Y:F2}, {_origin.Z:F2}), Dir: ({_direction.X:F2}, {_direction.Y:F2}, {_direction.Z:F2})");
}
