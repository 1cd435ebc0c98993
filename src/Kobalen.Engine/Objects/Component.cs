/*
 * Gives a component the lookup, tag and naming calls of its game object by forwarding each one, so
 * the search rules live in GameObject alone. GameObject sets the back reference while attaching,
 * before any activation callback runs; until then, as in a constructor, only name tolerates the
 * missing object and the other members throw.
 */
namespace Kobalen.Engine;

/// <summary>A part of a game object. Components are made by AddComponent, never attached by hand.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>
    /// Read afresh on each call because adding a RectTransform replaces the object's transform; a
    /// cached plain Transform would lose its gameObject.
    /// </summary>
    public Transform transform => gameObject.transform;

    public override string name
    {
        // The null test is by reference, so a destroyed game object still yields its name, and
        // ToString works on an unattached component.
        get => gameObject?.name ?? string.Empty;
        set { if (gameObject is not null) gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);

    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);

    /// <summary>
    /// The search starts at this component's own object, and yields null at once if that is
    /// inactive and includeInactive is false.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type) => gameObject.GetComponentInChildren(type);

    public Component? GetComponentInChildren(Type type, bool includeInactive) =>
        gameObject.GetComponentInChildren(type, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        gameObject.GetComponentsInChildren(type, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>
    /// Destroyed components don't count as present, so calling this just after Destroy adds a new
    /// one.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component, new() => gameObject.GetOrAddComponent<T>();
}
