using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>The scene-loading manager, registered as "SceneScheduler".</summary>
public sealed class SceneSchedulerNative : Manager
{
    private static readonly List<GameObject> s_roots = new();

    /// <summary>
    /// The object at a path ("Root" or "Root/Child/…", a leading "/" ignored) among the root objects of the loaded
    /// scenes; an error is logged when a root of that name exists but the rest of the path does not. Without a match
    /// in any loaded scene, the global find by name; none when that finds nothing either.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (!scene.isLoaded) continue;
            s_roots.Clear();
            scene.GetRootGameObjects(s_roots);
            foreach (var root in s_roots)
            {
                if (root.name != rootName) continue;
                if (slash < 0) return root;
                var found = root.transform.Find(trimmed[(slash + 1)..]);
                if (found is not null) return found.gameObject;
                Debug.LogError("SceneSchedulerNative.Find: " + rootName + " has no " + trimmed[(slash + 1)..]);
            }
        }
        s_roots.Clear();
        return GameObject.Find(slash < 0 ? rootName : trimmed);
    }
}
