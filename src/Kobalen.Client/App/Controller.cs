/*
 * Dispatches messages by name on the caller's thread. The register methods fill two maps, one of
 * commands and one of view subscriptions; ExecuteCommand looks in the command map first and turns
 * to the views only when no command has the name. A message that matches neither is dropped
 * without an error, so registration has to come first.
 */
namespace Kobalen.Client.App;

/// <summary>Routes a named message to a registered command class or to the views that subscribed to its name.</summary>
public interface IController
{
    void RegisterCommand(string name, Func<ICommand> commandClass);

    void RegisterViewCommand(IView view, string[] names);

    void ExecuteCommand(IMessage message);

    void RemoveCommand(string name);

    void RemoveViewCommand(IView view, string[] names);

    bool HasCommand(string name);
}

/// <summary>
/// The process-wide controller. A command class is a factory making a fresh command per message. The maps are
/// guarded by one lock; commands and views run after it is released, so they may register or remove commands.
/// </summary>
public class Controller : IController
{
    private static volatile Controller? s_instance;
    private static readonly object s_instanceLock = new();

    protected readonly object syncRoot = new();
    protected Dictionary<string, Func<ICommand>> commandMap = null!;
    protected Dictionary<IView, List<string>> viewCommandMap = null!;

    /// <summary>
    /// InitializeController is virtual: an override runs before its own class's constructor body
    /// and must leave both maps set.
    /// </summary>
    protected Controller() => InitializeController();

    public static Controller Instance
    {
        get
        {
            if (s_instance is null)
            {
                lock (s_instanceLock)
                {
                    // Checked again because two threads can both see null above; the second must
                    // not replace the first one's instance and its registrations.
                    if (s_instance is null)
                    {
                        var created = new Controller();
                        Thread.MemoryBarrier();
                        s_instance = created;
                    }
                }
            }
            return s_instance;
        }
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        Func<ICommand>? commandClass = null;
        var views = new List<IView>();
        lock (syncRoot)
        {
            if (!commandMap.TryGetValue(message.Name, out commandClass))
            {
                // Matches are collected first, so a view unsubscribed by an earlier view's handler
                // still receives this message.
                foreach (var (view, names) in viewCommandMap)
                    if (names.Contains(message.Name)) views.Add(view);
            }
        }
        if (commandClass is not null)
        {
            // A factory that returns null runs nothing, and the views are still skipped.
            if (commandClass() is ICommand command) command.Execute(message);
            return;
        }
        foreach (var view in views) view.OnMessage(message);
    }

    public virtual bool HasCommand(string name)
    {
        lock (syncRoot) return commandMap.ContainsKey(name);
    }

    public virtual void RegisterCommand(string name, Func<ICommand> commandClass)
    {
        // A second factory under the same name replaces the first.
        lock (syncRoot) commandMap[name] = commandClass;
    }

    public virtual void RegisterViewCommand(IView view, string[] names)
    {
        lock (syncRoot)
        {
            if (viewCommandMap.TryGetValue(view, out var list))
            {
                // A view holding A and B that registers B and C ends with A, B, C.
                foreach (var name in names)
                    if (!list.Contains(name)) list.Add(name);
            }
            else
            {
                viewCommandMap[view] = new List<string>(names);
            }
        }
    }

    protected virtual void InitializeController()
    {
        commandMap = new Dictionary<string, Func<ICommand>>(StringComparer.Ordinal);
        // Keyed by identity, so views that compare equal keep separate subscriptions.
        viewCommandMap = new Dictionary<IView, List<string>>(ReferenceEqualityComparer.Instance);
    }

    public virtual void RemoveViewCommand(IView view, string[] names)
    {
        lock (syncRoot)
        {
            if (!viewCommandMap.TryGetValue(view, out var list)) return;
            foreach (var name in names) list.Remove(name);
        }
    }

    public virtual void RemoveCommand(string name)
    {
        lock (syncRoot) commandMap.Remove(name);
    }
}
