/*
 * Describes each rendering component to ComponentTypes as a type name, a factory and a list of
 * named getter and setter pairs. Register runs one fluent chain per component, and every Field
 * call takes the stored name, how to read the value and how to write it back. Types derived from
 * Renderer first pass through the Renderer helper, which appends the shared fields and hands the
 * same kind of builder back so that a type's own fields can follow. Nothing is kept here: the
 * results live in ComponentTypes, and state that a chain leaves out is not carried by these
 * fields.
 */
namespace Kobalen.Engine;

/// <summary>Registers the rendering components and their serialised fields, so templates and scenes can carry them.</summary>
internal static class RenderingComponentTypes
{
    /// <summary>
    /// Creates no components itself; the factories and accessors are only handed over as delegates.
    /// A new serialised property needs its own Field entry in the matching chain.
    /// </summary>
    public static void Register()
    {
        // The type name comes from nameof, so renaming the class changes the registered name.
        // Field names are string literals, so renaming a property leaves its stored name as it
        // was.
        ComponentTypes.Register<Camera>(nameof(Camera), () => new Camera())
            .Field("orthographic", c => c.orthographic, (c, v) => c.orthographic = v)
            .Field("fieldOfView", c => c.fieldOfView, (c, v) => c.fieldOfView = v)
            .Field("orthographicSize", c => c.orthographicSize, (c, v) => c.orthographicSize = v)
            .Field("nearClipPlane", c => c.nearClipPlane, (c, v) => c.nearClipPlane = v)
            .Field("farClipPlane", c => c.farClipPlane, (c, v) => c.farClipPlane = v)
            .Field("clearFlags", c => c.clearFlags, (c, v) => c.clearFlags = v)
            .Field("backgroundColor", c => c.backgroundColor, (c, v) => c.backgroundColor = v)
            .Field("cullingMask", c => c.cullingMask, (c, v) => c.cullingMask = v)
            .Field("depth", c => c.depth, (c, v) => c.depth = v)
            .Field("rect", c => c.rect, (c, v) => c.rect = v)
            .Field("allowHDR", c => c.allowHDR, (c, v) => c.allowHDR = v)
            .Field("allowMSAA", c => c.allowMSAA, (c, v) => c.allowMSAA = v);

        // The sharedMesh entry is not symmetric: it reads assignedMesh but writes through
        // sharedMesh. Check both members before changing either accessor.
        ComponentTypes.Register<MeshFilter>(nameof(MeshFilter), () => new MeshFilter())
            .Field("sharedMesh", f => f.assignedMesh, (f, v) => f.sharedMesh = v)
            .Field("primitive", f => f.primitive, (f, v) => f.primitive = v);
        // The builder returned by the helper is dropped because this type adds no fields of its
        // own. The helper turns null materials into an empty array and a null layer name into
        // "Default". The layer is stored by name, and its order is worked out from the current
        // table: with Background, Default, UI the values are -1, 0 and 1.
        Renderer<MeshRenderer>(ComponentTypes.Register<MeshRenderer>(nameof(MeshRenderer), () => new MeshRenderer()));
        // Null bones become an empty array because GetSkinMatrices and BakeMesh read bones.Length
        // unchecked. Null entries inside the array are allowed and yield an identity matrix.
        // customBounds is not registered, so a newly built renderer uses the mesh's own bounds
        // until code sets it.
        Renderer<SkinnedMeshRenderer>(ComponentTypes.Register<SkinnedMeshRenderer>(nameof(SkinnedMeshRenderer), () => new SkinnedMeshRenderer()))
            .Field("sharedMesh", r => r.sharedMesh, (r, v) => r.sharedMesh = v)
            .Field("bones", r => r.bones, (r, v) => r.bones = v ?? [])
            .Field("rootBone", r => r.rootBone, (r, v) => r.rootBone = v)
            .Field("updateWhenOffscreen", r => r.updateWhenOffscreen, (r, v) => r.updateWhenOffscreen = v);
        // The quad's size is not stored but derived from the sprite: a 100 by 50 rectangle at 100
        // pixels per unit gives 1 by 0.5, and a pivot of (0.5, 0.5) places its corner at (-0.5,
        // -0.25).
        Renderer<SpriteRenderer>(ComponentTypes.Register<SpriteRenderer>(nameof(SpriteRenderer), () => new SpriteRenderer()))
            .Field("sprite", r => r.sprite, (r, v) => r.sprite = v)
            .Field("color", r => r.color, (r, v) => r.color = v)
            .Field("flipX", r => r.flipX, (r, v) => r.flipX = v)
            .Field("flipY", r => r.flipY, (r, v) => r.flipY = v);
        // Points travel as one array, read through Positions and written with SetPositions; null
        // is replaced so that SetPositions receives an empty array.
        Renderer<LineRenderer>(ComponentTypes.Register<LineRenderer>(nameof(LineRenderer), () => new LineRenderer()))
            .Field("useWorldSpace", r => r.useWorldSpace, (r, v) => r.useWorldSpace = v)
            .Field("loop", r => r.loop, (r, v) => r.loop = v)
            .Field("startWidth", r => r.startWidth, (r, v) => r.startWidth = v)
            .Field("endWidth", r => r.endWidth, (r, v) => r.endWidth = v)
            .Field("startColor", r => r.startColor, (r, v) => r.startColor = v)
            .Field("endColor", r => r.endColor, (r, v) => r.endColor = v)
            .Field("positions", r => Positions(r), (r, v) => r.SetPositions(v ?? []));

        ComponentTypes.Register<Light>(nameof(Light), () => new Light())
            .Field("type", l => l.type, (l, v) => l.type = v)
            .Field("color", l => l.color, (l, v) => l.color = v)
            .Field("intensity", l => l.intensity, (l, v) => l.intensity = v)
            .Field("bounceIntensity", l => l.bounceIntensity, (l, v) => l.bounceIntensity = v)
            .Field("range", l => l.range, (l, v) => l.range = v)
            .Field("spotAngle", l => l.spotAngle, (l, v) => l.spotAngle = v)
            .Field("shadows", l => l.shadows, (l, v) => l.shadows = v)
            .Field("shadowStrength", l => l.shadowStrength, (l, v) => l.shadowStrength = v)
            .Field("cullingMask", l => l.cullingMask, (l, v) => l.cullingMask = v);

        ComponentTypes.Register<Skybox>(nameof(Skybox), () => new Skybox())
            .Field("material", s => s.material, (s, v) => s.material = v);
        // Has no fields, but still needs registering so that its name leads to a factory.
        ComponentTypes.Register<FlareLayer>(nameof(FlareLayer), () => new FlareLayer());

        ComponentTypes.Register<Projector>(nameof(Projector), () => new Projector())
            .Field("orthographic", p => p.orthographic, (p, v) => p.orthographic = v)
            .Field("orthographicSize", p => p.orthographicSize, (p, v) => p.orthographicSize = v)
            .Field("fieldOfView", p => p.fieldOfView, (p, v) => p.fieldOfView = v)
            .Field("aspectRatio", p => p.aspectRatio, (p, v) => p.aspectRatio = v)
            .Field("nearClipPlane", p => p.nearClipPlane, (p, v) => p.nearClipPlane = v)
            .Field("farClipPlane", p => p.farClipPlane, (p, v) => p.farClipPlane = v)
            .Field("ignoreLayers", p => p.ignoreLayers, (p, v) => p.ignoreLayers = v)
            .Field("material", p => p.material, (p, v) => p.material = v);

        // colorOverLifetime is nullable, so null is stored as Color.clear and Color.clear is read
        // back as null. That colour therefore serves as the marker for "not set" and cannot be
        // carried as a value of its own.
        ComponentTypes.Register<ParticleSystem>(nameof(ParticleSystem), () => new ParticleSystem())
            .Field("duration", p => p.duration, (p, v) => p.duration = v)
            .Field("loop", p => p.loop, (p, v) => p.loop = v)
            .Field("playOnAwake", p => p.playOnAwake, (p, v) => p.playOnAwake = v)
            .Field("startDelay", p => p.startDelay, (p, v) => p.startDelay = v)
            .Field("startLifetime", p => p.startLifetime, (p, v) => p.startLifetime = v)
            .Field("startSpeed", p => p.startSpeed, (p, v) => p.startSpeed = v)
            .Field("startSize", p => p.startSize, (p, v) => p.startSize = v)
            .Field("startColor", p => p.startColor, (p, v) => p.startColor = v)
            .Field("maxParticles", p => p.maxParticles, (p, v) => p.maxParticles = v)
            .Field("emissionRate", p => p.emissionRate, (p, v) => p.emissionRate = v)
            .Field("simulationSpeed", p => p.simulationSpeed, (p, v) => p.simulationSpeed = v)
            .Field("useUnscaledTime", p => p.useUnscaledTime, (p, v) => p.useUnscaledTime = v)
            .Field("shapeAngle", p => p.shapeAngle, (p, v) => p.shapeAngle = v)
            .Field("shapeRadius", p => p.shapeRadius, (p, v) => p.shapeRadius = v)
            .Field("gravityModifier", p => p.gravityModifier, (p, v) => p.gravityModifier = v)
            .Field("simulationSpace", p => p.simulationSpace, (p, v) => p.simulationSpace = v)
            .Field("sizeOverLifetime", p => p.sizeOverLifetime, (p, v) => p.sizeOverLifetime = v)
            .Field("colorOverLifetime", p => p.colorOverLifetime ?? Color.clear, (p, v) => p.colorOverLifetime = v == Color.clear ? null : v)
            .Field("randomSeed", p => p.randomSeed, (p, v) => p.randomSeed = v);
        Renderer<ParticleSystemRenderer>(ComponentTypes.Register<ParticleSystemRenderer>(nameof(ParticleSystemRenderer), () => new ParticleSystemRenderer()));
        // Only settings are registered, not the recorded points, their birth times or the clock. A
        // newly built trail starts empty and gains its first point in the first LateUpdate that
        // runs while emitting.
        Renderer<TrailRenderer>(ComponentTypes.Register<TrailRenderer>(nameof(TrailRenderer), () => new TrailRenderer()))
            .Field("time", r => r.time, (r, v) => r.time = v)
            .Field("startWidth", r => r.startWidth, (r, v) => r.startWidth = v)
            .Field("endWidth", r => r.endWidth, (r, v) => r.endWidth = v)
            .Field("startColor", r => r.startColor, (r, v) => r.startColor = v)
            .Field("endColor", r => r.endColor, (r, v) => r.endColor = v)
            .Field("minVertexDistance", r => r.minVertexDistance, (r, v) => r.minVertexDistance = v)
            .Field("emitting", r => r.emitting, (r, v) => r.emitting = v);
    }

    /// <summary>The fields every renderer has.</summary>
    private static ComponentTypeBuilder<T> Renderer<T>(ComponentTypeBuilder<T> builder) where T : Renderer =>
        builder
            .Field("sharedMaterials", r => r.sharedMaterials, (r, v) => r.sharedMaterials = v ?? [])
            .Field("sortingLayerName", r => r.sortingLayerName, (r, v) => r.sortingLayerName = v ?? SortingLayer.DefaultName)
            .Field("sortingOrder", r => r.sortingOrder, (r, v) => r.sortingOrder = v);

    /// <summary>
    /// Gives the getter a new array on each call, so changing the result does not move the line's
    /// points.
    /// </summary>
    private static System.Numerics.Vector3[] Positions(LineRenderer r)
    {
        // Sized before the call because GetPositions fills a buffer the caller supplies; three
        // points need a length of 3, and a line without points gives an empty array.
        var positions = new System.Numerics.Vector3[r.positionCount];
        r.GetPositions(positions);
        return positions;
    }
}
