namespace Kobalen.Engine.UI;

/// <summary>
/// A font the canvas lays out and draws with: one or more TrueType faces used as one, a character coming from
/// the first face that has it. <see cref="Metrics"/> feeds the text generator; the backend rasterises each glyph
/// from the bytes of the face that has it (<see cref="FaceOf"/>, <see cref="GetFaceData"/>).
/// </summary>
public sealed class UIFont
{
    /// <summary>The project's UI faces as the setup script installs them: CJK first, then the Latin fallback.</summary>
    public static readonly string[] DefaultFacePaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly Lazy<UIFont> s_default = new(() => Load(DefaultFacePaths));

    private readonly byte[][] _data;
    private readonly TrueTypeFont[] _faces;

    /// <summary>A font of the faces' file bytes, in fallback order.</summary>
    public UIFont(params byte[][] faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        if (faces.Length == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        _data = (byte[][])faces.Clone();
        _faces = Array.ConvertAll(_data, d => new TrueTypeFont(d));
        Metrics = new FontFallbackChain(_faces);
    }

    /// <summary>The project's UI font (<see cref="DefaultFacePaths"/>), read on first use.</summary>
    public static UIFont Default => s_default.Value;

    /// <summary>A font of the face files at these paths, in fallback order.</summary>
    public static UIFont Load(params string[] paths) => new(Array.ConvertAll(paths, File.ReadAllBytes));

    /// <summary>The faces as one font, for <see cref="TextGenerationSettings.font"/>.</summary>
    public FontFallbackChain Metrics { get; }

    public int FaceCount => _faces.Length;

    /// <summary>The file bytes of a face.</summary>
    public byte[] GetFaceData(int face) => _data[face];

    /// <summary>The first face that has the code point; 0 (whose missing glyph is drawn) when none has it.</summary>
    public int FaceOf(int codePoint)
    {
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasCharacter(codePoint)) return i;
        return 0;
    }
}
