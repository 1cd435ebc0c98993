/*
 * Answers 2-D line, ray and point queries in two stages: the tree of the shared 2-D collider set
 * proposes candidates by their boxes, then each collider tests its exact shape in its own local
 * space. Raycast turns into a Linecast, whose visitor keeps the nearest hit. Queries sync the set
 * first, because the tree's item numbers index its list.
 */
using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Line and point queries against the switched-on 2-D colliders, with the same layer masks as <see cref="Physics"/>.</summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    private static readonly List<int> s_candidates = new();

    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>The first collider on the segment from start to end (z is ignored).</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var set = PhysicsWorld.Colliders2D;
        set.Sync();
        var visitor = new LineVisitor(start, end, layerMask);
        var dir = end - start;
        float length = dir.Length();
        // A zero-length line takes an arbitrary unit axis, which avoids dividing by zero.
        var dir3 = length > 1e-9f ? new Vector3(dir / length, 0f) : Vector3.UnitX;
        set.Tree.Raycast(new Vector3(start, 0f), dir3, length, ref visitor);
        return visitor.Best;
    }

    /// <summary>The first collider along a ray of the given length.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction.LengthSquared() < 1e-12f) return default;
        // Infinity times a zero component would give NaN, so an endless ray becomes 1e6 units
        // long; a hit 5 units away then has fraction 0.000005.
        float d = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        return Linecast(origin, origin + Vector2.Normalize(direction) * d, layerMask);
    }

    /// <summary>A collider whose volume holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var set = PhysicsWorld.Colliders2D;
        set.Sync();
        s_candidates.Clear();
        // Collider boxes span z -1 to 1, so a point box at z 0 can meet them.
        set.Tree.Overlap(new Bounds(new Vector3(point, 0f), Vector3.Zero), s_candidates);
        foreach (int i in s_candidates)
        {
            var c = set.Items[i];
            if (Accepts(c, layerMask) && c.Contains(c.ToLocal(point))) return c;
        }
        return null;
    }

    private static bool Accepts(Collider2D c, int layerMask) =>
        !c.IsDestroyed && (layerMask & (1 << c.gameObject.layer)) != 0 && (!c.isTrigger || queriesHitTriggers);

    private struct LineVisitor(Vector2 start, Vector2 end, int layerMask) : IRayVisitor
    {
        public RaycastHit2D Best;

        public float Visit(int item, float maxDistance)
        {
            var c = PhysicsWorld.Colliders2D.Items[item];
            if (!Accepts(c, layerMask)) return maxDistance;
            var a = c.ToLocal(start);
            var b = c.ToLocal(end);
            if (!c.HitSegment(a, b, out float fraction, out var n)) return maxDistance;
            float length = Vector2.Distance(start, end);
            // Affine transforms keep ratios along a line, so the local fraction also holds in
            // world space: 0.25 of a 10-unit line is 2.5 units.
            float distance = fraction * length;
            // On equal distances the earlier visited collider stays.
            if (Best.collider is not null && distance >= Best.distance) return maxDistance;
            Best = new RaycastHit2D
            {
                collider = c,
                fraction = fraction,
                distance = distance,
                point = start + (end - start) * fraction,
                normal = c.LocalNormalToWorld(n),
            };
            return distance;
        }
    }
}
