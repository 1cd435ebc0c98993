namespace Kobalen.Engine;

/// <summary>
/// Scene loading. A scene is a scene file (see <see cref="ObjectTreeJson"/>) found by name in an open bundle or in
/// the built-in scene folder (<see cref="SceneSources"/>: <see cref="Application.streamingAssetsPath"/>/Scenes,
/// any depth, extension ".scene"); open bundles come first, so a downloaded scene replaces the shipped one.
/// </summary>
/// <remarks>
/// Loading builds new objects from the file and activates them: Awake and OnEnable run for the whole scene, then
/// <see cref="sceneLoaded"/> is raised; Start follows before the objects' first Update. A single load first
/// unloads every open scene (the kept objects stay): their objects are dead at once and get OnDisable and
/// OnDestroy at the end of the frame, <see cref="sceneUnloaded"/> is raised for each; then the new scene becomes
/// active (<see cref="activeSceneChanged"/>) before its objects wake. An additive load leaves the active scene.
/// </remarks>
public static partial class SceneManager
{
    private static readonly List<SceneLoadOperation> s_loads = new();

    /// <summary>True when a scene of that name is in an open bundle or in the built-in scene folder.</summary>
    public static bool CanLoadScene(string sceneName) => !string.IsNullOrEmpty(sceneName) && SceneSources.Exists(sceneName);

    /// <summary>Loads a scene at once; an invalid scene (with an error logged) when it cannot be found or read.</summary>
    public static Scene LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var asset = string.IsNullOrEmpty(sceneName) ? null : SceneSources.Read(sceneName);
        if (asset == null)
        {
            // A scene that is there but cannot be read has said so already.
            if (!CanLoadScene(sceneName)) LogNotFound(sceneName);
            return default;
        }
        return Activate(asset, mode);
    }

    /// <summary>
    /// Starts loading a scene over the next frames; null (with an error logged) when no scene of that name exists.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CanLoadScene(sceneName))
        {
            LogNotFound(sceneName);
            return null;
        }
        var operation = new SceneLoadOperation(sceneName, mode);
        s_loads.Add(operation);
        return operation;
    }

    /// <summary>
    /// Unloads the open scene of that name (see <see cref="UnloadSceneAsync(Scene)"/>).
    /// </summary>
    public static AsyncOperation? UnloadSceneAsync(string sceneName)
    {
        var scene = GetSceneByName(sceneName);
        if (scene.IsValid()) return UnloadSceneAsync(scene);
        LogNotOpen(sceneName);
        return null;
    }

    /// <summary>
    /// Unloads an open scene: its objects are dead at once and get OnDisable and OnDestroy at the end of the frame;
    /// <see cref="sceneUnloaded"/> is raised, and when it was active the first open scene becomes active. Returns a
    /// completed operation, or null (with an error logged) for a scene that is not open or is the last one open.
    /// </summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene.Data is not { IsLoaded: true } data || !s_loaded.Contains(data))
        {
            LogNotOpen(scene.name);
            return null;
        }
        if (s_loaded.Count == 1)
        {
            Debug.LogError($"Unloading the last loaded scene '{scene.name}' is not supported.");
            return null;
        }
        DestroyRoots(data);
        CloseScene(data);
        RaiseSceneUnloaded(scene);
        return new CompletedOperation();
    }

    /// <summary>The player loop's step for loads in progress: activates the read loads in order, then reads the new ones.</summary>
    internal static void AdvanceLoads()
    {
        if (s_loads.Count == 0) return;
        while (s_loads.Count > 0 && s_loads[0] is { IsRead: true } next && (next.Asset == null || next.allowSceneActivation))
        {
            s_loads.RemoveAt(0);
            next.Finish(next.Asset == null ? default : Activate(next.Asset, next.mode));
        }
        foreach (var operation in s_loads.ToArray())
        {
            if (operation.IsRead) continue;
            var asset = SceneSources.Read(operation.sceneName);
            if (asset == null && !SceneSources.Exists(operation.sceneName)) LogNotFound(operation.sceneName);
            operation.MarkRead(asset);
        }
        // A load that failed to read ends now rather than waiting behind the others.
        for (var i = s_loads.Count - 1; i >= 0; i--)
        {
            if (s_loads[i] is not { IsRead: true, Asset: null } failed) continue;
            s_loads.RemoveAt(i);
            failed.Finish(default);
        }
    }

    private static Scene Activate(SceneAsset asset, LoadSceneMode mode)
    {
        var roots = asset.BuildRoots();
        if (mode == LoadSceneMode.Single)
        {
            foreach (var open in s_loaded.ToArray())
            {
                DestroyRoots(open);
                open.IsLoaded = false;
                s_loaded.Remove(open);
                RaiseSceneUnloaded(new Scene(open));
            }
        }
        var data = OpenScene(asset.name, asset.path);
        var scene = new Scene(data);
        if (mode == LoadSceneMode.Single || s_active is not { IsLoaded: true })
        {
            var previous = new Scene(s_active);
            s_active = data;
            activeSceneChanged?.Invoke(previous, scene);
        }
        foreach (var root in roots) AddRoot(data, root);
        foreach (var root in roots) root.RefreshActiveInHierarchy();
        RaiseSceneLoaded(scene, mode);
        return scene;
    }

    private static void DestroyRoots(SceneData scene)
    {
        foreach (var root in scene.Roots.ToArray()) EngineObject.Destroy(root);
    }

    private static void LogNotOpen(string? sceneName) =>
        Debug.LogError($"Scene '{sceneName}' cannot be unloaded because it is not loaded.");

    private static void LogNotFound(string? sceneName) =>
        Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it is neither in an open scene bundle nor in the built-in scene folder.");
}
