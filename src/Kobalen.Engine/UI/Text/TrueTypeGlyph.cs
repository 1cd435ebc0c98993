namespace Kobalen.Engine.UI;

/// <summary>Horizontal metrics and outline bounding box of one glyph, in font units (y up).</summary>
public readonly record struct TrueTypeGlyph(
    int GlyphIndex, int Advance, int LeftBearing, int XMin, int YMin, int XMax, int YMax)
{
    /// <summary>True when the glyph has no outline (a space, for example).</summary>
    public bool IsEmpty => XMin == XMax || YMin == YMax;
}
