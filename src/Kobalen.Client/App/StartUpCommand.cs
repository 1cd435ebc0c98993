/*
 * Puts an AppView on the scene's GlobalGenerator object, then registers thirteen managers with the
 * facade under string keys. ManagerNames repeats those keys in the same order, but Execute does
 * not read it, so a manager that is added, renamed or moved must be changed in both places.
 */
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>Creates the client's managers on the root object, in their fixed order, under their registry names.</summary>
public sealed class StartUpCommand : ControllerCommand
{
    /// <summary>The registry names in creation order.</summary>
    public static readonly IReadOnlyList<string> ManagerNames =
    [
        "LoginManager", "LuaManager", "SceneScheduler", "BundleManager", "PanelManager", "TimeManager", "ResourceManager",
        "ThreadManager", "GameManager", "UserInput", "AudioMgr", "PushMgr", "DownloadManager",
    ];

    public override void Execute(IMessage message)
    {
        var generator = GameObject.Find("GlobalGenerator");
        // A scene without that object only goes without the AppView; the managers below are still
        // added.
        if (generator is not null) generator.AddComponent<AppView>();

        var facade = AppFacade.Instance;
        facade.AddManager<Login.LoginManager>("LoginManager");
        facade.AddManager<LuaManager>("LuaManager");
        facade.AddManager<Timeline.SceneSchedulerNative>("SceneScheduler");
        facade.AddManager<Update.BundleLoadManager>("BundleManager");
        facade.AddManager<PanelManager>("PanelManager");
        // The key need not match the type name: TimerManager is registered as "TimeManager".
        facade.AddManager<TimerManager>("TimeManager");
        facade.AddManager<Assets.ResourceManager>("ResourceManager");
        facade.AddManager<ThreadManager>("ThreadManager");
        facade.AddManager<GameManager>("GameManager");
        facade.AddManager<Common.InputManager>("UserInput");
        facade.AddManager<Common.AudioManager>("AudioMgr");
        facade.AddManager<Sdk.SDKPushMgr>("PushMgr");
        facade.AddManager<Update.DownloadManager>("DownloadManager");
    }
}
