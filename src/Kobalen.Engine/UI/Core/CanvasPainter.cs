/*
 * Converts the entries gathered by CanvasWalker into calls on a CanvasDrawList. Paint clears the
 * list and follows the entries in order, forwarding clip pushes and pops and handing graphics to
 * PaintGraphic, which projects, tints and culls quad by quad. Canvas.BuildDrawList walks the
 * canvas just before painting, so the matrices, clips and alphas used here are current.
 */
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Turns a canvas's walk into its draw list: each graphic's quads moved to screen pixels and tinted by its fade
/// and canvas-group alpha. Text quads that carry a glyph become glyph entries; other text quads are skipped,
/// except pictures that a text mesh maps into its material's texture through uv1. The quads of other graphics
/// carry their material's shader name. Graphics entirely outside their clip are left out.
/// </summary>
internal static class CanvasPainter
{
    public static void Paint(Canvas canvas, List<CanvasEntry> entries, CanvasDrawList list)
    {
        list.Clear();
        // Only world-space matrices end in world units and still need projecting; in the
        // screen-space modes ToDrawSpace already yields pixels, so the camera stays null.
        var camera = canvas.ResolvedRenderMode == RenderMode.WorldSpace ? canvas.EventCamera : null;
        int depth = 0;
        for (int e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            switch (entry.Kind)
            {
                case CanvasEntryKind.PushClip:
                    list.PushClip(entry.Clip);
                    break;
                case CanvasEntryKind.PopClip:
                    list.PopClip();
                    break;
                default:
                    // Depth counts graphics but not clip entries, and is set before painting, so a
                    // fully transparent or culled graphic still takes a number.
                    entry.Graphic!.depth = depth++;
                    PaintGraphic(entry, camera, list);
                    break;
            }
        }
    }

    private static void PaintGraphic(in CanvasEntry entry, Camera? camera, CanvasDrawList list)
    {
        var graphic = entry.Graphic!;
        var quads = graphic.Quads;
        if (quads.Count == 0) return;
        var tint = graphic.fadeColor;
        tint.a *= entry.Alpha;
        if (tint.a <= 0f) return;
        bool plainTint = tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f;
        var text = graphic as Text;
        var font = text?.font;
        var texture = graphic.mainTexture;
        var material = text is null ? graphic.materialForRendering : null;
        var shaderName = material?.shader?.name;
        float shaderParameter = shaderName == CanvasShaders.MaskSwitch ? material!.GetFloat(CanvasShaders.MaskProgressProperty) : 0f;
        var m = entry.ToDrawSpace;
        float ppu = graphic.pixelsPerUnit;

        Span<UIVertex> corners = stackalloc UIVertex[4];
        // Four vertices make a quad; one to three left over at the end are ignored.
        for (int q = 0; q + 3 < quads.Count; q += 4)
        {
            bool glyph = false;
            if (text is not null)
            {
                var first = quads[q];
                glyph = first.uv3.X > 0f && font is not null;
                // A text quad without a glyph survives only with a texture and a non-zero uv1 on
                // its first vertex; uv1 then replaces uv0 below.
                if (!glyph && (first.uv1 == Vector2.Zero || texture is null)) continue;
            }
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var v = quads[q + i];
                var p = Vector3.Transform(v.position, m);
                if (camera is not null) p = camera.WorldToScreenPoint(p);
                v.position = new Vector3(p.X, p.Y, 0f);
                if (!plainTint) v.color = Multiply(v.color, tint);
                if (text is not null && !glyph) v.uv0 = v.uv1;
                corners[i] = v;
                xMin = MathF.Min(xMin, p.X);
                yMin = MathF.Min(yMin, p.Y);
                xMax = MathF.Max(xMax, p.X);
                yMax = MathF.Max(yMax, p.Y);
            }
            // Strict comparisons keep a quad that just touches the clip's edge, and one partly
            // outside is added whole.
            if (entry.Clipped && (xMax < entry.Clip.xMin || xMin > entry.Clip.xMax || yMax < entry.Clip.yMin || yMin > entry.Clip.yMax))
                continue;
            if (glyph)
            {
                var local = quads[q];
                float meshHeight = Vector3.Distance(local.position, quads[q + 3].position);
                float screenHeight = Vector3.Distance(corners[0].position, corners[3].position);
                // The length between corners 0 and 3, on screen against in the mesh, carries scale
                // and perspective into the glyph size. With uv3.Y 40, ppu 2 and a length growing
                // from 10 to 30, the size is 40 / 2 * 3 = 60. A zero mesh length cannot be divided
                // by, so uv3.Y is used unscaled.
                float pixelSize = meshHeight > 0f ? local.uv3.Y / ppu * (screenHeight / meshHeight) : local.uv3.Y;
                list.AddGlyph(corners, font!, (int)local.uv3.X, pixelSize, (FontStyle)(int)local.uv2.X);
            }
            else
            {
                list.AddQuad(corners, texture, shaderName, shaderParameter);
            }
        }
    }

    /// <summary>
    /// Clamping keeps each product within 0 to 255 for the byte cast, and adding 0.5 rounds to
    /// nearest: 255 * 0.5 + 0.5 gives 128.
    /// </summary>
    private static Color32 Multiply(Color32 c, in Color tint) => new(
        (byte)(c.r * Mathf.Clamp01(tint.r) + 0.5f), (byte)(c.g * Mathf.Clamp01(tint.g) + 0.5f),
        (byte)(c.b * Mathf.Clamp01(tint.b) + 0.5f), (byte)(c.a * Mathf.Clamp01(tint.a) + 0.5f));
}
