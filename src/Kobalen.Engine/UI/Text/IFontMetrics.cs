namespace Kobalen.Engine.UI;

/// <summary>
/// What the text generator needs of a font, in ems so that fonts of different units per em combine.
/// The headless and the window backend lay out text through the same metrics.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Height above the baseline, in ems (positive).</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    float Descent { get; }

    /// <summary>Extra space between lines, in ems.</summary>
    float LineGap { get; }

    /// <summary>True when the font has a glyph of its own for the code point.</summary>
    bool HasCharacter(int codePoint);

    /// <summary>
    /// The glyph of a code point. Returns false when the font has none; <paramref name="glyph"/> is then
    /// the font's missing glyph.
    /// </summary>
    bool TryGetGlyph(int codePoint, out GlyphMetrics glyph);
}
