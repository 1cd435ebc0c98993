namespace Kobalen.Engine.UI;

/// <summary>
/// Several fonts used as one: a character comes from the first font that has it, line metrics and the
/// missing glyph from the first (primary) font.
/// </summary>
public sealed class FontFallbackChain : IFontMetrics
{
    private readonly IFontMetrics[] _fonts;

    public FontFallbackChain(params IFontMetrics[] fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (fonts.Length == 0) throw new ArgumentException("A font chain needs at least one font.", nameof(fonts));
        _fonts = (IFontMetrics[])fonts.Clone();
    }

    public IFontMetrics Primary => _fonts[0];
    public float Ascent => _fonts[0].Ascent;
    public float Descent => _fonts[0].Descent;
    public float LineGap => _fonts[0].LineGap;

    public bool HasCharacter(int codePoint)
    {
        foreach (var font in _fonts)
            if (font.HasCharacter(codePoint)) return true;
        return false;
    }

    public bool TryGetGlyph(int codePoint, out GlyphMetrics glyph)
    {
        if (_fonts[0].TryGetGlyph(codePoint, out glyph)) return true;
        var missing = glyph;
        for (int i = 1; i < _fonts.Length; i++)
            if (_fonts[i].TryGetGlyph(codePoint, out glyph)) return true;
        glyph = missing;
        return false;
    }
}
