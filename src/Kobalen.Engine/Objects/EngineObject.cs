using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Base of everything the engine owns: game objects, their components and assets. A destroyed object is dead at once:
/// it compares equal to null, converts to false and is skipped by every lookup, even though its callbacks and
/// its removal from the hierarchy happen at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    private static int s_lastInstanceId;
    private readonly int _instanceId = Interlocked.Decrement(ref s_lastInstanceId);
    private string? _name = string.Empty;
    private string? _namePrefix;
    private int _nameNumber;
    private volatile bool _destroyed;

    /// <summary>True from the moment Destroy is called on the object (or on its game object).</summary>
    internal bool IsDestroyed
    {
        get => _destroyed;
        set => _destroyed = value;
    }

    /// <summary>For a component, the name of its game object.</summary>
    public virtual string name
    {
        get => _name ??= string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_namePrefix}{_nameNumber}");
        set => _name = value ?? string.Empty;
    }

    /// <summary>Names the object prefix followed by number; the text is made when the name is first read.</summary>
    private protected void SetNumberedNameCore(string prefix, int number)
    {
        _namePrefix = prefix;
        _nameNumber = number;
        _name = null;
    }

    /// <summary>Marks for tools; scene code skips objects marked <see cref="HideFlags.HideAndDontSave"/> (61), the engine's own helpers.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>A negative number unique to this object for the whole run.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = !IsAlive(a), bDead = !IsAlive(b);
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Reference identity, so destroyed objects still work as dictionary keys.</summary>
    public override bool Equals(object? obj) => obj is null ? IsDestroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// Destroys a game object with its children, or one component, at the end of the frame (or after delay
    /// seconds of scaled time). The object is dead at once. An asset drops its data at once.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyImmediate(obj);

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        var go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!IsAlive(go)) return;
        SceneManager.MoveToKeptScene(go!.transform.root.gameObject);
    }

    /// <summary>A deep copy of original's object tree, named "X(Clone)", in the active scene at the original's pose.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, true, null, null);

    /// <summary>A deep copy under parent; its local pose is the original's (its world pose follows the parent).</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, false, null, null);

    /// <summary>A deep copy under parent; with instantiateInWorldSpace the copy keeps the original's world pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, instantiateInWorldSpace, null, null);

    /// <summary>A deep copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, true, position, rotation);

    /// <summary>A deep copy under parent, placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first live component of type T on an active object of the loaded scenes (kept objects included).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.AllObjects(includeInactive))
        {
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T on the objects of the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        foreach (var go in World.AllObjects(includeInactive))
        {
            go.GetComponents(buffer);
            results.AddRange(buffer);
        }
        return results.ToArray();
    }
}
