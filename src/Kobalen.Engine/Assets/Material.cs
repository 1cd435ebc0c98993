using System.Numerics;
using System.Text.Json.Nodes;

namespace Kobalen.Engine;

/// <summary>
/// A shader with its property values, keywords and render queue.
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
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textureNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader) => this.shader = shader;

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        foreach (var p in source._textureNames) _textureNames[p.Key] = p.Value;
        _keywords.UnionWith(source._keywords);
    }

    public Shader shader { get; set; }

    /// <summary>Draw order bucket; -1 uses the shader's default.</summary>
    public int renderQueue { get; set; } = -1;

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
        _floats.ContainsKey(property) || _vectors.ContainsKey(property) || _textures.ContainsKey(property) || _textureNames.ContainsKey(property);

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

    public Texture2D? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture2D? texture) => _textures[property] = texture;

    /// <summary>The texture reference as the file wrote it ("asset" or "bundle:asset"), or null.</summary>
    public string? GetTextureName(string property) => _textureNames.GetValueOrDefault(property);

    /// <summary>Names of the float, vector and texture properties.</summary>
    public IEnumerable<string> propertyNames => _floats.Keys.Concat(_vectors.Keys).Concat(_textureNames.Keys).Concat(_textures.Keys).Distinct();

    internal static Material Decode(AssetDecodeContext context)
    {
        var json = AssetJson.ParseObject(context.ReadBytes(), "material " + context.Name);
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
}
