using System.Numerics;

namespace Kobalen.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that code moves with <see cref="Move"/>: step by step it is pushed out of the solid
/// (non-trigger) colliders it runs into. It counts as a body for trigger contacts.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    private const float Gravity = 9.81f;
    private readonly List<int> _near = new();
    private float _fallSpeed;

    public CharacterController()
    {
        height = 2f;
        radius = 0.5f;
        center = new Vector3(0f, 1f, 0f);
    }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Where the last move took it, per second of that frame.</summary>
    public Vector3 velocity { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>
    /// Moves by motion in steps of at most half the radius, each followed by the push out of solid colliders,
    /// so that a long move cannot pass through a thin wall.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = transform.position;
        var flags = CollisionFlags.None;
        float stepLength = MathF.Max(0.01f, radius * 0.5f);
        int steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / stepLength), 1, 256);
        for (int step = 0; step < steps; step++)
        {
            transform.position += motion / steps;
            flags |= PushOut();
        }
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (transform.position - start) / dt : Vector3.Zero;
        return flags;
    }

    private CollisionFlags PushOut()
    {
        var flags = CollisionFlags.None;
        var set = PhysicsWorld.Colliders;
        for (int round = 0; round < 3; round++)
        {
            set.Sync();
            Refresh();
            _near.Clear();
            set.Tree.Overlap(WorldBounds, _near);
            var push = Vector3.Zero;
            foreach (int i in _near)
            {
                var other = set.Items[i];
                if (ReferenceEquals(other, this) || other.isTrigger || other.IsDestroyed) continue;
                push += PushOutOf(other);
            }
            if (push.LengthSquared() < 1e-10f) break;
            float len = push.Length();
            if (push.Y > 0.7f * len) flags |= CollisionFlags.Below;
            else if (push.Y < -0.7f * len) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            transform.position += push;
        }
        return flags;
    }

    /// <summary>Moves at a horizontal speed (per second) for this frame, falling while nothing is below.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        _fallSpeed = isGrounded ? 0f : _fallSpeed + Gravity * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt - Vector3.UnitY * (_fallSpeed * dt + 0.01f));
        return isGrounded;
    }

    /// <summary>How far to move so that the capsule no longer sinks into another volume.</summary>
    private Vector3 PushOutOf(Collider other)
    {
        var s = Shape;
        var p = (s.A + s.B) * 0.5f;
        var q = other.Shape.ClosestPoint(p);
        for (int i = 0; i < 8; i++)
        {
            p = ConvexShape.ClosestOnSegment(s.A, s.B, q);
            q = other.Shape.ClosestPoint(p);
        }
        var d = p - q;
        float dist = d.Length();
        if (dist >= s.Radius || dist < 1e-6f) return Vector3.Zero;
        return d / dist * (s.Radius - dist);
    }
}
