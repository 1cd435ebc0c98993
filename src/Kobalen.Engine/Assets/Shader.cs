namespace Kobalen.Engine;

/// <summary>
/// A shader, known by name (<see cref="ShaderLibrary"/>): the program the backend draws it with, its default
/// render queue, its tags ("RenderType"), its level of detail and number of passes.
/// </summary>
/// <remarks>File format: JSON <c>{"name": "UI/Default"}</c>.</remarks>
public sealed partial class Shader : Asset
{
    private static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);
    private readonly ShaderDescription _description;

    public Shader(string shaderName)
    {
        name = shaderName;
        _description = ShaderLibrary.Describe(shaderName);
    }

    /// <summary>The shader of that name, made once per name.</summary>
    public static Shader Find(string shaderName)
    {
        lock (s_known)
        {
            if (!s_known.TryGetValue(shaderName, out var shader)) s_known[shaderName] = shader = new Shader(shaderName);
            return shader;
        }
    }

    /// <summary>Whether the name is one of the library's (others draw as "Standard").</summary>
    public bool isSupported => ShaderLibrary.IsKnown(name);

    /// <summary>The queue its materials draw in unless they set their own.</summary>
    public int renderQueue => _description.RenderQueue;

    public int passCount => _description.PassCount;

    /// <summary>This shader's own ceiling on the level of detail (the global one applies as well).</summary>
    public int maximumLOD { get; set; } = int.MaxValue;

    /// <summary>The level of detail every shader may use at most; a program above it draws with its fallback.</summary>
    public static int globalMaximumLOD { get; set; } = int.MaxValue;

    /// <summary>The keywords its program has variants for.</summary>
    public IReadOnlyList<string> keywords => _description.Keywords;

    /// <summary>A tag's value: "RenderType" gives "Opaque" or "Transparent"; empty for other tags.</summary>
    public string GetTag(string tag) => tag == "RenderType" ? _description.RenderType : string.Empty;

    /// <summary>The program to draw with under the levels of detail now in force.</summary>
    public ShaderProgram program
    {
        get
        {
            var d = _description;
            int limit = Math.Min(maximumLOD, globalMaximumLOD);
            for (int guard = 0; d.LevelOfDetail > limit && d.Fallback is { } fallback && guard < 8; guard++) d = ShaderLibrary.Describe(fallback);
            return d.Program;
        }
    }

    internal static Shader Decode(byte[] data)
    {
        var json = AssetJson.ParseObject(data, "shader");
        return new Shader(AssetJson.String(json["name"]) ?? throw new InvalidDataException("shader without a name"));
    }
}
