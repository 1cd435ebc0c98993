using System.Numerics;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// A shader with its property values (floats, vectors and colours, textures, matrices by name), keywords and
/// render queue. A material is shared by every renderer it is assigned to (<see cref="Renderer.sharedMaterial"/>);
/// <see cref="Renderer.material"/> gives a renderer a copy of its own.
/// </summary>
/// <remarks>
/// File format (JSON): <c>{"shader": "Standard", "renderQueue": 2000, "keywords": ["_EMISSION"],
/// "properties": {"_Glossiness": 0.5, "_Color": [1, 1, 1, 1], "_MainTex": "textures/body.png"}}</c>: a number
/// is a float property, an array of four numbers a vector or colour, a text the name of a texture asset of the
/// same bundle (or folder), or an object <c>{"bundle": "b", "asset": "a"}</c> naming a texture in another bundle.
/// </remarks>
public sealed class Material : Asset
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textureNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader) => this.shader = shader;

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        foreach (var p in source._textureNames) _textureNames[p.Key] = p.Value;
        foreach (var p in source._matrices) _matrices[p.Key] = p.Value;
        foreach (var p in source._tags) _tags[p.Key] = p.Value;
        _keywords.UnionWith(source._keywords);
    }

    /// <summary>Takes every property value of another material (keeping this one's shader, name and keywords).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        foreach (var p in source._textureNames) _textureNames[p.Key] = p.Value;
        foreach (var p in source._matrices) _matrices[p.Key] = p.Value;
    }

    public Shader shader { get; set; }

    private static int s_nextBatchKey;

    /// <summary>A number of its own, in the order materials were made; draws of one material are grouped by it.</summary>
    internal int BatchKey { get; } = Interlocked.Increment(ref s_nextBatchKey);

    /// <summary>Draw order bucket (2000 opaque, 3000 transparent, 4000 overlay); reads the shader's default unless set.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : shader?.renderQueue ?? 2000;
        set => _renderQueue = value;
    }

    private int _renderQueue = -1;

    public int passCount => shader?.passCount ?? 1;

    /// <summary>Makes one pass of this material the one <see cref="GL"/>'s immediate quads draw with; false for a pass it lacks.</summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= passCount) return false;
        GL.CurrentPass = (this, pass);
        return true;
    }

    /// <summary>A tag of the material: its own override, else its shader's ("RenderType").</summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "")
    {
        if (_tags.TryGetValue(tag, out var own)) return own;
        var value = shader?.GetTag(tag) ?? string.Empty;
        return value.Length > 0 ? value : defaultValue;
    }

    public void SetOverrideTag(string tag, string value)
    {
        if (string.IsNullOrEmpty(value)) _tags.Remove(tag);
        else _tags[tag] = value;
    }

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public string[] shaderKeywords
    {
        get => _keywords.Order(StringComparer.Ordinal).ToArray();
        set
        {
            _keywords.Clear();
            _keywords.UnionWith(value);
        }
    }

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public bool HasProperty(string property) =>
        _floats.ContainsKey(property) || _vectors.ContainsKey(property) || _textures.ContainsKey(property) || _textureNames.ContainsKey(property)
        || _matrices.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Vector4 GetVector(string property) => _vectors.GetValueOrDefault(property);

    public void SetVector(string property, Vector4 value) => _vectors[property] = value;

    public Color GetColor(string property)
    {
        var v = GetVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetColor(string property, Color colour) => SetVector(property, new Vector4(colour.r, colour.g, colour.b, colour.a));

    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? texture) => _textures[property] = texture;

    public Matrix4x4 GetMatrix(string property) => _matrices.TryGetValue(property, out var m) ? m : Matrix4x4.Identity;

    public void SetMatrix(string property, Matrix4x4 value) => _matrices[property] = value;

    internal bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    internal bool TryGetVector(string property, out Vector4 value) => _vectors.TryGetValue(property, out value);

    internal bool TryGetTexture(string property, out Texture? value) => _textures.TryGetValue(property, out value);

    internal bool TryGetMatrix(string property, out Matrix4x4 value) => _matrices.TryGetValue(property, out value);

    /// <summary>The texture reference as the file wrote it ("asset" or "bundle:asset"), or null.</summary>
    public string? GetTextureName(string property) => _textureNames.GetValueOrDefault(property);

    /// <summary>Names of the float, vector and texture properties.</summary>
    public IEnumerable<string> propertyNames =>
        _floats.Keys.Concat(_vectors.Keys).Concat(_textureNames.Keys).Concat(_textures.Keys).Concat(_matrices.Keys).Distinct();

    /// <summary>The keys a material file may hold.</summary>
    private static readonly string[] s_fileKeys = ["shader", "renderQueue", "keywords", "properties"];

    /// <summary>The files and keys already warned of in this process, so a file loaded again warns no more.</summary>
    private static readonly HashSet<string> s_warnedKeys = new(StringComparer.Ordinal);

    internal static Material Decode(AssetDecodeContext context)
    {
        var json = AssetJson.ParseObject(context.ReadBytes(), "material " + context.Name);
        foreach (var (key, _) in json)
            if (Array.IndexOf(s_fileKeys, key) < 0) WarnUnknownKey(context, key);
        var material = new Material(Shader.Find(AssetJson.String(json["shader"]) ?? "Standard"))
        {
            renderQueue = AssetJson.Int(json["renderQueue"], -1),
            shaderKeywords = AssetJson.Strings(json["keywords"]),
        };
        if (json["properties"] is JsonObject properties)
        {
            foreach (var (property, value) in properties)
            {
                switch (value)
                {
                    case JsonArray array:
                        material.SetVector(property, AssetJson.Vector4(array, Vector4.Zero));
                        break;
                    case JsonObject reference when AssetReference.TryRead(reference, out var bundle, out var asset):
                        material._textureNames[property] = bundle + ":" + asset;
                        material._textures[property] = null;
                        break;
                    case JsonValue text when AssetJson.String(text) is { } textureName:
                        material._textureNames[property] = textureName;
                        material._textures[property] = context.LoadAsset(textureName, typeof(Texture2D)) as Texture2D;
                        break;
                    case JsonValue number:
                        material.SetFloat(property, AssetJson.Float(number));
                        break;
                }
            }
        }
        return material;
    }

    /// <summary>A key the file format does not have (a misspelling, say) is ignored, and said once per file and key.</summary>
    private static void WarnUnknownKey(AssetDecodeContext context, string key)
    {
        var file = context.BundleName is { } bundle ? bundle + "/" + context.Name : context.Name;
        bool first;
        lock (s_warnedKeys) first = s_warnedKeys.Add(file + "\n" + key);
        if (first) Debug.LogWarning("material " + file + ": unknown key \"" + key + "\" is ignored");
    }
}
