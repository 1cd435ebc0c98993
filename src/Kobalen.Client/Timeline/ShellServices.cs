using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The scene-loading manager, registered as "SceneScheduler".</summary>
public sealed class SceneSchedulerNative : Manager;

/// <summary>The timeline game module, registered as "TimelineModule".</summary>
public sealed class TimelineModule : GameModule;

/// <summary>The full-screen fade overlay's manager.</summary>
public sealed class UI_FadeInOut_Manager
{
    private static UI_FadeInOut_Manager? s_Instance;

    public static bool IsExist() => s_Instance is not null;

    public static UI_FadeInOut_Manager GetInst() => s_Instance ??= new UI_FadeInOut_Manager();

    /// <summary>Closes the overlay and drops the manager.</summary>
    public void CloseUI()
    {
        if (s_Instance == this) s_Instance = null;
    }
}

/// <summary>The switch-screen overlay.</summary>
public static class UI_SwitchScreen_Update
{
    /// <summary>Closes the overlay and releases its templates; nothing while none is open.</summary>
    public static void ReleaseAll() { }
}

/// <summary>The dialogue manager, on the kept object "_DialogueMgr".</summary>
public sealed class DialogueMgr : Behaviour
{
    public const string ObjectName = "_DialogueMgr";

    private static DialogueMgr? s_Instance;

    public static DialogueMgr GetInst()
    {
        if (s_Instance) return s_Instance!;
        var host = GameObject.Find(ObjectName) ?? new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        return s_Instance = host.GetOrAddComponent<DialogueMgr>();
    }
}
