using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine;

/// <summary>Adds the glyphs of a generated text to a draw list.</summary>
public static class CanvasDrawListText
{
    /// <summary>
    /// One glyph entry per character of the generator's last fill that shows a glyph, its quad moved from the
    /// generator's pixels to screen pixels by <paramref name="toScreen"/>. The generator must have been filled
    /// with <paramref name="font"/>'s metrics.
    /// </summary>
    public static void AddText(this CanvasDrawList list, TextGenerator generator, UIFont font, in Matrix4x4 toScreen)
    {
        var verts = generator.verts;
        Span<UIVertex> corners = stackalloc UIVertex[4];
        for (int k = 0; k < generator.characterCount; k++)
        {
            if (!generator.TryGetGlyph(k, out int codePoint, out float pixelSize, out var style)) continue;
            for (int i = 0; i < 4; i++)
            {
                var v = verts[4 * k + i];
                v.position = Vector3.Transform(v.position, toScreen);
                corners[i] = v;
            }
            list.AddGlyph(corners, font, codePoint, pixelSize, style);
        }
    }
}
