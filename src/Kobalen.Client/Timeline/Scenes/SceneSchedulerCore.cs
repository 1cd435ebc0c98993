using System.Collections;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The scene scheduler's state and its go-to: the registered groups and their scenes, the current group, and the
/// routine that takes the player from the current group to another behind a loading display.
/// </summary>
public sealed class SceneSchedulerCore
{
    public const string TEMP_SCENE_NAME = "_TEMPSCENE_";

    /// <summary>Real seconds between two collections in <see cref="SceneSchedulerGCMode.TIME_INTERVAL"/> mode.</summary>
    public const float GCInterval = 600f;

    private static bool s_tempSceneInUse;

    private readonly SceneSchedulerNative _host;
    private readonly Dictionary<int, SceneGroup> _groups = new(6);
    private readonly List<int> _aliasOrder = new();
    private readonly Dictionary<string, SceneLoader> _loaders = new(StringComparer.Ordinal);
    private readonly List<SceneLoader> _loaderOrder = new();

    private int _currentAlias;
    private bool _isBusy;
    private SceneGroup _residentGroup = SceneGroup.EMPTY;
    private LuaFunction? _onLoaded, _onFinished, _checkLoading;
    private float _waitProgress;
    private float _checkWeight;
    private int _waitCount;

    public SceneSchedulerCore(SceneSchedulerNative host) => _host = host;

    public float FadeDuration { get; set; } = 0.5f;

    public bool NeedLoading { get; set; } = true;

    public bool KeepLoading { get; set; }

    public bool ForceGC { get; set; }

    public bool InLoading { get; private set; }

    public bool GCFlag { get; private set; }

    public bool IsBusy => _isBusy;

    public int CurrentAlias => _currentAlias;

    public float GetLoadProgress() => _residentGroup.LoadProgress * (1f - _checkWeight) + _checkWeight * _waitProgress;

    public void AddScene(int alias, string? sceneName)
    {
        // The engine finds scenes by path, so "/" stays; a name that could leave the scene folders does not.
        if (alias == 0 || string.IsNullOrEmpty(sceneName) || !SafePath.IsSafeRelative(sceneName))
        {
            Debug.LogError($"[SceneLoad] Invalid argument to add scene. alias={alias}, sceneName={sceneName}");
            return;
        }
        if (!_groups.TryGetValue(alias, out var group))
        {
            _groups[alias] = group = new SceneGroup();
            _aliasOrder.Add(alias);
        }
        if (!_loaders.TryGetValue(sceneName, out var loader))
        {
            _loaders[sceneName] = loader = new SceneLoader(sceneName);
            _loaderOrder.Add(loader);
        }
        group.AddSceneLoader(loader);
    }

    public void SetMainScene(int alias, string sceneName)
    {
        if (_groups.TryGetValue(alias, out var group)) group.SetMainScene(sceneName);
    }

    public void SetPreloadScene(int alias)
    {
        if (_groups.TryGetValue(alias, out var group)) group.NeedPreload = true;
    }

    public void Goto(int alias, LuaFunction? onLoaded, LuaFunction? onFinished, LuaFunction? checkLoading, float checkWeight)
    {
        if (_isBusy)
        {
            Debug.LogWarning($"[SceneLoad] Scene({_currentAlias}) is loading... you can NOT go to the specified scene({alias})");
            return;
        }
        if (alias == _currentAlias)
        {
            Debug.LogWarning($"[SceneLoad] Scene({alias}) is the current scene.");
            return;
        }
        ReleaseFunctions();
        (_onLoaded, _onFinished, _checkLoading, _checkWeight) = (onLoaded, onFinished, checkLoading, checkWeight);
        _host.StartTask(GotoRoutine(alias));
    }

    /// <summary>Unloads every scene of the group; nothing for an alias that is not registered.</summary>
    public void ClearScene(int alias)
    {
        if (_groups.TryGetValue(alias, out var group)) group.UnloadScene(TimelineServices.SceneScheduler);
    }

    /// <summary>Unloads every scene, abandons a running go-to and its display, and forgets every group.</summary>
    public void ClearScene()
    {
        s_tempSceneInUse = true;
        var temp = SceneManager.GetSceneByName(TEMP_SCENE_NAME);
        if (!temp.isLoaded) temp = SceneManager.CreateScene(TEMP_SCENE_NAME);
        if (SceneManager.GetActiveScene() != temp && !SceneManager.SetActiveScene(temp)) Debug.LogError("Fail to create temp scene");
        foreach (var loader in _loaderOrder) loader.UnloadScene(TimelineServices.SceneScheduler);
        _host.StopAllTasks();
        LoadingManager.Abort();
        _loaders.Clear();
        _loaderOrder.Clear();
        _groups.Clear();
        _aliasOrder.Clear();
        _currentAlias = 0;
        _isBusy = false;
        // An abandoned go-to is no longer loading or collecting.
        InLoading = false;
        GCFlag = false;
    }

    /// <summary>The object at the path in the loaded scenes (hidden ones too), else the engine's lookup of active objects.</summary>
    public GameObject? Find(string path)
    {
        foreach (var loader in _loaderOrder)
            if (loader.Find(path) is { } hit) return hit;
        return GameObject.Find(path);
    }

    private IEnumerator GotoRoutine(int alias)
    {
        // 1-2: whether this go-to collects garbage.
        GCFlag = false;
        switch (SceneSchedulerNative.gcMode)
        {
            case SceneSchedulerGCMode.TIME_INTERVAL:
                float now = Time.realtimeSinceStartup;
                if (SceneSchedulerNative.nextGotoGC && now > SceneSchedulerNative.lastGCTime + GCInterval)
                {
                    Debug.Log($"[SceneSchedulerGCMode.TIME_INTERVAL GC]{SceneSchedulerNative.lastGCTime},{now}");
                    GCFlag = true;
                    SceneSchedulerNative.lastGCTime = now;
                }
                break;
            case SceneSchedulerGCMode.ON_CHANGE_SCENE:
                GCFlag = SceneSchedulerNative.nextGotoGC;
                break;
            default:
                GCFlag = ForceGC || SceneSchedulerNative.nextGotoGC;
                break;
        }

        // 3: the groups.
        if (!_groups.TryGetValue(alias, out var target))
        {
            Debug.LogError($"[SceneLoad] to-scene({alias}) is undefined");
            GCFlag = false;
            yield break;
        }
        var source = SceneGroup.EMPTY;
        if (_currentAlias != 0 && !_groups.TryGetValue(_currentAlias, out source))
        {
            Debug.LogError($"[SceneLoad] from-scene({_currentAlias}) is undefined");
            GCFlag = false;
            yield break;
        }

        // 4: busy; the resident set is source, target and the preloaded groups.
        _isBusy = true;
        var resident = SceneGroup.Union(target, source);
        foreach (var other in _aliasOrder)
        {
            var group = _groups[other];
            if (group.NeedPreload && group != source && group != target) SceneGroup.Union(group, SceneGroup.EMPTY, resident);
        }
        _residentGroup = resident;

        // 5-6: the display.
        bool allLoaded = resident.IsLoaded;
        bool checkOK = !IsPresent(_checkLoading) || Check();
        var loading = new LoadingManager
        {
            LoadingType = allLoaded && checkOK ? DisplayLoadingType.Fade : DisplayLoadingType.Scene,
            FadeDuration = FadeDuration,
        };
        _waitProgress = 0f;
        _waitCount = 0;
        InLoading = true;

        // 7-9: show the display, let pending bundles land, hide the source.
        var services = TimelineServices.SceneScheduler;
        bool showLoading = (NeedLoading && !(allLoaded && !KeepLoading)) || services.IsLoadingAB();
        if (showLoading) yield return _host.StartTask(loading.Start());
        while (services.IsLoadingAB()) yield return null;
        source.SetVisible(false);

        // 10: load what is missing.
        if (!(allLoaded && checkOK))
        {
            var context = new SceneLoadContext(_host, services, SceneSchedulerNative.SceneLoadTimeout);
            yield return _host.StartTask(resident.LoadScene(context));
            if (context.Failed is not null)
            {
                Fail(context.Failed, alias, source, loading, showLoading);
                yield break;
            }
        }

        // 11-12.
        Call(_onLoaded);
        if (GCFlag) services.ReleaseBundlesOnChangeScene();

        // 13: wait for the script's own preparation.
        while (!checkOK)
        {
            _waitCount++;
            _waitProgress = 1f - 30f / (_waitCount + 30f);
            checkOK = Check();
            if (!checkOK) yield return null;
        }

        // 14-15.
        if (SceneSchedulerNative.nextGotoGC)
        {
            yield return null;
            SceneSchedulerNative.nextGotoGC = false;
        }
        if (GCFlag)
        {
            services.CollectGarbage();
            yield return null;
        }

        // 16-17: bundles asked for meanwhile.
        if (services.IsLoadingAB() && !showLoading)
        {
            showLoading = true;
            yield return _host.StartTask(loading.Start());
        }
        while (services.IsLoadingAB())
        {
            _waitCount++;
            _waitProgress = 1f - 30f / (_waitCount + 30f);
            yield return null;
        }

        // 18: every resident scene outside the target hidden, the target shown, its main scene active.
        foreach (var scene in resident.scenes)
            if (!target.Contains(scene)) scene.SetVisible(false);
        target.SetVisible(true);
        ActivateMainScene(alias, target);
        if (s_tempSceneInUse)
        {
            var temp = SceneManager.GetSceneByName(TEMP_SCENE_NAME);
            if (temp.isLoaded) SceneManager.UnloadSceneAsync(temp);
            s_tempSceneInUse = false;
        }

        // 19-22.
        if (showLoading) _host.StartTask(loading.Complete());
        GCFlag = false;
        InLoading = false;
        Call(_onFinished);
        _currentAlias = alias;
        _isBusy = false;
        ReleaseFunctions();
    }

    /// <summary>
    /// Ends a go-to whose scene could not be loaded: the source shows again, the display goes, the scheduler is
    /// idle on the group it came from, and the script hears of it through onFinished(false).
    /// </summary>
    private void Fail(string sceneName, int alias, SceneGroup source, LoadingManager loading, bool showLoading)
    {
        Debug.LogError($"[SceneLoad] Scene({sceneName}) could not be loaded: go-to scene({alias}) failed");
        source.SetVisible(true);
        if (showLoading) _host.StartTask(loading.Complete());
        GCFlag = false;
        InLoading = false;
        var onFinished = _onFinished;
        if (IsPresent(onFinished)) onFinished!.Call(false);
        _isBusy = false;
        ReleaseFunctions();
    }

    private static void ActivateMainScene(int alias, SceneGroup target)
    {
        var main = target.MainScene;
        if (main is null && target.scenes.Count > 0)
        {
            main = target.scenes[0];
            Debug.LogWarning($"[SceneLoad] Scene({alias}) has no main scene: {main.SceneName} is made active");
        }
        main?.Activate();
    }

    /// <summary>The script's check; one released meanwhile (its Lua state gone) no longer holds the go-to back.</summary>
    private bool Check()
    {
        if (!IsPresent(_checkLoading)) return true;
        var result = _checkLoading!.Invoke(new object?[] { new[] { string.Empty } });
        return result.Length > 0 && result[0] is true;
    }

    private static bool IsPresent(LuaFunction? function) => function is { IsValid: true };

    private static void Call(LuaFunction? function)
    {
        if (IsPresent(function)) function!.Call();
    }

    private void ReleaseFunctions()
    {
        _onLoaded?.Dispose();
        _onFinished?.Dispose();
        _checkLoading?.Dispose();
        _onLoaded = _onFinished = _checkLoading = null;
    }
}
