using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// The command mechanism's front and the process-wide manager registry (name → manager). Main thread only.
/// </summary>
public class Facade
{
    /// <summary>Name of the root object that holds the managers.</summary>
    public const string RootObjectName = "GameManager";

    private static GameObject? s_rootObject;

    /// <summary>The registry of the current host.</summary>
    private static ManagerRegistry Managers => ClientHost.Current.Get<ManagerRegistry>("AppFacade.Managers");

    protected IController? controller;

    protected Facade() => InitializeFacade();

    /// <summary>The root object "GameManager", looked up again when the cached one has been destroyed.</summary>
    public static GameObject? RootObject
    {
        get
        {
            if (!s_rootObject) s_rootObject = GameObject.Find(RootObjectName);
            return s_rootObject;
        }
    }

    protected virtual void InitializeFacade() => controller ??= Controller.Instance;

    /// <summary>
    /// The manager registered under the name; otherwise a live T found in the loaded scenes (moved under the root
    /// object) or a new T on the root object, registered under the name.
    /// </summary>
    /// <exception cref="InvalidCastException">The registered entry is not a T.</exception>
    public T AddManager<T>(string name) where T : Component, new()
    {
        if (Managers.Entries.TryGetValue(name, out var entry)) return As<T>(name, entry);
        var root = RootObject ?? throw new InvalidOperationException($"no root object \"{RootObjectName}\" to add {name} to");
        var manager = EngineObject.FindObjectOfType<T>();
        if (manager is not null) manager.transform.SetParent(root.transform, false);
        else manager = root.AddComponent<T>();
        Managers.Entries[name] = manager;
        return manager;
    }

    /// <summary>Registers an object under a name that is not yet registered; an existing entry is kept.</summary>
    public void AddManager(string name, object manager) => Managers.Entries.TryAdd(name, manager);

    /// <summary>The registered entry as a T, or null (with a warning, once per name and host) when the name is not registered.</summary>
    /// <exception cref="InvalidCastException">The registered entry is not a T.</exception>
    public T? GetManager<T>(string name) where T : class
    {
        var managers = Managers;
        if (managers.Entries.TryGetValue(name, out var entry)) return As<T>(name, entry);
        if (managers.Missing.Add(name)) Debug.LogWarning($"no manager \"{name}\" is registered");
        return null;
    }

    /// <summary>Whether a manager is registered under the name; asks quietly, for callers that go without one.</summary>
    public bool HasManager(string name) => Managers.Entries.ContainsKey(name);

    /// <summary>Destroys the registered component (if the entry is one) and forgets the name.</summary>
    public void RemoveManager(string name)
    {
        if (!Managers.Entries.Remove(name, out var entry)) return;
        if (entry is Component component) EngineObject.Destroy(component);
    }

    public virtual void RegisterCommand(string name, Func<ICommand> commandClass) => controller!.RegisterCommand(name, commandClass);

    public virtual void RemoveCommand(string name) => controller!.RemoveCommand(name);

    public virtual bool HasCommand(string name) => controller!.HasCommand(name);

    public void RegisterMultiCommand(Func<ICommand> commandClass, params string[] names)
    {
        foreach (var name in names) RegisterCommand(name, commandClass);
    }

    public void RemoveMultiCommand(params string[] names)
    {
        foreach (var name in names) RemoveCommand(name);
    }

    public void SendMessageCommand(string name, object? body = null) => controller!.ExecuteCommand(new Message(name, body));

    /// <summary>Forgets every registered manager and the cached root object (a new engine world starts empty).</summary>
    protected static void ClearRegistry()
    {
        Managers.Entries.Clear();
        s_rootObject = null;
    }

    private static T As<T>(string name, object entry) where T : class =>
        entry as T ?? throw new InvalidCastException($"manager \"{name}\" is a {entry.GetType().Name}, not a {typeof(T).Name}");
}

/// <summary>The client's facade; its creation registers the start-up command.</summary>
public sealed class AppFacade : Facade
{
    static AppFacade() => StaticRegistries.Register(Reset);

    private static AppFacade? s_instance;

    private AppFacade() { }

    public static AppFacade Instance => s_instance ??= new AppFacade();

    /// <summary>
    /// Drops the facade and empties the registry, so that the next use registers the start-up command again.
    /// Run by every new engine world; the client itself never tears the facade down.
    /// </summary>
    public static void Reset()
    {
        s_instance?.RemoveCommand(NotiConst.START_UP);
        s_instance = null;
        ClearRegistry();
    }

    protected override void InitializeFacade()
    {
        base.InitializeFacade();
        RegisterCommand(NotiConst.START_UP, () => new StartUpCommand());
    }

    /// <summary>Runs the start-up command; it is removed afterwards, so it runs once per process.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }
}

/// <summary>The managers of one host by name, and the names asked for that were never registered.</summary>
public sealed class ManagerRegistry
{
    public Dictionary<string, object> Entries { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);
}
