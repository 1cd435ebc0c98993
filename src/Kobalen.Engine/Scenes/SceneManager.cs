namespace Kobalen.Engine;

/// <summary>
/// The open scenes, the active scene (where new objects go) and the kept objects, which live in a scene of
/// their own named "DontDestroyOnLoad" that no load replaces. Loading is in SceneManager.Loading.cs.
/// </summary>
public static partial class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    private static readonly List<SceneData> s_loaded = new();
    private static SceneData s_kept = new(KeptSceneName, string.Empty) { IsLoaded = true };
    private static SceneData? s_active;

    /// <summary>Raised after a scene has been loaded.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when the active scene changes (previous, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Number of open scenes (the kept objects' scene not counted).</summary>
    public static int sceneCount => s_loaded.Count;

    public static Scene GetSceneAt(int index) => new(s_loaded[index]);

    /// <summary>The open scene of that name, or an invalid scene.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in s_loaded)
            if (s.Name == name) return new Scene(s);
        return default;
    }

    public static Scene GetActiveScene() => new(s_active);

    /// <summary>Makes an open scene the active one; false for a scene that is not open.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Data is null || !s_loaded.Contains(scene.Data)) return false;
        if (ReferenceEquals(s_active, scene.Data)) return true;
        var previous = new Scene(s_active);
        s_active = scene.Data;
        activeSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Opens a new empty scene beside the others; it does not become active.</summary>
    public static Scene CreateScene(string name) => new(OpenScene(name, string.Empty));

    /// <summary>Moves a root object (with its children) to another open scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (!EngineObject.IsAlive(go) || scene.Data is null || !scene.isLoaded) return;
        if (go.transform.parent is not null)
        {
            Debug.LogError($"Only root objects can move to another scene, not '{go.name}'.");
            return;
        }
        MoveRoot(go, scene.Data);
    }

    // ----- For the scene loader and the object model -----

    /// <summary>The active scene's state; a scene is made when none is open.</summary>
    internal static SceneData ActiveSceneData => s_active ??= OpenScene("Untitled", string.Empty);

    internal static SceneData KeptScene => s_kept;

    internal static IReadOnlyList<SceneData> LoadedScenes => s_loaded;

    /// <summary>Adds an open scene (at the end of the list) and returns it.</summary>
    internal static SceneData OpenScene(string name, string path)
    {
        var data = new SceneData(name, path) { IsLoaded = true };
        s_loaded.Add(data);
        return data;
    }

    /// <summary>Closes a scene: it leaves the list (its objects are the caller's to destroy).</summary>
    internal static void CloseScene(SceneData scene)
    {
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
        if (ReferenceEquals(s_active, scene))
        {
            var previous = new Scene(scene);
            s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
            activeSceneChanged?.Invoke(previous, new Scene(s_active));
        }
    }

    internal static void RaiseSceneLoaded(Scene scene, LoadSceneMode mode) => sceneLoaded?.Invoke(scene, mode);

    internal static void RaiseSceneUnloaded(Scene scene) => sceneUnloaded?.Invoke(scene);

    /// <summary>Scenes searched by the object lookups: the open ones, then the kept objects.</summary>
    internal static IEnumerable<SceneData> SearchedScenes()
    {
        for (int i = 0; i < s_loaded.Count; i++) yield return s_loaded[i];
        yield return s_kept;
    }

    internal static void AddRoot(SceneData scene, GameObject go)
    {
        go.SceneData = scene;
        scene.Roots.Add(go);
    }

    internal static void RemoveRoot(SceneData scene, GameObject go)
    {
        scene.Roots.Remove(go);
        go.SceneData = null;
    }

    internal static void MoveToKeptScene(GameObject root) => MoveRoot(root, s_kept);

    private static void MoveRoot(GameObject root, SceneData scene)
    {
        if (ReferenceEquals(root.SceneData, scene)) return;
        if (root.SceneData is { } old) old.Roots.Remove(root);
        AddRoot(scene, root);
    }

    /// <summary>Forgets every scene and starts with one empty active scene.</summary>
    internal static void Reset()
    {
        s_loads.Clear();
        s_loaded.Clear();
        s_kept = new SceneData(KeptSceneName, string.Empty) { IsLoaded = true };
        s_active = null;
        s_active = OpenScene("Untitled", string.Empty);
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}
