using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>The registry through which native singletons put their component on a named object and find or destroy it.</summary>
public static class MyComponentCtrl
{
    private static readonly Dictionary<string, GameObject> s_objDic = new(StringComparer.Ordinal);

    /// <summary>
    /// The T component of the named object (added when missing). With <paramref name="findByName"/> the object is
    /// looked up by name and created (under <paramref name="parent"/> when <paramref name="setParent"/>) when absent;
    /// otherwise it is <paramref name="parent"/>, or a new object of that name. The first registration of a name stays.
    /// </summary>
    public static T Attach<T>(string name, bool findByName, GameObject? parent = null, bool setParent = true, bool keep = false)
        where T : Component, new()
    {
        GameObject? obj;
        if (findByName)
        {
            obj = GameObject.Find(name);
            if (obj is null)
            {
                obj = new GameObject(name);
                if (parent is not null && setParent) obj.transform.SetParent(parent.transform, false);
            }
        }
        else
        {
            obj = parent ?? new GameObject(name);
        }
        var component = obj.GetOrAddComponent<T>();
        if (keep) EngineObject.DontDestroyOnLoad(obj);
        s_objDic.TryAdd(name, obj);
        return component;
    }

    /// <summary>Destroys the object registered under the name and forgets the name.</summary>
    public static void DestoryObj(string name)
    {
        if (!s_objDic.Remove(name, out var obj)) return;
        EngineObject.Destroy(obj);
    }

    /// <summary>Destroys every registered object that still exists and empties the registry.</summary>
    public static void DestoryAllObj()
    {
        foreach (var obj in s_objDic.Values)
            if (obj) EngineObject.Destroy(obj);
        s_objDic.Clear();
    }
}
