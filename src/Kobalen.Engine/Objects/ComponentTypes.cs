using System.Numerics;

namespace Kobalen.Engine;

/// <summary>One serialised field of a component type: its name, value type and accessors.</summary>
public sealed class ComponentField
{
    internal ComponentField(string name, Type valueType, Func<Component, object?> get, Action<Component, object?> set)
    {
        Name = name;
        ValueType = valueType;
        Get = get;
        Set = set;
    }

    /// <summary>The field's name in templates and scenes.</summary>
    public string Name { get; }

    /// <summary>Declared type of the value: numbers, strings, bools, vectors, colours, enums, arrays and lists,
    /// engine objects (references), or other types the serialiser knows.</summary>
    public Type ValueType { get; }

    public Func<Component, object?> Get { get; }

    public Action<Component, object?> Set { get; }
}

/// <summary>A registered component type: its name, how to make one and its serialised fields.</summary>
public sealed class ComponentType
{
    private readonly List<ComponentField> _fields = new();
    private readonly Func<Component> _create;

    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        _create = create;
    }

    /// <summary>The name templates and scenes use for the type.</summary>
    public string Name { get; }

    public Type Type { get; }

    /// <summary>The serialised fields, in registration order.</summary>
    public IReadOnlyList<ComponentField> Fields => _fields;

    public Component Create() => _create();

    public ComponentField? FindField(string name)
    {
        foreach (var f in _fields)
            if (f.Name == name) return f;
        return null;
    }

    internal void Add(ComponentField field)
    {
        if (FindField(field.Name) is not null)
            throw new InvalidOperationException($"{Name} already has a field named {field.Name}.");
        _fields.Add(field);
    }
}

/// <summary>Adds the fields of a component type being registered.</summary>
public sealed class ComponentTypeBuilder<T> where T : Component
{
    internal ComponentTypeBuilder(ComponentType type) => Type = type;

    public ComponentType Type { get; }

    /// <summary>Declares a serialised field with a getter and a setter.</summary>
    public ComponentTypeBuilder<T> Field<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        Type.Add(new ComponentField(name, typeof(TValue), c => get((T)c), (c, v) => set((T)c, (TValue)v!)));
        return this;
    }
}

/// <summary>
/// The registry of component types by name. Templates, scenes and Instantiate build and copy only what is
/// registered here: content is downloaded, so no type or field is ever looked up by name through reflection.
/// Registered at start-up by each assembly that defines components.
/// </summary>
public static class ComponentTypes
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<string, ComponentType> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ComponentType> s_byType = new();
    private static readonly HashSet<Type> s_warned = new();

    static ComponentTypes()
    {
        Register<Transform>(nameof(Transform), () => new Transform())
            .Field("localPosition", t => t.localPosition, (t, v) => t.localPosition = v)
            .Field("localRotation", t => t.localRotation, (t, v) => t.localRotation = v)
            .Field("localScale", t => t.localScale, (t, v) => t.localScale = v);
        Register<RectTransform>(nameof(RectTransform), () => new RectTransform())
            .Field("localRotation", t => t.localRotation, (t, v) => t.localRotation = v)
            .Field("localScale", t => t.localScale, (t, v) => t.localScale = v)
            .Field("anchorMin", t => t.anchorMin, (t, v) => t.anchorMin = v)
            .Field("anchorMax", t => t.anchorMax, (t, v) => t.anchorMax = v)
            .Field("pivot", t => t.pivot, (t, v) => t.pivot = v)
            .Field("anchoredPosition3D", t => t.anchoredPosition3D, (t, v) => t.anchoredPosition3D = v)
            .Field("sizeDelta", t => t.sizeDelta, (t, v) => t.sizeDelta = v);
        Register<Animation>(nameof(Animation), () => new Animation())
            .Field("wrapMode", a => a.wrapMode, (a, v) => a.wrapMode = v)
            .Field("clips", a => a.Select(s => s.clip).ToArray(), (a, v) => { foreach (var c in v ?? []) if (c is not null) a.AddClip(c, c.name); })
            .Field("clip", a => a.clip, (a, v) => a.clip = v)
            .Field("playAutomatically", a => a.playAutomatically, (a, v) => a.playAutomatically = v);
        Register<AudioSource>(nameof(AudioSource), () => new AudioSource())
            .Field("clip", a => a.clip, (a, v) => a.clip = v)
            .Field("volume", a => a.volume, (a, v) => a.volume = v)
            .Field("pitch", a => a.pitch, (a, v) => a.pitch = v)
            .Field("loop", a => a.loop, (a, v) => a.loop = v)
            .Field("playOnAwake", a => a.playOnAwake, (a, v) => a.playOnAwake = v)
            .Field("spatialBlend", a => a.spatialBlend, (a, v) => a.spatialBlend = v)
            .Field("minDistance", a => a.minDistance, (a, v) => a.minDistance = v)
            .Field("maxDistance", a => a.maxDistance, (a, v) => a.maxDistance = v)
            .Field("rolloffMode", a => a.rolloffMode, (a, v) => a.rolloffMode = v);
        Register<AudioListener>(nameof(AudioListener), () => new AudioListener());
        Register<Animator>(nameof(Animator), () => new Animator())
            .Field("runtimeAnimatorController", a => a.runtimeAnimatorController, (a, v) => a.runtimeAnimatorController = v)
            .Field("speed", a => a.speed, (a, v) => a.speed = v);
        RenderingComponentTypes.Register();
        PhysicsComponentTypes.Register();
        UI.UIComponentTypes.Register();
    }

    /// <summary>
    /// Registers T under name with a factory; declare its fields on the returned builder. Registering the
    /// same type again replaces the earlier entry. A behaviour's enabled flag is always copied and needs no field.
    /// </summary>
    public static ComponentTypeBuilder<T> Register<T>(string name, Func<T> create) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var type = new ComponentType(name, typeof(T), create);
        lock (s_gate)
        {
            if (s_byName.TryGetValue(name, out var existing) && existing.Type != typeof(T))
                throw new InvalidOperationException($"The component name {name} is already taken by {existing.Type.FullName}.");
            if (s_byType.TryGetValue(typeof(T), out var old)) s_byName.Remove(old.Name);
            s_byName[name] = type;
            s_byType[typeof(T)] = type;
        }
        return new ComponentTypeBuilder<T>(type);
    }

    /// <summary>The registered type of that name, or null.</summary>
    public static ComponentType? Find(string name)
    {
        lock (s_gate) return s_byName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The registration of a component class, or null.</summary>
    public static ComponentType? Of(Type type)
    {
        lock (s_gate) return s_byType.TryGetValue(type, out var t) ? t : null;
    }

    /// <summary>A new, unattached component of a known class: its registered factory, else its parameterless constructor.</summary>
    internal static Component Create(Type type)
    {
        var registered = Of(type);
        if (registered is not null) return registered.Create();
        return (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"{type.Name} could not be created."));
    }

    /// <summary>Logs once per type that a component is copied without its field values.</summary>
    internal static void WarnUnregistered(Type type)
    {
        lock (s_gate)
            if (!s_warned.Add(type)) return;
        Debug.LogWarning($"Component type {type.FullName} is not registered; copies get no field values.");
    }
}
