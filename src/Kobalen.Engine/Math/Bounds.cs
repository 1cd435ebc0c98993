using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>An axis-aligned box by centre and extents (half its size). Faces count as inside.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center { readonly get => _center; set => _center = value; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 extents { readonly get => _extents; set => _extents = value; }

    /// <summary>The full size; setting it keeps the centre.</summary>
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }

    /// <summary>The lowest corner; setting it keeps <see cref="max"/>.</summary>
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }

    /// <summary>The highest corner; setting it keeps <see cref="min"/>.</summary>
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box to include the other box.</summary>
    public void Encapsulate(Bounds bounds) => SetMinMax(Vector3.Min(min, bounds.min), Vector3.Max(max, bounds.max));

    /// <summary>Adds <paramref name="amount"/> to the size on every axis.</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>Adds <paramref name="amount"/> to the size, axis by axis.</summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>Whether the boxes share at least a point (touching faces count).</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 lo = min, hi = max, otherLo = other.min, otherHi = other.max;
        return lo.X <= otherHi.X && hi.X >= otherLo.X && lo.Y <= otherHi.Y && hi.Y >= otherLo.Y && lo.Z <= otherHi.Z && hi.Z >= otherLo.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// Whether the ray meets the box; <paramref name="distance"/> is the distance along the ray to where it enters,
    /// 0 when it starts inside.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        float near = 0f;
        float far = float.PositiveInfinity;
        Vector3 lo = min, hi = max, origin = ray.origin, direction = ray.direction;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (d == 0f)
            {
                if (o < lo[axis] || o > hi[axis]) return Miss(out distance);
                continue;
            }
            float t1 = (lo[axis] - o) / d;
            float t2 = (hi[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return Miss(out distance);
        }
        distance = near;
        return true;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Center: ({_center.X:F2}, {_center.Y:F2}, {_center.Z:F2}), Extents: ({_extents.X:F2}, {_extents.Y:F2}, {_extents.Z:F2})");

    private static bool Miss(out float distance)
    {
        distance = 0f;
        return false;
    }
}
