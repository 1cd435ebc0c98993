using System.Collections;
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// One scene of the scheduler, shared by every group that lists it: loads it additively (bringing its bundle in
/// first when the engine cannot load it by itself), shows and hides its root objects, finds objects in it and
/// unloads it.
/// </summary>
public sealed class SceneLoader(string sceneName)
{
    private static readonly string[] s_strayRoots = ["UICanvas", "GameManager"];

    private Scene _scene;
    private List<GameObject>? _rootObjects;
    private bool _fromBundle;

    public string SceneName { get; } = sceneName;

    public bool IsLoaded { get; private set; }

    public float LoadProgress { get; private set; }

    /// <summary>
    /// Loads the scene. A bundle that does not arrive within the context's time limit, or a scene the engine then
    /// cannot load, records the failure in the context and leaves the scene unloaded.
    /// </summary>
    public IEnumerator LoadScene(SceneLoadContext context)
    {
        IsLoaded = false;
        LoadProgress = 0f;
        if (AppConst.SceneBundleMode && !SceneManager.CanLoadScene(SceneName))
        {
            bool arrived = false;
            if (!context.Services.LoadSceneBundle(SceneName, () => arrived = true))
            {
                context.Failed = SceneName;
                yield break;
            }
            float deadline = Time.realtimeSinceStartup + context.Timeout;
            while (!arrived && Time.realtimeSinceStartup < deadline) yield return null;
            if (!arrived)
            {
                context.Failed = SceneName;
                yield break;
            }
            _fromBundle = true;
        }
        var operation = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        if (operation is null)
        {
            context.Failed = SceneName;
            yield break;
        }
        yield return null;
        LoadProgress = operation.progress;
        while (!operation.isDone) yield return null;
        if (!operation.scene.IsValid())
        {
            context.Failed = SceneName;
            yield break;
        }
        _scene = operation.scene;
        _rootObjects = null;
        var roots = _scene.GetRootGameObjects();
        for (int i = roots.Length - 1; i >= 0; i--)
            if (Array.IndexOf(s_strayRoots, roots[i].name) >= 0) EngineObject.Destroy(roots[i]);
        LoadProgress = 1f;
        IsLoaded = true;
        SetVisible(false);
    }

    public void UnloadScene(ISceneSchedulerServices services)
    {
        IsLoaded = false;
        LoadProgress = 0f;
        _rootObjects = null;
        if (AppConst.SceneBundleMode && _fromBundle)
        {
            services.ReleaseSceneBundle(SceneName);
            _fromBundle = false;
        }
        if (_scene.isLoaded) SceneManager.UnloadSceneAsync(_scene);
        _scene = default;
    }

    /// <summary>Sets the active flag of the scene's root objects that differ; nothing while the scene is not loaded.</summary>
    public void SetVisible(bool visible)
    {
        if (!IsLoaded) return;
        foreach (var root in RootObjects())
            if (root && root.activeSelf != visible) root.SetActive(visible);
    }

    /// <summary>Makes the scene the engine's active scene.</summary>
    public bool Activate() => IsLoaded && SceneManager.SetActiveScene(_scene);

    /// <summary>The object at the path ("Root/Child/…", a leading "/" ignored) in this scene, or none.</summary>
    public GameObject? Find(string? path)
    {
        if (!IsLoaded || string.IsNullOrEmpty(path)) return null;
        if (path[0] == '/') path = path[1..];
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        GameObject? root = null;
        foreach (var candidate in RootObjects())
        {
            if (!candidate || candidate.name != rootName) continue;
            root = candidate;
            break;
        }
        if (root is null || slash < 0) return root;
        var child = root.transform.Find(path[(slash + 1)..]);
        if (child is not null) return child.gameObject;
        Debug.LogError("[SceneSchedulerNative.Find]no this gameObject:" + path);
        return null;
    }

    private List<GameObject> RootObjects() => _rootObjects ??= [.. _scene.GetRootGameObjects()];
}
