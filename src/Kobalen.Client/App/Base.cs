using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Base of the shell's components: cached access to the facade and to the managers other components use most.
/// A cached manager that has been destroyed is looked up in the registry again.
/// </summary>
public abstract class Base : Behaviour
{
    private AppFacade? _facade;
    private LuaManager? _luaMgr;
    private Assets.ResourceManager? _resMgr;
    private TimerManager? _timerMgr;
    private ThreadManager? _threadMgr;
    private Common.InputManager? _inputMgr;

    protected AppFacade AppFacadeRef => _facade ??= AppFacade.Instance;

    protected LuaManager? LuaManagerRef => Live(ref _luaMgr, "LuaManager");

    protected Assets.ResourceManager? ResourceManagerRef => Live(ref _resMgr, "ResourceManager");

    protected TimerManager? TimerManagerRef => Live(ref _timerMgr, "TimeManager");

    protected ThreadManager? ThreadManagerRef => Live(ref _threadMgr, "ThreadManager");

    protected Common.InputManager? InputManagerRef => Live(ref _inputMgr, "UserInput");

    /// <summary>Subscribes the view to the message names; nothing for a missing or empty list.</summary>
    protected void RegisterMessage(IView view, IList<string>? messages)
    {
        if (messages is null || messages.Count == 0) return;
        Controller.Instance.RegisterViewCommand(view, messages.ToArray());
    }

    /// <summary>Removes the view's subscription to the message names; nothing for a missing or empty list.</summary>
    protected void RemoveMessage(IView view, IList<string>? messages)
    {
        if (messages is null || messages.Count == 0) return;
        Controller.Instance.RemoveViewCommand(view, messages.ToArray());
    }

    private T? Live<T>(ref T? cache, string name) where T : Component
    {
        if (!cache) cache = AppFacadeRef.GetManager<T>(name);
        return cache;
    }
}

/// <summary>Base of the registered managers.</summary>
public abstract class Manager : Base;

/// <summary>A component that receives the messages it subscribed to; ignores them by default.</summary>
public abstract class View : Base, IView
{
    public virtual void OnMessage(IMessage message) { }
}
