namespace Kobalen.Engine;

/// <summary>Registers the physics components and their serialised fields, so templates and scenes can carry them.</summary>
internal static class PhysicsComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<BoxCollider>(nameof(BoxCollider), () => new BoxCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("center", c => c.center, (c, v) => c.center = v)
            .Field("size", c => c.size, (c, v) => c.size = v);
        ComponentTypes.Register<SphereCollider>(nameof(SphereCollider), () => new SphereCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("center", c => c.center, (c, v) => c.center = v)
            .Field("radius", c => c.radius, (c, v) => c.radius = v);
        Capsule(ComponentTypes.Register<CapsuleCollider>(nameof(CapsuleCollider), () => new CapsuleCollider()))
            .Field("direction", c => c.direction, (c, v) => c.direction = v);
        Capsule(ComponentTypes.Register<CharacterController>(nameof(CharacterController), () => new CharacterController()));
        ComponentTypes.Register<MeshCollider>(nameof(MeshCollider), () => new MeshCollider())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("sharedMesh", c => c.sharedMesh, (c, v) => c.sharedMesh = v);
        ComponentTypes.Register<Rigidbody>(nameof(Rigidbody), () => new Rigidbody())
            .Field("isKinematic", r => r.isKinematic, (r, v) => r.isKinematic = v)
            .Field("useGravity", r => r.useGravity, (r, v) => r.useGravity = v)
            .Field("constraints", r => r.constraints, (r, v) => r.constraints = v)
            .Field("mass", r => r.mass, (r, v) => r.mass = v);
        ComponentTypes.Register<BoxCollider2D>(nameof(BoxCollider2D), () => new BoxCollider2D())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("offset", c => c.offset, (c, v) => c.offset = v)
            .Field("size", c => c.size, (c, v) => c.size = v);
        ComponentTypes.Register<CircleCollider2D>(nameof(CircleCollider2D), () => new CircleCollider2D())
            .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
            .Field("offset", c => c.offset, (c, v) => c.offset = v)
            .Field("radius", c => c.radius, (c, v) => c.radius = v);
    }

    private static ComponentTypeBuilder<T> Capsule<T>(ComponentTypeBuilder<T> type) where T : CapsuleCollider => type
        .Field("isTrigger", c => c.isTrigger, (c, v) => c.isTrigger = v)
        .Field("center", c => c.center, (c, v) => c.center = v)
        .Field("radius", c => c.radius, (c, v) => c.radius = v)
        .Field("height", c => c.height, (c, v) => c.height = v);
}
