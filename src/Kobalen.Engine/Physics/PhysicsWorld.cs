using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// The process-wide physics state: the switched-on colliders with their broad phase, and the trigger contacts
/// of the last fixed step. The loop runs <see cref="StepTriggers"/> after the FixedUpdate of every fixed step.
/// </summary>
internal static class PhysicsWorld
{
    static PhysicsWorld() => StaticRegistries.Register(Reset);

    private static HashSet<(Collider, Collider)> s_contacts = new();
    private static HashSet<(Collider, Collider)> s_previous = new();
    private static readonly List<int> s_candidates = new();
    private static readonly List<ITriggerHandler> s_handlers = new();

    public static ColliderSet<Collider> Colliders { get; } = new();

    public static ColliderSet<Collider2D> Colliders2D { get; } = new();

    public static void Reset()
    {
        Colliders.Clear();
        Colliders2D.Clear();
        s_contacts.Clear();
        s_previous.Clear();
    }

    /// <summary>
    /// Finds the overlapping pairs in which one collider belongs to a body (a rigidbody or a character
    /// controller) and at least one is a trigger, and reports enter, stay and exit for them.
    /// </summary>
    public static void StepTriggers()
    {
        Colliders.Sync();
        (s_previous, s_contacts) = (s_contacts, s_previous);
        s_contacts.Clear();
        var items = Colliders.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a.IsDestroyed) continue;
            var body = BodyOf(a);
            if (body is null) continue;
            s_candidates.Clear();
            Colliders.Tree.Overlap(a.WorldBounds, s_candidates);
            foreach (int j in s_candidates)
            {
                var b = items[j];
                if (ReferenceEquals(a, b) || b.IsDestroyed || !(a.isTrigger || b.isTrigger)) continue;
                if (BodyOf(b) is { } other && ReferenceEquals(other, body)) continue;
                if (!ConvexShape.Overlap(a.Shape, b.Shape)) continue;
                s_contacts.Add(Key(a, b));
            }
        }
        // Copies, because handlers may switch colliders on or off while they are told.
        foreach (var pair in s_contacts.ToArray())
            Dispatch(pair, s_previous.Contains(pair) ? Contact.Stay : Contact.Enter);
        foreach (var pair in s_previous.ToArray())
            if (!s_contacts.Contains(pair)) Dispatch(pair, Contact.Exit);
    }

    /// <summary>What makes a collider part of a moving body: its rigidbody, or itself as a character controller.</summary>
    private static Component? BodyOf(Collider c) => c is CharacterController ? c : c.attachedRigidbody;

    private static (Collider, Collider) Key(Collider a, Collider b) =>
        a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);

    private enum Contact { Enter, Stay, Exit }

    private static void Dispatch((Collider A, Collider B) pair, Contact contact)
    {
        Tell(pair.A, pair.B, contact);
        Tell(pair.B, pair.A, contact);
    }

    /// <summary>Tells the behaviours of the collider's object, and of its rigidbody's object when that is another.</summary>
    private static void Tell(Collider self, Collider other, Contact contact)
    {
        if (self.IsDestroyed) return;
        TellObject(self.gameObject, other, contact);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject)) TellObject(body.gameObject, other, contact);
    }

    private static void TellObject(GameObject go, Collider other, Contact contact)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        go.GetComponents(s_handlers);
        var handlers = s_handlers.ToArray();
        foreach (var handler in handlers)
        {
            if (handler is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                switch (contact)
                {
                    case Contact.Enter: handler.OnTriggerEnter(other); break;
                    case Contact.Stay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Nearest hit along a ray, for <see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, maxDistance)) return false;
        var visitor = new NearestVisitor(origin, direction, layerMask);
        Colliders.Tree.Raycast(origin, direction, maxDistance, ref visitor);
        if (visitor.Best is null) return false;
        hit = new RaycastHit
        {
            point = origin + direction * visitor.Distance,
            normal = visitor.Normal,
            distance = visitor.Distance,
            collider = visitor.Best,
        };
        return true;
    }

    /// <summary>Every hit along a ray into results (cleared first), nearest first.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (!Prepare(ref direction, maxDistance)) return;
        var visitor = new AllVisitor(origin, direction, layerMask, results);
        Colliders.Tree.Raycast(origin, direction, maxDistance, ref visitor);
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    private static bool Prepare(ref Vector3 direction, float maxDistance)
    {
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0f)) return false;
        direction = Vector3.Normalize(direction);
        Colliders.Sync();
        return true;
    }

    private static bool Accepts(Collider c, int layerMask) =>
        !c.IsDestroyed && (layerMask & (1 << c.gameObject.layer)) != 0 && (!c.isTrigger || Physics.queriesHitTriggers);

    private struct NearestVisitor(Vector3 origin, Vector3 direction, int layerMask) : IRayVisitor
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public float Visit(int item, float maxDistance)
        {
            var c = Colliders.Items[item];
            if (!Accepts(c, layerMask) || !c.HitShape(origin, direction, maxDistance, out float t, out var n) || t > maxDistance) return maxDistance;
            Best = c;
            Distance = t;
            Normal = n;
            return t;
        }
    }

    private readonly struct AllVisitor(Vector3 origin, Vector3 direction, int layerMask, List<RaycastHit> results) : IRayVisitor
    {
        public float Visit(int item, float maxDistance)
        {
            var c = Colliders.Items[item];
            if (Accepts(c, layerMask) && c.HitShape(origin, direction, maxDistance, out float t, out var n))
                results.Add(new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = c });
            return maxDistance;
        }
    }
}
