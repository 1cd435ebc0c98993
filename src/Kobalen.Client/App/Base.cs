using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Base of the shell's components: cached access to the facade and to the managers other components use most.
/// A cached manager that has been destroyed is looked up in the registry again.
/// </summary>
public abstract class Base : Behaviour
{
    private AppFacade? m_Facade;
    private LuaManager? m_LuaMgr;
    private Assets.ResourceManager? m_ResMgr;
    private TimerManager? m_TimerMgr;
    private ThreadManager? m_ThreadMgr;
    private Common.InputManager? m_InputMgr;

    protected AppFacade AppFacadeRef => m_Facade ??= AppFacade.Instance;

    protected LuaManager? LuaManagerRef => Live(ref m_LuaMgr, "LuaManager");

    protected Assets.ResourceManager? ResourceManagerRef => Live(ref m_ResMgr, "ResourceManager");

    protected TimerManager? TimerManagerRef => Live(ref m_TimerMgr, "TimeManager");

    protected ThreadManager? ThreadManagerRef => Live(ref m_ThreadMgr, "ThreadManager");

    protected Common.InputManager? InputManagerRef => Live(ref m_InputMgr, "UserInput");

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
