namespace Kobalen.Engine;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaces every open scene; kept objects stay.</summary>
    Single = 0,
    /// <summary>Opens the scene beside the others.</summary>
    Additive = 1,
}

/// <summary>A handle to a scene. The default value is not a valid scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(SceneData? data) => Data = data;

    internal SceneData? Data { get; }

    public string name => Data?.Name ?? string.Empty;

    /// <summary>Path of the content the scene was loaded from; empty for a scene made at run time.</summary>
    public string path => Data?.Path ?? string.Empty;

    public int handle => Data?.Handle ?? 0;

    public bool isLoaded => Data is { IsLoaded: true };

    public int rootCount => Data?.LiveRootCount ?? 0;

    public bool IsValid() => Data is not null;

    /// <summary>The live root objects of the scene, in order.</summary>
    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        GetRootGameObjects(list);
        return list.ToArray();
    }

    /// <summary>Fills roots (cleared first) with the live root objects, in order.</summary>
    public void GetRootGameObjects(List<GameObject> roots)
    {
        roots.Clear();
        if (Data is null) return;
        foreach (var go in Data.Roots)
            if (!go.IsDestroyed) roots.Add(go);
    }

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);

    public override bool Equals(object? obj) => obj is Scene other && Equals(other);

    public override int GetHashCode() => handle;

    public static bool operator ==(Scene a, Scene b) => a.Equals(b);

    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);

    public override string ToString() => name;
}

/// <summary>The state behind a <see cref="Scene"/> handle.</summary>
internal sealed class SceneData
{
    private static int s_lastHandle;

    public SceneData(string name, string path)
    {
        Name = name;
        Path = path;
        Handle = Interlocked.Increment(ref s_lastHandle);
    }

    public string Name { get; }
    public string Path { get; }
    public int Handle { get; }
    public bool IsLoaded { get; set; }
    public List<GameObject> Roots { get; } = new();

    public int LiveRootCount
    {
        get
        {
            int n = 0;
            foreach (var go in Roots) if (!go.IsDestroyed) n++;
            return n;
        }
    }
}
