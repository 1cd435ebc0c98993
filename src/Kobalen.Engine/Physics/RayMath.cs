/*
 * Finds where a ray first enters a sphere, box or capsule, or crosses a triangle, with functions
 * that share no state. On true, the hit point is origin + dir * t; on false, t is not to be used.
 * Capsule tests its tube itself and leaves its round ends to Sphere, while Box walks the axes by
 * number through Get. Sphere and Capsule rely on a unit direction; Box and Triangle give t in
 * multiples of the direction's length.
 */
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Ray tests against the primitive volumes; distances are along a ray of unit direction. A ray that starts
/// inside a volume does not hit it, so that a ray from a character's own collider sees past it.
/// </summary>
internal static class RayMath
{
    /// <summary>
    /// Takes the smaller root of t² + 2bt + c = 0. From (0, 0, -5) along +Z to a unit sphere at
    /// zero, b = -5, c = 24 and disc = 1, so t = 4.
    /// </summary>
    public static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, dir), c = m.LengthSquared() - radius * radius;
        t = 0f;
        if (c <= 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>Slab test against an axis-aligned box; the direction need not be of unit length.</summary>
    public static bool Box(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float t, out int axis, out float sign)
    {
        // An origin inside the box never raises tMin above 0, so axis stays -1 and the result is a
        // miss. A box behind the ray brings tMax below 0 and fails too.
        float tMin = 0f, tMax = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = Get(origin, i), d = Get(dir, i), lo = Get(min, i), hi = Get(max, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d, t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            float s = -1f;
            // The sign is that of the entered face's outward normal: -1 at the low face, +1 when
            // the ray runs down the axis and meets the high face first.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        t = tMin;
        return axis >= 0;
    }

    /// <summary>A ray against a capsule (segment a–b grown by radius), with the outward normal at the hit.</summary>
    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var axis = b - a;
        float len = axis.Length();
        bool found = false;
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = origin - a;
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared(), qb = Vector3.Dot(mPerp, dPerp), qc = mPerp.LengthSquared() - radius * radius;
            // Within the endless cylinder but beyond the segment, the ray can only enter through
            // an end sphere, so the wall test is skipped.
            if (qc <= 0f)
            {
                float along = Vector3.Dot(m, u);
                if (along >= 0f && along <= len) return false;
            }
            else if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(m + dir * tc, u);
                    if (tc >= 0f && along >= 0f && along <= len)
                    {
                        t = tc;
                        var p = origin + dir * tc;
                        normal = Vector3.Normalize(p - (a + u * along));
                        found = true;
                    }
                }
            }
        }
        // Sphere alone would reject only the end that holds the origin. With ends at y = 0 and 4
        // and radius 1, a ray going up from y = -0.5 would wrongly hit the far end at 3.5.
        if (Vector3.DistanceSquared(origin, a) <= radius * radius || Vector3.DistanceSquared(origin, b) <= radius * radius) return false;
        foreach (var end in (ReadOnlySpan<Vector3>)[a, b])
        {
            if (Sphere(origin, dir, end, radius, out float ts) && ts < t)
            {
                t = ts;
                var p = origin + dir * ts;
                var n = p - end;
                // With radius 0 the hit lies on the end itself and gives no direction to
                // normalize.
                normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Möller–Trumbore, both faces; t along the (possibly scaled) direction.</summary>
    public static bool Triangle(Vector3 origin, Vector3 dir, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray is parallel to the plane or the triangle has no area; dividing by det
        // would be meaningless.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    public static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
