using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Where a 2-D line or ray met a 2-D collider; converts to false when it met none.</summary>
public struct RaycastHit2D
{
    public Vector2 point { get; set; }
    public Vector2 normal { get; set; }
    public float distance { get; set; }

    /// <summary>Share of the line (0 at its start, 1 at its end) at which the hit lies.</summary>
    public float fraction { get; set; }

    public Collider2D? collider { get; set; }

    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>
/// A flat volume in the x–y plane of its object (z is ignored), for the 2-D queries of <see cref="Physics2D"/>.
/// A line that starts inside it hits it at its start.
/// </summary>
public abstract class Collider2D : PhysicsVolume
{
    private Vector2 _offset;

    public Vector2 offset { get => _offset; set { _offset = value; PhysicsWorld.Colliders2D.MarkDirty(); } }

    public bool isTrigger { get; set; }

    private protected override Bounds Measure()
    {
        var b = LocalBox();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var corner in (ReadOnlySpan<Vector2>)[b.min, new Vector2(b.xMax, b.yMin), b.max, new Vector2(b.xMin, b.yMax)])
        {
            var w = Vector3.Transform(new Vector3(corner, 0f), World);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(new Vector3(min.X, min.Y, -1f), new Vector3(max.X, max.Y, 1f));
        return bounds;
    }

    private protected override void SyncSet() => PhysicsWorld.Colliders2D.Sync();

    /// <summary>Whether a world point lies inside the volume.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        BringUpToDate();
        return Contains(ToLocal(point));
    }

    internal Vector2 ToLocal(Vector2 world)
    {
        var l = Vector3.Transform(new Vector3(world, transform.position.Z), Inverse);
        return new Vector2(l.X, l.Y);
    }

    internal Vector2 LocalNormalToWorld(Vector2 n)
    {
        var w = new Vector2(n.X * Inverse.M11 + n.Y * Inverse.M12, n.X * Inverse.M21 + n.Y * Inverse.M22);
        return w.LengthSquared() > 1e-12f ? Vector2.Normalize(w) : n;
    }

    /// <summary>The box around the shape in the object's x–y plane.</summary>
    private protected abstract Rect LocalBox();

    internal abstract bool Contains(Vector2 local);

    /// <summary>Where the local segment a→b first meets the shape, as a share of the segment.</summary>
    internal abstract bool HitSegment(Vector2 a, Vector2 b, out float fraction, out Vector2 localNormal);

    protected override void OnEnable() => PhysicsWorld.Colliders2D.Add(this);

    protected override void OnDisable() => PhysicsWorld.Colliders2D.Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size { get => _size; set { _size = value; PhysicsWorld.Colliders2D.MarkDirty(); } }

    private protected override Rect LocalBox() => new(offset - Vector2.Abs(_size) * 0.5f, Vector2.Abs(_size));

    internal override bool Contains(Vector2 local)
    {
        var d = Vector2.Abs(local - offset);
        return d.X <= MathF.Abs(_size.X) * 0.5f && d.Y <= MathF.Abs(_size.Y) * 0.5f;
    }

    internal override bool HitSegment(Vector2 a, Vector2 b, out float fraction, out Vector2 localNormal)
    {
        localNormal = default;
        fraction = 0f;
        if (Contains(a))
        {
            localNormal = b == a ? Vector2.UnitY : -Vector2.Normalize(b - a);
            return true;
        }
        var box = LocalBox();
        var hit = RayMath.Box(new Vector3(a, 0f), new Vector3(b - a, 0f), new Vector3(box.min, -1f), new Vector3(box.max, 1f),
            out fraction, out int axis, out float sign);
        if (!hit || fraction > 1f || axis > 1) return false;
        localNormal = axis == 0 ? new Vector2(sign, 0f) : new Vector2(0f, sign);
        return true;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius { get => _radius; set { _radius = value; PhysicsWorld.Colliders2D.MarkDirty(); } }

    private protected override Rect LocalBox() => new(offset - new Vector2(MathF.Abs(_radius)), new Vector2(MathF.Abs(_radius) * 2f));

    internal override bool Contains(Vector2 local) => Vector2.DistanceSquared(local, offset) <= _radius * _radius;

    internal override bool HitSegment(Vector2 a, Vector2 b, out float fraction, out Vector2 localNormal)
    {
        fraction = 0f;
        localNormal = default;
        if (Contains(a))
        {
            localNormal = b == a ? Vector2.UnitY : -Vector2.Normalize(b - a);
            return true;
        }
        var d = b - a;
        var m = a - offset;
        float qa = d.LengthSquared(), qb = Vector2.Dot(m, d), qc = m.LengthSquared() - _radius * _radius;
        if (qa < 1e-12f) return false;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return false;
        fraction = (-qb - MathF.Sqrt(disc)) / qa;
        if (fraction < 0f || fraction > 1f) return false;
        localNormal = Vector2.Normalize(a + d * fraction - offset);
        return true;
    }
}
