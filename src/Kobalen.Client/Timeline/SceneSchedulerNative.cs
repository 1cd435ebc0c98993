using Kobalen.Client.App;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The scene-loading manager, registered as "SceneScheduler": scripts register groups of additively loaded
/// scenes under aliases and go between them (see <see cref="SceneSchedulerCore"/>); every member is static and
/// reaches the one instance.
/// </summary>
public sealed class SceneSchedulerNative : Manager
{
    public static SceneSchedulerGCMode gcMode = SceneSchedulerGCMode.ALWAYS;

    /// <summary>Real time of the last interval collection (or of the scheduler's creation).</summary>
    public static float lastGCTime;

    /// <summary>Set by <see cref="NextGotoGC"/>: the next go-to collects garbage.</summary>
    public static bool nextGotoGC;

    private static SceneSchedulerNative? s_instance;

    /// <summary>Real seconds a go-to waits for one scene's bundle before it gives up.</summary>
    public static float SceneLoadTimeout { get; set; } = 60f;

    private SceneSchedulerCore? _core;

    internal SceneSchedulerCore core => _core ??= new SceneSchedulerCore(this);

    public static SceneSchedulerNative Instance => s_instance ?? throw new InvalidOperationException("the scene scheduler has not been created");

    protected override void Awake()
    {
        s_instance = this;
        // Low memory collects on every requested go-to, medium on the next one asked for, high at most every interval.
        gcMode = TimelineServices.MemoryLevel() switch
        {
            <= 0 => SceneSchedulerGCMode.ALWAYS,
            1 => SceneSchedulerGCMode.ON_CHANGE_SCENE,
            _ => SceneSchedulerGCMode.TIME_INTERVAL,
        };
        lastGCTime = Time.realtimeSinceStartup;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public static bool IsBusy() => Instance.core.IsBusy;

    public static void SetFadeDuration(float seconds) => Instance.core.FadeDuration = seconds;

    public static void SetNeedLoading(bool need, bool keep)
    {
        Instance.core.NeedLoading = need;
        Instance.core.KeepLoading = keep;
    }

    public static void SetForceGC(bool flag) => Instance.core.ForceGC = flag;

    public static float GetLoadProgress() => Instance.core.GetLoadProgress();

    public static void AddScene(int alias, string? sceneName) => Instance.core.AddScene(alias, sceneName);

    public static void SetMainScene(int alias, string sceneName) => Instance.core.SetMainScene(alias, sceneName);

    public static void SetPreloadScene(int alias) => Instance.core.SetPreloadScene(alias);

    public static void NextGotoGC() => nextGotoGC = true;

    public static void Goto(int alias, LuaFunction? onLoaded, LuaFunction? onFinished, LuaFunction? checkLoading, float checkWeight) =>
        Instance.core.Goto(alias, onLoaded, onFinished, checkLoading, checkWeight);

    public static void ClearScene(int alias) => Instance.core.ClearScene(alias);

    public static void ClearScene() => Instance.core.ClearScene();

    /// <summary>The object at a path among the scheduler's scenes, then anywhere; without a scheduler, anywhere.</summary>
    public static GameObject? Find(string path) => s_instance is null ? GameObject.Find(path) : s_instance.core.Find(path);

    /// <summary>True while a go-to is between its set-up and its end; false without a scheduler.</summary>
    public static bool IsInLoading() => s_instance is not null && s_instance.core.InLoading;

    /// <summary>True while the current go-to collects garbage; false without a scheduler.</summary>
    public static bool IsGCInThisLoading() => s_instance is not null && s_instance.core.GCFlag;
}
