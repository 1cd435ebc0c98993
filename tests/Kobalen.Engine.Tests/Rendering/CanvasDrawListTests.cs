/*
 * Fills a CanvasDrawList directly, without a canvas or a backend, and reads back its commands and
 * vertices. Quads and glyphs store four corners each, while clip pushes and pops are commands in
 * the same ordered list. The last test runs real text through TextGenerator and AddText, so that
 * markup, font faces and the transform are checked together. All tests share one font made of two
 * faces, and its order decides the expected face numbers.
 */
using System.Numerics;
using Kobalen.Engine.Tests.UI.Text;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>The canvas draw list: entries in order, clips nested and restored, glyphs from generated text.</summary>
public sealed class CanvasDrawListTests
{
    private static readonly UIFont s_font = new(TextFonts.DroidData, TextFonts.DejaVuData);

    /// <summary>
    /// The red value serves as a label, by which a test can recognise a vertex after it has been
    /// stored.
    /// </summary>
    private static UIVertex At(float x, float y, byte red = 255)
    {
        var v = UIVertex.simpleVert;
        v.position = new Vector3(x, y, 0f);
        v.color = new Color32(red, 0, 0, 255);
        return v;
    }

    [Fact]
    public void Quads_keep_their_corners_texture_and_order()
    {
        var list = new CanvasDrawList();
        var texture = new Texture2D(1, 1);
        list.AddQuad(At(0, 10), At(10, 10), At(10, 0), At(0, 0), null);
        list.AddQuad([At(5, 15, 1), At(15, 15, 2), At(15, 5, 3), At(5, 5, 4)], texture);
        Assert.Equal([CanvasDrawKind.Quad, CanvasDrawKind.Quad], list.Commands.ToArray().Select(c => c.Kind));
        Assert.Null(list.Commands[0].Texture);
        Assert.Same(texture, list.Commands[1].Texture);
        // Red values 1 to 4 come back in the order given, so the corners were neither reordered
        // nor mixed with those of the first quad.
        Assert.Equal([1, 2, 3, 4], list.GetCorners(list.Commands[1]).ToArray().Select(v => (int)v.color.r));
        Assert.Equal(8, list.Vertices.Length);
    }

    [Fact]
    public void Nested_clips_intersect_and_pops_restore_the_enclosing_clip()
    {
        var list = new CanvasDrawList();
        list.PushClip(new Rect(0f, 0f, 100f, 100f));
        list.PushClip(new Rect(50f, 80f, 100f, 100f));
        list.PushClip(new Rect(500f, 500f, 10f, 10f));
        list.PopClip();
        list.PopClip();
        list.PopClip();
        // One pop more than there were pushes: it must add no command and not take the depth below
        // zero.
        list.PopClip();
        var c = list.Commands.ToArray();
        // Three pushes and three matched pops.
        Assert.Equal(6, c.Length);
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), c[0].Clip);
        // The second clip reaches to (150, 180) but is cut at the outer edge of 100, leaving 50 to
        // 100 by 80 to 100.
        Assert.Equal(Rect.MinMaxRect(50f, 80f, 100f, 100f), c[1].Clip);
        // The third clip lies wholly outside, so the intersection has size 0 rather than a
        // negative one.
        Assert.Equal(0f, c[2].Clip.width);
        Assert.Equal(0f, c[2].Clip.height);
        // A pop carries the clip that applies after it, so a reader of the list needs no stack of
        // its own. Only the last pop leaves drawing unclipped.
        Assert.Equal((CanvasDrawKind.PopClip, true), (c[3].Kind, c[3].IsClipped));
        Assert.Equal(Rect.MinMaxRect(50f, 80f, 100f, 100f), c[3].Clip);
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), c[4].Clip);
        Assert.False(c[5].IsClipped);
        Assert.Equal(0, list.ClipDepth);
    }

    [Fact]
    public void Clear_empties_the_list_for_the_next_frame()
    {
        var list = new CanvasDrawList();
        for (int i = 0; i < 200; i++) list.AddQuad(At(i, 1), At(i + 1, 1), At(i + 1, 0), At(i, 0), null);
        list.PushClip(new Rect(0f, 0f, 1f, 1f));
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Equal(0, list.Vertices.Length);
        Assert.Equal(0, list.ClipDepth);
        // The clip pushed before Clear is forgotten, so this pop has no partner and must add
        // nothing.
        list.PopClip();
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// K is found only in the second face, so the search has to move past the first. The last code
    /// point, from a private-use range, is reported with face 0.
    /// </summary>
    [Theory]
    [InlineData('K', 1)]
    [InlineData('正', 0)]
    [InlineData(0x10FFFD, 0)]
    public void Glyphs_come_from_the_first_face_that_has_them(int codePoint, int face)
    {
        var list = new CanvasDrawList();
        list.AddGlyph([At(0, 1), At(1, 1), At(1, 0), At(0, 0)], s_font, codePoint, 20f, FontStyle.Italic);
        var glyph = list.Commands[0];
        Assert.Equal((CanvasDrawKind.Glyph, codePoint, face, 20f, FontStyle.Italic), (glyph.Kind, glyph.CodePoint, glyph.Face, glyph.PixelSize, glyph.Style));
        Assert.Same(s_font, glyph.Font);
    }

    [Fact]
    public void Generated_text_gives_one_glyph_per_inked_character_moved_to_the_screen()
    {
        var generator = new TextGenerator();
        var settings = new TextGenerationSettings
        {
            font = s_font.Metrics,
            fontSize = 20,
            color = Color.red,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            pivot = Vector2.Zero,
        };
        // Tags, spaces and the line break must give no glyph, which leaves four. The size tag must
        // change the pixel size of C alone.
        const string text = "A <b>b</b> 正\n<size=40>C</size>";
        Assert.True(generator.Populate(text, settings));
        var list = new CanvasDrawList();
        var offset = new Vector3(100f, 50f, 0f);
        list.AddText(generator, s_font, Matrix4x4.CreateTranslation(offset));

        var glyphs = list.Commands.ToArray();
        Assert.Equal(['A', 'b', '正', 'C'], glyphs.Select(g => (char)g.CodePoint));
        Assert.Equal([FontStyle.Normal, FontStyle.Bold, FontStyle.Normal, FontStyle.Normal], glyphs.Select(g => g.Style));
        Assert.Equal([20f, 20f, 20f, 40f], glyphs.Select(g => g.PixelSize));
        Assert.Equal([1, 1, 0, 1], glyphs.Select(g => g.Face));
        // The generator keeps four vertices for each character of the source string, tags
        // included, so the index in the text locates them. The draw list has only the inked ones,
        // where A is glyph 0 and C glyph 3.
        int a = text.IndexOf('A'), c = text.IndexOf('C');
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(generator.verts[4 * a + i].position + offset, list.GetCorners(glyphs[0])[i].position);
            Assert.Equal(generator.verts[4 * c + i].position + offset, list.GetCorners(glyphs[3])[i].position);
        }
        // Neither the bold nor the size tag may disturb the red set in the settings.
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
    }
}
