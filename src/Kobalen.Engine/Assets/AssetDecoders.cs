using System.Numerics;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>Everything a decoder may read about the asset it turns into an object.</summary>
public sealed class AssetDecodeContext
{
    private readonly Func<byte[]> _read;
    private readonly Func<string, Type, object?> _load;

    internal AssetDecodeContext(AssetEntry entry, string? bundleName, Func<byte[]> read, Func<string, Type, object?> load)
    {
        Entry = entry;
        BundleName = bundleName;
        _read = read;
        _load = load;
    }

    public AssetEntry Entry { get; }

    /// <summary>Name as written in the table of contents.</summary>
    public string Name => Entry.Name;

    public string Kind => Entry.Kind;

    /// <summary>The bundle the asset comes from; null for built-in resources.</summary>
    public string? BundleName { get; }

    public byte[] ReadBytes() => _read();

    /// <summary>Another asset of the same container, by name and type (null when absent).</summary>
    public object? LoadAsset(string assetName, Type type) => _load(assetName, type);
}

/// <summary>Turns an asset's bytes into its object; may return null when the data does not make one.</summary>
public delegate object? AssetDecoder(AssetDecodeContext context);

/// <summary>
/// The registry of asset kinds: kind name → the type it produces and its decoder. Bundles and built-in resources
/// decode every asset through it, so new kinds (object templates, scenes) plug in by registering a decoder.
/// </summary>
public static class AssetDecoders
{
    /// <summary>A registered kind.</summary>
    /// <param name="AssetType">The type of the decoded objects (used to filter loads by type before decoding).</param>
    /// <param name="Decode">The decoder.</param>
    /// <param name="ThreadSafe">True when the decoder may run on a pool thread (asynchronous loads); otherwise it runs on the thread that reads the result.</param>
    /// <param name="Destroy">Destroys a decoded object when its bundle unloads with its objects; <see cref="Asset"/>s need none.</param>
    public sealed record Registration(Type AssetType, AssetDecoder Decode, bool ThreadSafe, Action<object>? Destroy);

    private static readonly Dictionary<string, Registration> s_kinds = new(StringComparer.OrdinalIgnoreCase);

    static AssetDecoders()
    {
        Register(AssetKinds.Text, typeof(TextAsset), c => new TextAsset(c.ReadBytes()), threadSafe: true);
        ObjectTreeJson.RegisterDecoders();
        Register(AssetKinds.Texture, typeof(Texture2D), c => Texture2D.Decode(c.ReadBytes()), threadSafe: true);
        Register(AssetKinds.Sprite, typeof(Sprite), DecodeSprite, threadSafe: true);
        Register(AssetKinds.Audio, typeof(AudioClip), c => new AudioClip(c.ReadBytes()), threadSafe: true);
        Register(AssetKinds.Material, typeof(Material), Material.Decode, threadSafe: true);
        Register(AssetKinds.Font, typeof(Font), c => new Font(c.ReadBytes()), threadSafe: true);
        Register(AssetKinds.Shader, typeof(Shader), c => Shader.Decode(c.ReadBytes()), threadSafe: true);
        Register(AssetKinds.Model, typeof(GameObject), c => GltfModelReader.Read(c.ReadBytes(), Asset.ShortName(c.Name)), threadSafe: false,
            destroy: model => EngineObject.DestroyImmediate((GameObject)model));
        Register(AssetKinds.AnimatorController, typeof(RuntimeAnimatorController), RuntimeAnimatorController.Decode, threadSafe: true);
        Register(AssetKinds.Animation, typeof(AnimationClip), c => AnimationClip.Decode(c.ReadBytes(), c.Name), threadSafe: true);
        Register(AssetKinds.Manifest, typeof(AssetBundleManifest), c => AssetBundleManifest.Decode(c.ReadBytes()), threadSafe: true);
    }

    /// <summary>Registers or replaces the decoder of a kind.</summary>
    public static void Register(string kind, Type assetType, AssetDecoder decode, bool threadSafe = false, Action<object>? destroy = null)
    {
        lock (s_kinds) s_kinds[kind] = new Registration(assetType, decode, threadSafe, destroy);
    }

    /// <summary>The registration of a kind; unknown kinds decode as <see cref="TextAsset"/>.</summary>
    public static Registration Of(string kind)
    {
        lock (s_kinds) return s_kinds.TryGetValue(kind, out var registration) ? registration : s_kinds[AssetKinds.Text];
    }

    /// <summary>Sprite settings: {"texture": name, "rect": [x, y, w, h], "pivot": [px, py], "border": [l, b, r, t], "pixelsPerUnit": n}.</summary>
    private static object? DecodeSprite(AssetDecodeContext context)
    {
        var settings = context.Entry.Settings ?? new JsonObject();
        var textureName = AssetJson.String(settings["texture"]) ?? throw new InvalidDataException("sprite without a texture");
        if (context.LoadAsset(textureName, typeof(Texture2D)) is not Texture2D texture) return null;
        var r = AssetJson.Floats(settings["rect"]);
        var rect = r.Length >= 4 ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.width, texture.height);
        return new Sprite(texture, rect, AssetJson.Vector2(settings["pivot"], new Vector2(0.5f, 0.5f)),
            AssetJson.Vector4(settings["border"], Vector4.Zero), AssetJson.Float(settings["pixelsPerUnit"], 100f))
        {
            name = Asset.ShortName(context.Name),
        };
    }
}
