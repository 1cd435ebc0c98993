namespace Kobalen.Engine;

/// <summary>A shader, known by name; the backend maps names to its own programs.</summary>
/// <remarks>File format: JSON <c>{"name": "UI/Default"}</c>.</remarks>
public sealed partial class Shader : Asset
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public Shader(string shaderName) => name = shaderName;

    /// <summary>The shader of that name, made once per name.</summary>
    public static Shader Find(string shaderName)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(shaderName, out var shader)) Known[shaderName] = shader = new Shader(shaderName);
            return shader;
        }
    }

    internal static Shader Decode(byte[] data)
    {
        var json = AssetJson.ParseObject(data, "shader");
        return new Shader(AssetJson.String(json["name"]) ?? throw new InvalidDataException("shader without a name"));
    }
}
