using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A volume that rays hit and that takes part in trigger contacts while it is switched on and its object is
/// active. Its world pose follows its transform; the broad phase refreshes itself when any transform moved.
/// </summary>
public abstract class Collider : PhysicsVolume
{
    private bool _isTrigger;

    /// <summary>A trigger reports contacts and still takes rays (unless <see cref="Physics.queriesHitTriggers"/> is off).</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The rigidbody on this object or its nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>(true);

    internal ConvexShape Shape;

    private protected override Bounds Measure()
    {
        Shape = MakeShape();
        return ComputeBounds();
    }

    private protected override void SyncSet() => PhysicsWorld.Colliders.Sync();

    /// <summary>This collider alone: a ray against its volume.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        BringUpToDate();
        hitInfo = default;
        if (!HitShape(ray.origin, ray.direction, maxDistance, out float t, out var normal)) return false;
        hitInfo = new RaycastHit { point = ray.GetPoint(t), normal = normal, distance = t, collider = this };
        return true;
    }

    /// <summary>The point of the volume nearest to a position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        BringUpToDate();
        return Shape.ClosestPoint(position);
    }

    /// <summary>Hits within maxDistance along a ray of unit direction; t is the distance.</summary>
    internal abstract bool HitShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal);

    private protected abstract ConvexShape MakeShape();

    private protected virtual Bounds ComputeBounds()
    {
        var s = Shape;
        if (!s.IsBox)
        {
            var r = new Vector3(s.Radius);
            var b = new Bounds();
            b.SetMinMax(Vector3.Min(s.A, s.B) - r, Vector3.Max(s.A, s.B) + r);
            return b;
        }
        var extent = Abs(s.AxisX) * s.Half.X + Abs(s.AxisY) * s.Half.Y + Abs(s.AxisZ) * s.Half.Z;
        return new Bounds(s.A, extent * 2f);
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>The largest absolute scale of the world matrix's axes, for radii.</summary>
    private protected float MaxScale(int skipAxis = -1)
    {
        float x = skipAxis == 0 ? 0f : Vector3.TransformNormal(Vector3.UnitX, World).Length();
        float y = skipAxis == 1 ? 0f : Vector3.TransformNormal(Vector3.UnitY, World).Length();
        float z = skipAxis == 2 ? 0f : Vector3.TransformNormal(Vector3.UnitZ, World).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>Runs a ray in this collider's local space: the same t, since the direction is not renormalised.</summary>
    private protected void ToLocal(Vector3 origin, Vector3 dir, out Vector3 localOrigin, out Vector3 localDir)
    {
        localOrigin = Vector3.Transform(origin, Inverse);
        localDir = Vector3.TransformNormal(dir, Inverse);
    }

    /// <summary>A local normal in world space (through the inverse transpose), of unit length.</summary>
    private protected Vector3 NormalToWorld(Vector3 localNormal)
    {
        var n = new Vector3(
            localNormal.X * Inverse.M11 + localNormal.Y * Inverse.M12 + localNormal.Z * Inverse.M13,
            localNormal.X * Inverse.M21 + localNormal.Y * Inverse.M22 + localNormal.Z * Inverse.M23,
            localNormal.X * Inverse.M31 + localNormal.Y * Inverse.M32 + localNormal.Z * Inverse.M33);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : localNormal;
    }

    protected override void OnEnable() => PhysicsWorld.Colliders.Add(this);

    protected override void OnDisable() => PhysicsWorld.Colliders.Remove(this);

    /// <summary>Size or shape changed: the broad phase refreshes before the next query.</summary>
    private protected static void ShapeChanged() => PhysicsWorld.Colliders.MarkDirty();
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override ConvexShape MakeShape() => ConvexShape.Box(World, _center, _size);

    internal override bool HitShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        ToLocal(origin, dir, out var o, out var d);
        var half = Vector3.Abs(_size) * 0.5f;
        normal = default;
        if (!RayMath.Box(o, d, _center - half, _center + half, out t, out int axis, out float sign) || t > maxDistance) return false;
        var local = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
        normal = NormalToWorld(local);
        return true;
    }
}

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override ConvexShape MakeShape()
    {
        var c = Vector3.Transform(_center, World);
        return ConvexShape.Rounded(c, c, MathF.Abs(_radius) * MaxScale());
    }

    internal override bool HitShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        normal = default;
        if (!RayMath.Sphere(origin, dir, Shape.A, Shape.Radius, out t) || t > maxDistance) return false;
        normal = Vector3.Normalize(origin + dir * t - Shape.A);
        return true;
    }
}

/// <summary>
/// A capsule along one local axis (<see cref="direction"/> 0 x, 1 y, 2 z) of total <see cref="height"/>, caps
/// included, and <see cref="radius"/>.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    private protected override ConvexShape MakeShape()
    {
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var worldAxis = Vector3.TransformNormal(axis, World);
        float axisScale = worldAxis.Length();
        float r = MathF.Abs(_radius) * MaxScale(_direction);
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * axisScale * 0.5f - r);
        var c = Vector3.Transform(_center, World);
        var u = axisScale > 1e-6f ? worldAxis / axisScale : axis;
        return ConvexShape.Rounded(c - u * halfSegment, c + u * halfSegment, r);
    }

    internal override bool HitShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal) =>
        RayMath.Capsule(origin, dir, Shape.A, Shape.B, Shape.Radius, out t, out normal) && t <= maxDistance;
}

/// <summary>
/// The triangles of a mesh (the object's mesh filter's when none is set). Rays hit both faces; trigger
/// contacts use the mesh's box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? sharedMesh
    {
        get => _mesh ?? GetComponent<MeshFilter>()?.sharedMesh;
        set { _mesh = value; ShapeChanged(); }
    }

    private protected override ConvexShape MakeShape()
    {
        var b = sharedMesh?.bounds ?? default;
        return ConvexShape.Box(World, b.center, b.size);
    }

    internal override bool HitShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var mesh = sharedMesh;
        if (mesh is null) return false;
        ToLocal(origin, dir, out var o, out var d);
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        int best = -1;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (RayMath.Triangle(o, d, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], out float ti) && ti < t)
            {
                t = ti;
                best = i;
            }
        }
        if (best < 0 || t > maxDistance) return false;
        var n = Vector3.Cross(vertices[triangles[best + 1]] - vertices[triangles[best]], vertices[triangles[best + 2]] - vertices[triangles[best]]);
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = NormalToWorld(n);
        return true;
    }
}
