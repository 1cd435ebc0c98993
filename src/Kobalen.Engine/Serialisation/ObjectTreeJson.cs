using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// Reads and writes templates and scenes: JSON trees of game objects with their components and serialised fields.
/// </summary>
/// <remarks>
/// <para>A template file (kind "template", extension ".template") is <c>{"format": 1, "root": OBJECT}</c>; a scene
/// file (kind "scene", extension ".scene") is <c>{"format": 1, "roots": [OBJECT, ...]}</c>. An OBJECT is</para>
/// <code>
/// {"id": 1, "name": "Panel", "tag": "Untagged", "layer": 5 or "UI", "active": true,
///  "transform": {"id": 2, "fields": {"localPosition": [0, 0, 0], "localRotation": [0, 0, 0, 1], "localScale": [1, 1, 1]}},
///  "components": [{"type": "Image", "id": 3, "enabled": true, "fields": {"color": [1, 1, 1, 1]}}],
///  "children": [OBJECT, ...]}
/// </code>
/// <para>Every member is optional: the name defaults to the file's name for a template root and to "GameObject"
/// otherwise, the tag to "Untagged", the layer to 0, active and enabled to true. "rectTransform" in place of
/// "transform" gives the object a <see cref="RectTransform"/>. "id" is a number unique in the file that references
/// use. Components are named by their registered type name (<see cref="ComponentTypes"/>) and only the fields that
/// type declares are read, in declaration order: an unknown type or field is logged (with the file's name) and
/// skipped, never looked up by reflection, because content comes from downloaded bundles. A value that does not
/// fit its field is logged and skipped as well.</para>
/// <para>Field values by declared type: numbers (integers must be whole and in range); strings; true/false;
/// enumerations by member name (or number); Vector2/3/4 as 2, 3 or 4 numbers; quaternions as 4 numbers x, y, z, w
/// or 3 Euler angles in degrees; Color as [r, g, b] or [r, g, b, a] from 0 to 1 or "#RRGGBB(AA)"; Color32 the
/// same from 0 to 255; Rect as [x, y, width, height]; LayerMask as a number or a list of layer names; an
/// AnimationCurve as <c>{"keys": [[time, value, inSlope, outSlope], ...], "preWrapMode": "Clamp", "postWrapMode":
/// "Loop"}</c>; arrays and lists as JSON arrays of their element's values; null for no object. A reference to an
/// object or component of the same file is <c>{"ref": id}</c> (an object's id also gives its component of the
/// field's type, a component's id its object when the field wants a game object). A reference to an asset is
/// <c>{"bundle": "common", "asset": "Icons/A.png"}</c> (<see cref="AssetReference"/>, which the content builder
/// turns into bundle dependencies), or <c>{"asset": "A.png"}</c> for an asset of the same bundle or folder.</para>
/// <para>An OBJECT with <c>"model": {"asset": "Models/Hero.glb"}</c> (or with a "bundle") is built as a copy of that
/// model (a template or glTF model, whose tree keeps its own node names and components); its "name", "tag",
/// "layer", "active" and "transform" fields apply to the copy's root, its "components" are added to that root
/// and its "children" appended to it. <c>"nodes": [{"path": "Root/Bip01/Head", "components": [...]}]</c> adds
/// components to the nodes found at those paths below the object (child names joined by "/"), and a field may
/// name such a node by <c>{"ref": id, "path": "Root/Bip01/Head"}</c>: the node at that path below the object or
/// component of that id. A model that is not found, or a node entry whose path finds nothing, is an error: the
/// object is left out whole (a template whose root is left out does not load); a reference whose path finds
/// nothing is logged and its field skipped like any other reference that does not fit.</para>
/// <para>Asset references resolve when the file is read: through <see cref="AssetResolver"/> when it is set (the
/// client's bundle module sets it to its own loaded bundles), otherwise among the open bundles, by exact name, then
/// by base name of a variant ("icons" finds "icons.en"). An asset that is not found is logged and left null.</para>
/// <para>A template decodes to its root <see cref="GameObject"/>: a prototype outside every scene, inactive in the
/// hierarchy whatever its own active flag, whose behaviours never wake. <see cref="EngineObject.Instantiate{T}(T)"/>
/// makes live copies of it; <c>AssetBundle.LoadAsset&lt;GameObject&gt;</c> and <c>Resources.Load&lt;GameObject&gt;</c>
/// return it. A scene decodes to a <see cref="SceneAsset"/>, which <see cref="SceneManager"/> builds into a scene.</para>
/// </remarks>
public static class ObjectTreeJson
{
    public const int FormatVersion = 1;

    private static readonly JsonSerializerOptions s_writeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Resolves an asset reference (bundle name, asset name, wanted type) to the asset, or null when it is not
    /// available. Null: search the open bundles.
    /// </summary>
    public static Func<string, string, Type, object?>? AssetResolver { get; set; }

    /// <summary>
    /// Builds a template from its file. <paramref name="sameContainer"/> loads the assets named without a bundle
    /// (asset name, type); null resolves none. Throws <see cref="InvalidDataException"/> when the file is not a template.
    /// </summary>
    public static GameObject ReadTemplate(byte[] data, string templateName, Func<string, Type, object?>? sameContainer = null)
    {
        var json = Parse(data, "template " + templateName);
        if (json["root"] is not JsonObject root) throw new InvalidDataException($"template {templateName} has no \"root\" object");
        var reader = new ObjectTreeReader($"Template \"{templateName}\"", sameContainer);
        var template = reader.ReadObject(root, Asset.ShortName(templateName))
                       ?? throw new InvalidDataException($"template {templateName}: its root object cannot be built");
        reader.ApplyFields();
        return template;
    }

    /// <summary>The template file of an object tree (its root's own active flag included).</summary>
    public static byte[] WriteTemplate(GameObject root)
    {
        var writer = new ObjectTreeWriter($"Template \"{root.name}\"", [root]);
        return Serialize(new JsonObject { ["format"] = FormatVersion, ["root"] = writer.WriteObject(root) });
    }

    /// <summary>The scene file of the given root objects, in order.</summary>
    public static byte[] WriteScene(IReadOnlyList<GameObject> roots, string sceneName)
    {
        var writer = new ObjectTreeWriter($"Scene \"{sceneName}\"", roots);
        var list = new JsonArray();
        foreach (var root in roots) list.Add(writer.WriteObject(root));
        return Serialize(new JsonObject { ["format"] = FormatVersion, ["roots"] = list });
    }

    /// <summary>Registers the template and scene asset kinds; called when the asset kinds are set up.</summary>
    internal static void RegisterDecoders()
    {
        AssetDecoders.Register(AssetKinds.Template, typeof(GameObject), DecodeTemplate, threadSafe: false,
            destroy: template => EngineObject.DestroyImmediate((GameObject)template));
        AssetDecoders.Register(AssetKinds.Scene, typeof(SceneAsset),
            c => SceneAsset.Parse(c.ReadBytes(), c.Name, c.LoadAsset), threadSafe: true);
    }

    internal static JsonObject Parse(byte[] data, string what)
    {
        var json = AssetJson.ParseObject(data, what);
        var format = json["format"];
        if (format != null && AssetJson.Int(format, -1) != FormatVersion)
            throw new InvalidDataException($"{what} has the unknown format {format.ToJsonString()}");
        return json;
    }

    /// <summary>The asset named by a reference with a bundle, through the resolver or the open bundles.</summary>
    internal static object? ResolveAsset(string bundle, string asset, Type type)
    {
        var resolver = AssetResolver;
        if (resolver != null) return resolver(bundle, asset, type);
        var open = AssetBundle.GetAllLoadedAssetBundles();
        var match = open.FirstOrDefault(b => b.name == bundle)
                    ?? open.Where(b => b.name.StartsWith(bundle + ".", StringComparison.Ordinal))
                        .OrderBy(b => b.name, StringComparer.Ordinal).FirstOrDefault();
        return match?.LoadAsset(asset, type);
    }

    [ThreadStatic] private static HashSet<string>? s_decoding;

    private static object DecodeTemplate(AssetDecodeContext context)
    {
        // A template that names itself, directly or through others, would decode for ever.
        var key = context.BundleName + "\n" + context.Name;
        var decoding = s_decoding ??= new HashSet<string>(StringComparer.Ordinal);
        if (!decoding.Add(key)) throw new InvalidDataException($"template {context.Name} refers to itself");
        try
        {
            return ReadTemplate(context.ReadBytes(), context.Name, context.LoadAsset);
        }
        finally
        {
            decoding.Remove(key);
        }
    }

    /// <summary>Indented JSON with arrays of plain values and references on one line ("[0, 1, 0]"), as content is written by hand.</summary>
    private static byte[] Serialize(JsonObject json)
    {
        var text = new StringBuilder();
        Append(text, json, 0);
        return Encoding.UTF8.GetBytes(text.Append('\n').ToString());
    }

    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject { Count: <= 2 } reference when reference.All(p => p.Value is not (JsonObject or JsonArray)):
                // References stay on one line: {"ref": 4}, {"bundle": "common", "asset": "a.png"}.
                text.Append('{').AppendJoin(", ", reference.Select(p =>
                    JsonValue.Create(p.Key).ToJsonString(s_writeOptions) + ": " + (p.Value?.ToJsonString(s_writeOptions) ?? "null"))).Append('}');
                return;
            case JsonObject obj:
                AppendItems(text, '{', '}', obj.Select(p => (JsonValue.Create(p.Key).ToJsonString(s_writeOptions) + ": ", p.Value)), depth);
                return;
            case JsonArray array when array.Any(item => item is JsonObject { Count: > 0 } or JsonArray { Count: > 0 }):
                AppendItems(text, '[', ']', array.Select(item => (string.Empty, item)), depth);
                return;
            case JsonArray array:
                text.Append('[').AppendJoin(", ", array.Select(item => item?.ToJsonString(s_writeOptions) ?? "null")).Append(']');
                return;
            default:
                text.Append(node?.ToJsonString(s_writeOptions) ?? "null");
                return;
        }
    }

    private static void AppendItems(StringBuilder text, char open, char close, IEnumerable<(string Key, JsonNode? Value)> items, int depth)
    {
        text.Append(open);
        var first = true;
        foreach (var (key, value) in items)
        {
            text.Append(first ? "\n" : ",\n").Append(' ', 2 * (depth + 1)).Append(key);
            Append(text, value, depth + 1);
            first = false;
        }
        text.Append('\n').Append(' ', 2 * depth).Append(close);
    }
}
