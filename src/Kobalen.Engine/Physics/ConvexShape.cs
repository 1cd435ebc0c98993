using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A collider's volume in world space for the overlap and closest-point tests: either a segment grown by a
/// radius (a sphere is a segment of length 0, a capsule a longer one) or an oriented box.
/// </summary>
internal readonly struct ConvexShape
{
    public readonly bool IsBox;
    /// <summary>Segment ends (rounded shapes), or the box's centre in A.</summary>
    public readonly Vector3 A, B;
    public readonly float Radius;
    /// <summary>Box axes of unit length and the half extents along them.</summary>
    public readonly Vector3 AxisX, AxisY, AxisZ, Half;

    private ConvexShape(bool isBox, Vector3 a, Vector3 b, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
    }

    public static ConvexShape Rounded(Vector3 a, Vector3 b, float radius) => new(false, a, b, radius, default, default, default, default);

    /// <summary>The box centre ± size / 2 of a local space, carried into the world by a matrix (scale included).</summary>
    public static ConvexShape Box(Matrix4x4 world, Vector3 center, Vector3 size)
    {
        var c = Vector3.Transform(center, world);
        var x = Vector3.TransformNormal(Vector3.UnitX, world);
        var y = Vector3.TransformNormal(Vector3.UnitY, world);
        var z = Vector3.TransformNormal(Vector3.UnitZ, world);
        var half = new Vector3(x.Length() * MathF.Abs(size.X), y.Length() * MathF.Abs(size.Y), z.Length() * MathF.Abs(size.Z)) * 0.5f;
        return new ConvexShape(true, c, c, 0f, Unit(x, Vector3.UnitX), Unit(y, Vector3.UnitY), Unit(z, Vector3.UnitZ), half);
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox) return BoxClosest(p);
        var s = ClosestOnSegment(A, B, p);
        var d = p - s;
        float len = d.Length();
        return len <= Radius ? p : s + d * (Radius / len);
    }

    private Vector3 BoxClosest(Vector3 p)
    {
        var d = p - A;
        return A + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
                 + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
                 + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    /// <summary>Whether the two volumes share a point.</summary>
    public static bool Overlap(in ConvexShape a, in ConvexShape b)
    {
        if (a.IsBox && b.IsBox) return BoxesOverlap(a, b);
        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= r * r;
        }
        var box = a.IsBox ? a : b;
        var round = a.IsBox ? b : a;
        float d = SegmentBoxDistance(round.A, round.B, box, out _, out _);
        return d <= round.Radius;
    }

    /// <summary>
    /// The distance from a segment to a box and the closest pair, by alternating projections (they converge
    /// because both sets are convex; a few rounds are exact enough for contacts).
    /// </summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, in ConvexShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var p = (a + b) * 0.5f;
        var q = box.BoxClosest(p);
        for (int i = 0; i < 12; i++)
        {
            p = ClosestOnSegment(a, b, q);
            var next = box.BoxClosest(p);
            if (Vector3.DistanceSquared(next, q) < 1e-12f) { q = next; break; }
            q = next;
        }
        onSegment = p;
        onBox = q;
        return Vector3.Distance(p, q);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Separating-axis test of two oriented boxes: the face axes of both and their cross products.</summary>
    private static bool BoxesOverlap(in ConvexShape a, in ConvexShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        var between = b.A - a.A;
        for (int i = 0; i < n; i++)
        {
            var axis = axes[i];
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            if (MathF.Abs(Vector3.Dot(between, axis)) > ra + rb) return false;
        }
        return true;
    }
}
