using System.Collections;

namespace Kobalen.Client.Timeline;

/// <summary>
/// One place of the world as the scheduler sees it: a set of scenes (kept in the order they were added, never
/// removed) with the main scene that becomes the active scene when the group is the target of a go-to.
/// </summary>
public sealed class SceneGroup
{
    /// <summary>The shared group with no scenes: the source of the first go-to.</summary>
    public static readonly SceneGroup EMPTY = new();

    private readonly List<SceneLoader> _order = new();
    private readonly HashSet<SceneLoader> _set = new();

    public IReadOnlyList<SceneLoader> scenes => _order;

    public SceneLoader? MainScene { get; private set; }

    public bool NeedPreload { get; set; }

    /// <summary>True when every scene is loaded (and for a group with no scenes).</summary>
    public bool IsLoaded
    {
        get
        {
            foreach (var scene in _order)
                if (!scene.IsLoaded) return false;
            return true;
        }
    }

    /// <summary>The mean load progress of the scenes; 1 for a group with no scenes.</summary>
    public float LoadProgress
    {
        get
        {
            if (_order.Count == 0) return 1f;
            float sum = 0f;
            foreach (var scene in _order) sum += scene.LoadProgress;
            return sum / _order.Count;
        }
    }

    public bool Contains(SceneLoader loader) => _set.Contains(loader);

    public void AddSceneLoader(SceneLoader loader)
    {
        if (_set.Add(loader)) _order.Add(loader);
    }

    /// <summary>Makes the group's scene of that name its main scene; nothing when the group does not hold it.</summary>
    public void SetMainScene(string sceneName)
    {
        foreach (var scene in _order)
        {
            if (scene.SceneName != sceneName) continue;
            MainScene = scene;
            return;
        }
    }

    public void SetVisible(bool visible)
    {
        foreach (var scene in _order) scene.SetVisible(visible);
    }

    /// <summary>Loads the scenes that are not loaded, one after the other; stops at the first that fails.</summary>
    public IEnumerator LoadScene(SceneLoadContext context)
    {
        foreach (var scene in _order)
        {
            if (scene.IsLoaded) continue;
            var load = context.Host.StartTask(scene.LoadScene(context));
            yield return load;
            if (context.Failed is not null) yield break;
        }
    }

    public void UnloadScene(ISceneSchedulerServices services)
    {
        foreach (var scene in _order) scene.UnloadScene(services);
    }

    /// <summary>b's scenes, then a's scenes that b lacks, added to <paramref name="into"/> (a new group when none).</summary>
    public static SceneGroup Union(SceneGroup a, SceneGroup b, SceneGroup? into = null)
    {
        into ??= new SceneGroup();
        foreach (var scene in b._order) into.AddSceneLoader(scene);
        foreach (var scene in a._order) into.AddSceneLoader(scene);
        return into;
    }

    /// <summary>a's scenes that b also holds, in a's order.</summary>
    public static SceneGroup Intersection(SceneGroup a, SceneGroup b)
    {
        var result = new SceneGroup();
        foreach (var scene in a._order)
            if (b._set.Contains(scene)) result.AddSceneLoader(scene);
        return result;
    }

    /// <summary>The symmetric difference: a's scenes missing from b, then b's scenes missing from a.</summary>
    public static SceneGroup Difference(SceneGroup a, SceneGroup b)
    {
        var result = new SceneGroup();
        foreach (var scene in a._order)
            if (!b._set.Contains(scene)) result.AddSceneLoader(scene);
        foreach (var scene in b._order)
            if (!a._set.Contains(scene)) result.AddSceneLoader(scene);
        return result;
    }
}
