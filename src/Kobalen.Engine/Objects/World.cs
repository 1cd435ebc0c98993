namespace Kobalen.Engine;

/// <summary>
/// The process-wide state of the object model: the behaviour lists of the loop and the destruction queue.
/// There is one world per process; a new <see cref="EngineLoop"/> resets it.
/// </summary>
internal static class World
{
    private static List<EngineObject> s_pending = new();
    private static List<EngineObject> s_pendingSpare = new();
    private static readonly List<(EngineObject Target, double DueTime)> s_delayed = new();

    public static BehaviourLoop Loop { get; } = new();

    /// <summary>
    /// Forgets every object without callbacks, and starts with one empty active scene. The objects of the scenes
    /// left behind read as destroyed, so that references cached across the reset count as absent. Then every
    /// registry that registered its reset (<see cref="StaticRegistries"/>) forgets its state.
    /// </summary>
    public static void Reset()
    {
        foreach (var root in AllRoots().ToList()) MarkTreeDead(root);
        Loop.Clear();
        s_pending.Clear();
        s_delayed.Clear();
        SceneManager.Reset();
        StaticRegistries.ResetAll();
    }

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (delay > 0f)
        {
            s_delayed.Add((obj!, Time.timeAsDouble + delay));
            return;
        }
        if (MarkDead(obj!)) s_pending.Add(obj!);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (MarkDead(obj!)) Finish(obj!);
    }

    /// <summary>End of frame: destroys what was due and what is queued, including what their OnDestroy queued.</summary>
    public static void ProcessDestroyQueue()
    {
        for (int i = 0; i < s_delayed.Count; i++)
        {
            var (target, due) = s_delayed[i];
            if (due > Time.timeAsDouble && EngineObject.IsAlive(target)) continue;
            s_delayed.RemoveAt(i--);
            Destroy(target, 0f);
        }
        while (s_pending.Count > 0)
        {
            var batch = s_pending;
            s_pending = s_pendingSpare;
            for (int i = 0; i < batch.Count; i++) Finish(batch[i]);
            batch.Clear();
            s_pendingSpare = batch;
        }
    }

    private static bool MarkDead(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                MarkTreeDead(go);
                return true;
            case Transform t:
                Debug.LogError($"Can't destroy the Transform of '{t.name}'. Destroy the game object instead.");
                return false;
            case Component c:
                c.IsDestroyed = true;
                if (c is Behaviour b) b.StopAllTasks();
                return true;
            case Asset asset:
                // Assets have no callbacks: their data goes at once and nothing waits for the end of the frame.
                asset.DestroyAsset();
                return false;
            default:
                obj.IsDestroyed = true;
                return true;
        }
    }

    private static void MarkTreeDead(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) b.StopAllTasks();
        }
        foreach (var child in go.transform.Children) MarkTreeDead(child.gameObject);
    }

    private static void Finish(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                RunTreeCallbacks(go);
                go.transform.DetachForDestroy();
                break;
            case Component c:
                if (c is Behaviour b) b.RunDestroyCallbacks();
                c.gameObject?.Components.Remove(c);
                break;
        }
    }

    private static void RunTreeCallbacks(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.RunDestroyCallbacks();
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) RunTreeCallbacks(children[i].gameObject);
    }

    /// <summary>Root objects of the loaded scenes, then of the kept objects, in order; live ones only.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (var scene in SceneManager.SearchedScenes())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].IsDestroyed) yield return roots[i];
        }
    }

    /// <summary>Every live object of the loaded scenes and the kept objects, depth first.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        foreach (var root in AllRoots())
        {
            if (!includeInactive && !root.activeInHierarchy) continue;
            stack.Push(root.transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                yield return t.gameObject;
                var children = t.Children;
                for (int i = children.Count - 1; i >= 0; i--)
                {
                    var child = children[i].gameObject;
                    if (child.IsDestroyed || (!includeInactive && !child.activeInHierarchy)) continue;
                    stack.Push(children[i]);
                }
            }
        }
    }
}
