using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// An infinite plane: the points p with dot(normal, p) + distance = 0, normal of unit length.
/// Points on the normal's side are on the positive side.
/// </summary>
public struct Plane
{
    private Vector3 _normal;
    private float _distance;

    /// <summary>The plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/> (normalised here).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = Vectors.Normalized(inNormal);
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    /// <summary>The plane facing <paramref name="inNormal"/> (normalised here) with the given signed distance term.</summary>
    public Plane(Vector3 inNormal, float d)
    {
        _normal = Vectors.Normalized(inNormal);
        _distance = d;
    }

    /// <summary>The plane through three points; seen from the normal's side, a, b, c turn clockwise (left-handed).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vectors.Normalized(Vector3.Cross(b - a, c - a));
        _distance = -Vector3.Dot(_normal, a);
    }

    public Vector3 normal { readonly get => _normal; set => _normal = value; }

    /// <summary>Signed distance from the plane to the origin along the normal, negated: dot(normal, p) + distance = 0 on the plane.</summary>
    public float distance { readonly get => _distance; set => _distance = value; }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane flipped => new(-_normal, -_distance);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);

    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    public void Flip() => this = flipped;

    /// <summary>Signed distance of the point from the plane, positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + _distance;

    /// <summary>Whether the point lies strictly on the normal's side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the ray with the plane. <paramref name="enter"/> is the distance along the ray to the plane: true
    /// when it lies ahead; when the plane is behind, false with the negative distance; parallel, false with 0.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, _normal);
        float toPlane = -Vector3.Dot(ray.origin, _normal) - _distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"(normal:({_normal.X:F1}, {_normal.Y:F1}, {_normal.Z:F1}), distance:{_distance:F1})");
}
