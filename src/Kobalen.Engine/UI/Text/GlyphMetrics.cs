namespace Kobalen.Engine.UI;

/// <summary>
/// One glyph's metrics in ems (font units divided by units per em), y up from the baseline:
/// advance width, left side bearing and outline bounding box.
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float LeftBearing, float XMin, float YMin, float XMax, float YMax)
{
    /// <summary>True when the glyph has no outline (a space, for example).</summary>
    public bool IsEmpty => XMin >= XMax || YMin >= YMax;
}
