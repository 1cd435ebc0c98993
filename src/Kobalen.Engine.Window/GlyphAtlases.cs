using Kobalen.Engine.UI;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Rasterised glyphs of the UI fonts: one atlas per face of each <see cref="UIFont"/>, holding the code points
/// drawn so far (printable ASCII from the start). A code point first seen is added by building the face's atlas
/// again, at most once per face and frame. Main thread only.
/// </summary>
internal sealed class GlyphAtlases : IDisposable
{
    /// <summary>Pixels per em the glyphs are rasterised at; larger text is drawn scaled up, filtered.</summary>
    public const int RasterSize = 48;

    private readonly Dictionary<(UIFont Font, int Face), FaceAtlas> _atlases = new();

    /// <summary>Makes sure the face's atlas has the code point (at once); false when it can't be rasterised.</summary>
    public bool TryGetGlyph(UIFont font, int face, int codePoint, out Raylib_cs.Font atlas, out int glyphIndex)
    {
        var entry = Atlas(font, face);
        if (entry.CodePoints.Add(codePoint)) entry.Rebuild();
        atlas = entry.Font;
        glyphIndex = entry.IndexOf(codePoint);
        return glyphIndex >= 0;
    }

    /// <summary>Adds every code point of a draw list's glyphs, rebuilding each face whose set grew once.</summary>
    public void Prepare(CanvasDrawList list)
    {
        List<FaceAtlas>? grown = null;
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind != CanvasDrawKind.Glyph || command.Font is null) continue;
            var entry = Atlas(command.Font, command.Face);
            if (!entry.CodePoints.Add(command.CodePoint) || entry.Dirty) continue;
            entry.Dirty = true;
            (grown ??= new()).Add(entry);
        }
        if (grown is null) return;
        foreach (var entry in grown) entry.Rebuild();
    }

    private FaceAtlas Atlas(UIFont font, int face)
    {
        if (!_atlases.TryGetValue((font, face), out var entry))
        {
            entry = new FaceAtlas(font.GetFaceData(face));
            _atlases[(font, face)] = entry;
        }
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _atlases.Values) entry.Dispose();
        _atlases.Clear();
    }

    private sealed unsafe class FaceAtlas : IDisposable
    {
        private readonly Dictionary<int, int> _indices = new();
        private bool _loaded;

        public FaceAtlas(byte[] data)
        {
            Data = data;
            for (int c = 32; c < 127; c++) CodePoints.Add(c);
            Rebuild();
        }

        public byte[] Data { get; }

        public HashSet<int> CodePoints { get; } = new();

        public bool Dirty { get; set; }

        public Raylib_cs.Font Font { get; private set; }

        public int IndexOf(int codePoint) => _indices.TryGetValue(codePoint, out int i) ? i : -1;

        public void Rebuild()
        {
            Dirty = false;
            if (_loaded) Raylib.UnloadFont(Font);
            var codePoints = CodePoints.ToArray();
            Font = Raylib.LoadFontFromMemory(".ttf", Data, RasterSize, codePoints, codePoints.Length);
            _loaded = true;
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
            _indices.Clear();
            for (int i = 0; i < Font.GlyphCount; i++) _indices[Font.Glyphs[i].Value] = i;
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
        }
    }
}
