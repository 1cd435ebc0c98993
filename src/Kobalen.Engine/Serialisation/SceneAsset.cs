using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// A scene file read and checked, not yet built: <see cref="SceneManager"/> builds a new set of objects from it for
/// every load. See <see cref="ObjectTreeJson"/> for the format.
/// </summary>
public sealed class SceneAsset : Asset
{
    private readonly Func<string, Type, object?>? _sameContainer;
    private JsonArray _roots;

    private SceneAsset(string path, JsonArray roots, Func<string, Type, object?>? sameContainer)
    {
        this.path = path;
        name = ShortName(path);
        _roots = roots;
        _sameContainer = sameContainer;
    }

    /// <summary>The file's name as its bundle or folder lists it ("Scenes/Town.scene").</summary>
    public string path { get; }

    /// <summary>
    /// Reads a scene file; <paramref name="sameContainer"/> loads the assets named without a bundle. Throws
    /// <see cref="InvalidDataException"/> when the data is not a scene.
    /// </summary>
    public static SceneAsset Parse(byte[] data, string path, Func<string, Type, object?>? sameContainer = null)
    {
        var json = ObjectTreeJson.Parse(data, "scene " + path);
        if (json["roots"] is not JsonArray roots) throw new InvalidDataException($"scene {path} has no \"roots\" array");
        return new SceneAsset(path, roots, sameContainer);
    }

    /// <summary>New root objects of the scene, outside every scene and not yet active in the hierarchy.</summary>
    internal List<GameObject> BuildRoots()
    {
        var reader = new ObjectTreeReader($"Scene \"{path}\"", _sameContainer);
        var roots = new List<GameObject>();
        foreach (var node in _roots)
        {
            if (node is JsonObject root)
            {
                if (reader.ReadObject(root) is { } built) roots.Add(built);
            }
            else Debug.LogWarning($"Scene \"{path}\": a root entry is not an object; skipped");
        }
        reader.ApplyFields();
        return roots;
    }

    protected override void ReleaseData() => _roots = [];
}
