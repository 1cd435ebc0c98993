namespace Kobalen.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// A new object starts active, at the root of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    internal readonly List<Component> Components = new();
    private string _tag = UntaggedTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, true) { }

    /// <summary>A new object with the given components added in order (a RectTransform replaces the transform).</summary>
    public GameObject(string name, params Type[] components) : this(name, true)
    {
        foreach (var type in components) AddComponent(type);
    }

    private GameObject(string name, bool atRootOfActiveScene)
    {
        this.name = name;
        transform = new Transform();
        AttachTransform(transform);
        if (atRootOfActiveScene)
        {
            SceneManager.AddRoot(SceneManager.ActiveSceneData, this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>An inactive object outside every scene, for the cloner to fill before it is placed.</summary>
    /// <summary>
    /// Names the object <paramref name="prefix"/> followed by <paramref name="number"/>, as "Item12". The text is
    /// made only when the name is read, so views that rename recycled objects on every scroll allocate nothing.
    /// </summary>
    public void SetNumberedName(string prefix, int number) => SetNumberedNameCore(prefix, number);

    internal static GameObject CreateDetached(string name) => new(name, false) { _activeSelf = false };

    public Transform transform { get; private set; }

    /// <summary>The object itself; lets code treat objects and components alike.</summary>
    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Render and ray-cast layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Debug.LogError($"A game object can only be in one layer. The layer needs to be in the range [0...31], not {value}.");
                return;
            }
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; only such objects receive callbacks.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene whose root list holds this object's root.</summary>
    public Scene scene => new(transform.root.gameObject.SceneData);

    /// <summary>Set on roots only: the scene listing them.</summary>
    internal SceneData? SceneData { get; set; }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>Activates or deactivates the object; the subtree gets Awake/OnEnable or OnDisable as it changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes activeInHierarchy from the parent and runs the callbacks of the subtree that changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        bool now = _activeSelf && (parent is null ? SceneData is not null : parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour b) continue;
            if (now) b.HandleActivated(); else b.HandleDeactivated(true);
            // A callback may have switched this object again; the nested call finished that work.
            if (_activeInHierarchy != now) return;
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    // ----- Components -----

    /// <summary>Adds a component. Awake (and OnEnable) run inside this call when the object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) return (T)(Component)RejectSecondTransform();
        return (T)Attach(new T());
    }

    /// <summary>Adds a component of a known type: a registered factory when there is one, else its parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform)) return RejectSecondTransform();
        return Attach(ComponentTypes.Create(type));
    }

    private Transform RejectSecondTransform()
    {
        Debug.LogError($"Can't add a second Transform to '{name}'.");
        return transform;
    }

    internal Component Attach(Component component)
    {
        if (component is Transform t)
        {
            // Only a RectTransform can take the place of a plain transform.
            if (t is RectTransform && transform is not RectTransform)
            {
                transform.MoveHierarchyTo(t);
                Components[0] = t;
                transform.gameObject = null!;
                transform = t;
                t.gameObject = this;
                return t;
            }
            Debug.LogError($"'{name}' already has a {transform.GetType().Name}.");
            return transform;
        }
        component.gameObject = this;
        Components.Add(component);
        if (component is Behaviour b && _activeInHierarchy) b.HandleActivated();
        return component;
    }

    private void AttachTransform(Transform t)
    {
        t.gameObject = this;
        Components.Add(t);
    }

    /// <summary>The first live component of type T (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (IsDestroyed) return null;
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The live components of the type (classes or interfaces), for callers that hold a type object.</summary>
    public Component[] GetComponents(Type type) => Array.FindAll(GetComponents<Component>(), type.IsInstanceOfType);

    /// <summary>Fills results (cleared first) with the live components of type T, without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        if (IsDestroyed) return;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T match && !Components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>Searches this object, then its descendants depth first; inactive objects only with includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>As <see cref="GetComponentInChildren{T}"/>, for a type known at run time.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a list the caller keeps (emptied first).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, for callers that hold a type object.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        Array.FindAll(GetComponentsInChildren<Component>(includeInactive), type.IsInstanceOfType);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T match && !Components[i].IsDestroyed) results.Add(match);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>Searches this object, then its ancestors; inactive objects only with includeInactive.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.IsDestroyed || (!includeInactive && !go._activeInHierarchy)) continue;
            for (int i = 0; i < go.Components.Count; i++)
                if (go.Components[i] is T match && !go.Components[i].IsDestroyed) results.Add(match);
        }
        return results.ToArray();
    }

    /// <summary>The first live component of type T, added when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>A deep copy of an object tree (a loaded template, say) in the active scene, for callers that cannot name a type.</summary>
    public static GameObject Instantiate(GameObject original) => Instantiate<GameObject>(original);

    // ----- Finding -----

    /// <summary>
    /// The first active object of that name in the loaded scenes (kept objects included). A name with "/" is a
    /// path from a root object ("Root/Child"; a leading "/" is allowed).
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in World.AllRoots())
            {
                if (root.name != rootName || !root._activeInHierarchy) continue;
                if (slash < 0) return root;
                var found = root.transform.Find(path[(slash + 1)..]);
                if (found is not null && found.gameObject._activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        foreach (var go in World.AllObjects(false))
            if (go.name == name) return go;
        return null;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.AllObjects(false))
            if (go._tag == tag) return go;
        return null;
    }

    /// <summary>Every active object with that tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var go in World.AllObjects(false))
            if (go._tag == tag) results.Add(go);
        return results.ToArray();
    }

    /// <summary>
    /// Hands a message by method name to every live <see cref="IMessageReceiver"/> component of this object; with
    /// <paramref name="requireReceiver"/>, an error is logged when none takes it.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = true)
    {
        bool taken = false;
        foreach (var receiver in GetComponents<IMessageReceiver>())
        {
            try { taken |= receiver.OnMessage(methodName, value); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (!taken && requireReceiver) Debug.LogError($"SendMessage {methodName} has no receiver on {name}");
    }
}
