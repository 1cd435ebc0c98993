/*
 * Describes each component type to the ComponentTypes registry by a name, a factory for a fresh
 * instance, and a chain of fields, each with a name, a getter and a setter. Type names come from
 * nameof and so follow a rename of the class, while field names are plain strings that stay as
 * they are when a property is renamed. The capsule-shaped types share one helper for their common
 * fields.
 */
namespace Kobalen.Engine;

/// <summary>Registers the physics and navigation components and their serialised fields, so templates and scenes can carry them.</summary>
internal static class PhysicsComponentTypes
{
    public static void Register()
    {
        // A field that is never set keeps the value the factory's new instance starts with.
        ComponentTypes.Register<BoxCollider>(nameof(BoxCollider), () => new BoxCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("center", c => c.center, (c, v) => c.center = v)
            .Field("size", c => c.size, (c, v) => c.size = v);
        ComponentTypes.Register<SphereCollider>(nameof(SphereCollider), () => new SphereCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("center", c => c.center, (c, v) => c.center = v)
            .Field("radius", c => c.radius, (c, v) => c.radius = v);
        // The helper hands back the same typed chain, so direction can be added after the shared
        // fields.
        Capsule(ComponentTypes.Register<CapsuleCollider>(nameof(CapsuleCollider), () => new CapsuleCollider()))
            .Field("direction", c => c.direction, (c, v) => c.direction = v);
        // Gets the shared capsule fields without direction, so that property is not carried for
        // this type.
        Capsule(ComponentTypes.Register<CharacterController>(nameof(CharacterController), () => new CharacterController()));
        ComponentTypes.Register<MeshCollider>(nameof(MeshCollider), () => new MeshCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("sharedMesh", c => c.sharedMesh, (c, v) => c.sharedMesh = v);
        ComponentTypes.Register<Rigidbody>(nameof(Rigidbody), () => new Rigidbody())
            .Field("isKinematic", r => r.isKinematic, (r, v) => r.isKinematic = v)
            .Field("useGravity", r => r.useGravity, (r, v) => r.useGravity = v)
            .Field("constraints", r => r.constraints, (r, v) => r.constraints = v)
            .Field("mass", r => r.mass, (r, v) => r.mass = v);
        // Setting offset or size marks the 2-D collider set dirty, so the next query rebuilds its
        // tree; isTrigger needs no rebuild because queries read it directly.
        ComponentTypes.Register<BoxCollider2D>(nameof(BoxCollider2D), () => new BoxCollider2D())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("offset", c => c.offset, (c, v) => c.offset = v)
            .Field("size", c => c.size, (c, v) => c.size = v);
        // Radius and offset also mark the 2-D set dirty when they are set; without a stored radius
        // the circle keeps 0.5.
        ComponentTypes.Register<CircleCollider2D>(nameof(CircleCollider2D), () => new CircleCollider2D())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("offset", c => c.offset, (c, v) => c.offset = v)
            .Field("radius", c => c.radius, (c, v) => c.radius = v);

        // Null lists are replaced by empty ones, so loading through these setters never hands the
        // surface a null.
        ComponentTypes.Register<AI.NavMeshSurface>(nameof(AI.NavMeshSurface), () => new AI.NavMeshSurface())
            .Field("vertices", s => s.vertices, (s, v) => s.vertices = v ?? [])
            .Field("polygonSizes", s => s.polygonSizes, (s, v) => s.polygonSizes = v ?? [])
            .Field("indices", s => s.indices, (s, v) => s.indices = v ?? [])
            .Field("areas", s => s.areas, (s, v) => s.areas = v ?? []);
        ComponentTypes.Register<AI.NavMeshAgent>(nameof(AI.NavMeshAgent), () => new AI.NavMeshAgent())
            .Field("speed", a => a.speed, (a, v) => a.speed = v)
            .Field("acceleration", a => a.acceleration, (a, v) => a.acceleration = v)
            .Field("angularSpeed", a => a.angularSpeed, (a, v) => a.angularSpeed = v)
            .Field("stoppingDistance", a => a.stoppingDistance, (a, v) => a.stoppingDistance = v)
            .Field("radius", a => a.radius, (a, v) => a.radius = v)
            .Field("height", a => a.height, (a, v) => a.height = v)
            .Field("baseOffset", a => a.baseOffset, (a, v) => a.baseOffset = v);
        // The fields are registered whatever the value of shape, so size, radius and height are
        // all carried together.
        ComponentTypes.Register<AI.NavMeshObstacle>(nameof(AI.NavMeshObstacle), () => new AI.NavMeshObstacle())
            .Field("shape", o => o.shape, (o, v) => o.shape = v)
            .Field("center", o => o.center, (o, v) => o.center = v)
            .Field("size", o => o.size, (o, v) => o.size = v)
            .Field("radius", o => o.radius, (o, v) => o.radius = v)
            .Field("height", o => o.height, (o, v) => o.height = v)
            .Field("carving", o => o.carving, (o, v) => o.carving = v);
        ComponentTypes.Register<AI.NavMeshSource>(nameof(AI.NavMeshSource), () => new AI.NavMeshSource())
            .Field("walkable", s => s.walkable, (s, v) => s.walkable = v);
    }

    /// <summary>
    /// Adds the fields common to CapsuleCollider and its subclasses. Being generic over T, it
    /// returns a builder of the concrete type, which lets the caller go on with fields of that
    /// type; a field added here reaches both registrations that use it.
    /// </summary>
    private static ComponentTypeBuilder<T> Capsule<T>(ComponentTypeBuilder<T> type) where T : CapsuleCollider => type
        .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
        .Field("center", c => c.center, (c, v) => c.center = v)
        .Field("radius", c => c.radius, (c, v) => c.radius = v)
        .Field("height", c => c.height, (c, v) => c.height = v);
}
