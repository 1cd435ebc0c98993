using System.Collections;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// Owns the game modules and runs them on two fixed-step clocks (scaled and unscaled game time, one step of
/// <see cref="ExecuteFrameTime"/>), then their per-frame and late hooks; starts the Lua side, watches pause and
/// resume, and performs the soft reset. Its late update runs before every other one (the camera module).
/// </summary>
public sealed class GameManager : Manager
{
    static GameManager() => StaticRegistries.Register(() =>
    {
        initialize = false;
        IsPrivacyOk = false;
        s_timeScale = 1f;
    });

    /// <summary>An absence of this many seconds or more outside the launcher sends the player back to the update check.</summary>
    public const double ResumeCheckSeconds = 600;

    public const string LauncherScene = "Scenes_Launcher";

    public static bool initialize;
    public static float LoicFrameTime = 0.05f;

    /// <summary>The step of both fixed-step clocks: 1/60 s in single precision, as the accumulators are.</summary>
    public static float ExecuteFrameTime = 1f / 60f;

    public static bool IsPrivacyOk;
    private static bool s_isPaused;
    private static float s_timeScale = 1f;

    private readonly OrderedDictionary<string, GameModule> _modules = new(StringComparer.Ordinal);
    private DateTime _pauseTime = WallClock.Now;
    /// <summary>A Lua start has run since creation or the last soft reset, whether or not it succeeded.</summary>
    private bool _luaStartAttempted;
    private ulong _unscaledFrame;
    private float _unscaledAccumulator;
    private ulong _scaledFrame;
    private float _scaledAccumulator;

    /// <summary>The clock pause and resume are measured with; tests replace it.</summary>
    public static Func<DateTime> Now { get => App.ClientHost.Current.Get<Func<DateTime>>("GameManager.Now"); set => App.ClientHost.Current.Replace("GameManager.Now", value); }

    public IReadOnlyDictionary<string, GameModule> Modules => _modules;

    protected override void Awake()
    {
        _pauseTime = Now();
        Debug.Log("===========> GameManager Awake");
        AddGameModule(PoolModule.ModuleName, new PoolModule());
        AddGameModule("MessageManager", Net.MessageManager.Instance);
        AddGameModule("RoleController", RoleController.Instance);
        AddGameModule("CameraModule", new CameraModule());
        AddGameModule("TimelineModule", new TimelineModule());
        AddGameModule("ScalableScriptTimer", new ScalableScriptTimer());
        AddGameModule("NormalScriptTimer", new NormalScriptTimer());
        if (EngineLoop.Current is { } loop) loop.FirstLateUpdate = this;
        _timersWaiting = () => ((ScriptTimer)_modules["NormalScriptTimer"]).IsWaiting || ((ScriptTimer)_modules["ScalableScriptTimer"]).IsWaiting;
        FramePacing.AddActivity(_timersWaiting);
    }

    /// <summary>Keeps the full frame rate while a script timer waits for a frame.</summary>
    private Func<bool>? _timersWaiting;

    /// <summary>Registers (or replaces) a module under a name; modules run in registration order.</summary>
    public void AddGameModule(string name, GameModule module) => _modules[name] = module;

    /// <summary>Prepares the Lua start: keeps the root object, loads the resident resources, then starts Lua.</summary>
    public void Init()
    {
        DontDestroyOnLoad(Facade.RootObject);
        Kinetic.Tweening.TweenRunner.dropDestroyedTargets = true;
        Kinetic.Tweening.TweenRunner.defaultEase = Kinetic.Tweening.EaseType.Linear;
        ResourceManager.GetInst().LoadResource(OnResourcesReady);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        GameStatsMgr.Init();
    }

    private void OnResourcesReady() => StartTask(StartLuaNextFrame());

    private IEnumerator StartLuaNextFrame()
    {
        yield return null;
        StartLua();
    }

    protected override void Start()
    {
        // The modules do not depend on the Lua side: they start even when its start raises (the engine logs that).
        try
        {
            if (ResourceManager.GetInst().ResourceLoadOk) StartLua();
        }
        finally
        {
            foreach (var module in _modules.Values) module.OnStart();
        }
    }

    /// <summary>
    /// Starts the Lua side once per running period: a start that raised is not run again (which would report the
    /// same script error twice and build a second state over the first) until a soft reset clears the way.
    /// </summary>
    private void StartLua()
    {
        if (initialize || _luaStartAttempted) return;
        _luaStartAttempted = true;
        var waiting = UI_Waiting_Panel_Manager.GetInstance();
        if (ResourceUpdateModule.IsIOSSPMode) waiting.SetForceSilentMode(true);
        var lua = LuaManagerRef!;
        lua.InitStart();
        SensitiveWordFilter.Instance.Initialize();
        lua.DoFile("PreLoad");
        lua.DoFile("Base/Game_C");
        Util.CallMethod("Game", "OnInitOK");
        lua.DoFile("Base/EventManager");
        initialize = true;
    }

    /// <summary>The registered module of that name.</summary>
    /// <exception cref="KeyNotFoundException">No module has the name.</exception>
    public GameModule GetGameModule(string name) => _modules[name];

    public int GetLogicFrame() => ((NormalScriptTimer)_modules["NormalScriptTimer"]).GetLogicFrame();

    public int GetBattleLogicFrame() => ((ScalableScriptTimer)_modules["ScalableScriptTimer"]).GetBattleLogicFrame();

    public void SetTimeScale(float scale)
    {
        s_timeScale = scale;
        Time.timeScale = scale;
    }

    /// <summary>The scale last set through <see cref="SetTimeScale"/>, not the engine's.</summary>
    public float GetTimeScale() => s_timeScale;

    /// <summary>Runs the online check, then calls the function.</summary>
    public void CheckIAPConn(Lua.LuaFunction? func)
    {
        if (func is null) return;
        StartTask(LaunchManager.Instance.CheckAppState(() => func.Call()));
    }

    /// <summary>Runs the function-switch check of <paramref name="name"/>, then calls the function with its result.</summary>
    public void CheckFunctionState(string name, Lua.LuaFunction? func)
    {
        if (func is null) return;
        StartTask(LaunchManager.Instance.CheckFunctionState(name, result => func.Call(result)));
    }

    protected override void Update()
    {
        _unscaledAccumulator += Time.unscaledDeltaTime;
        while (_unscaledAccumulator >= ExecuteFrameTime)
        {
            _unscaledFrame++;
            _unscaledAccumulator -= ExecuteFrameTime;
            foreach (var module in _modules.Values) module.OnUnscaledFixedUpdate(_unscaledFrame);
        }
        _scaledAccumulator += Time.deltaTime;
        while (_scaledAccumulator >= ExecuteFrameTime)
        {
            _scaledFrame++;
            _scaledAccumulator -= ExecuteFrameTime;
            foreach (var module in _modules.Values) module.OnScaledFixedUpdate(_scaledFrame);
        }
        foreach (var module in _modules.Values) module.OnUpdate();

        if (SDKManager.isLogoutSucc && !s_isPaused)
        {
            SDKManager.Instance.Initialize();
            if (LoginManager.Instance.IsInGame()) LoginManager.Instance.Logout();
        }
        if (SDKManager.isSwitchAcc && !s_isPaused)
        {
            SDKManager.isSwitchAcc = false;
            if (LoginManager.Instance.IsInGame()) LoginManager.Instance.Logout();
        }
    }

    protected override void LateUpdate()
    {
        foreach (var module in _modules.Values) module.OnLateUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("==========> OnApplicationPause " + (paused ? "True" : "False"));
        s_isPaused = paused;
        if (paused)
        {
            _pauseTime = Now();
            return;
        }
        DeviceTool.KeepResolution();
        var away = (Now() - _pauseTime).TotalSeconds;
        var scene = SceneManager.GetActiveScene().name;
        if (scene != LauncherScene && away >= ResumeCheckSeconds)
        {
            LoginManager.Instance.JumpToCheckUpdate();
            Debug.Log("==========> LoginManager.Instance.JumpToCheckUpdate()");
        }
        Debug.Log("==========> delta " + away + ", scene.name " + scene);
    }

    protected override void OnApplicationQuit()
    {
        foreach (var module in _modules.Values) module.Close();
    }

    protected override void OnDestroy()
    {
        if (_timersWaiting is not null) FramePacing.RemoveActivity(_timersWaiting);
        if (EngineLoop.Current is { } loop && loop.FirstLateUpdate == this) loop.FirstLateUpdate = null;
        if (LuaManagerRef is { } lua) lua.Close();
        Debug.Log("~GameManager was destroyed");
    }

    /// <summary>
    /// The soft reset: clears the scripts' state, the panels, the bundles and the Lua state, then ends the game's
    /// client host for a freshly composed one (the managers stay); a step-wise task.
    /// </summary>
    public IEnumerator Reset()
    {
        if (_modules.TryGetValue("CameraModule", out var camera)) ((CameraModule)camera).ResetModule();
        UI_SwitchScreen_Update.ReleaseAll();
        while (AssetBundleModule.GetInst()?.IsLoadingAB() == true) yield return null;
        Util.CallMethod("Game", "Clear");
        LanguageService.Clear();
        if (UI_FadeInOut_Manager.IsExist()) UI_FadeInOut_Manager.GetInst().CloseUI();
        while (AssetBundleModule.GetInst()?.IsLoadingAB() == true) yield return null;
        PanelManager.Clear();
        // The panels are gone, and so is any blurred still one of them showed.
        BlurShotManager.Instance.Remove();
        yield return null;
        AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        ((ScriptTimer)_modules["ScalableScriptTimer"]).Reset();
        ((ScriptTimer)_modules["NormalScriptTimer"]).Reset();
        ResourceManager.Reset();
        // The bundles are closed: the next Init loads the resident ones again instead of taking them as loaded.
        var resources = ResourceManager.GetInst();
        resources.ResourceLoadOk = false;
        resources.ResourceLoading = false;
        yield return null;
        if (LuaManagerRef is { } lua) lua.Close();
        yield return null;
        SensitiveWordFilter.Instance.Release();
        initialize = false;
        _luaStartAttempted = false;
        GameHomeSceneControl.isFirstEnterHome = true;
        ClientHost.Current.Renew();
    }
}
