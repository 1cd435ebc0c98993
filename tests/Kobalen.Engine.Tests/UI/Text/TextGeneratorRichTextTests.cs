/*
 * Checks how TextGenerator lays out rich text, with the settings and helpers of TextLayoutAssert.
 * A test changes the settings if it needs to, calls Populate with a string, then reads the
 * generator's verts, characters and counts. These stay indexed by the string's own characters,
 * tags included, so the quad of character i starts at vertex 4 * i. Markup that takes effect
 * leaves zero-area quads, which HasArea tells from drawn glyphs.
 */
using Kobalen.Engine.UI;
using static Kobalen.Engine.Tests.UI.Text.TextLayoutAssert;

namespace Kobalen.Engine.Tests.UI.Text;

public class TextGeneratorRichTextTests
{
    /// <summary>
    /// Tags, line feeds and both halves of a surrogate pair count like other characters, so the
    /// counts follow from text.Length. "a😀b" has length 4 and gives 4 * 4 + 4 = 20 vertices and 5
    /// characters; an empty string still gives 4 and 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Hi")]
    [InlineData("A B\nC")]
    [InlineData("\n\n")]
    [InlineData("<b>bold</b> <i>it</i> <size=20>s</size> <material=1>m</material>")]
    [InlineData("<color=#00ff0080>x</color><quad size=30 x=0.5 y=0 width=0.5 height=1 />")]
    [InlineData("a😀b")]            // a surrogate pair is two characters
    [InlineData("<b>unclosed")]
    [InlineData("中文\t字 ，")]
    public void One_quad_per_character_and_a_trailing_one(string text)
    {
        var g = new TextGenerator();
        // With zero extents the text must not wrap or be cut, although the settings ask for both:
        // the line count below comes from line feeds alone.
        g.Populate(text, Settings(width: 0f, height: 0f));
        Assert.Equal(4 * text.Length + 4, g.vertexCount);
        Assert.Equal(text.Length + 1, g.characterCount);
        Assert.Equal(text.Length, g.characterCountVisible);
        Assert.Equal(text.Count(c => c == '\n') + 1, g.lineCount);
    }

    /// <summary>
    /// The array lists the indexes without area, and the loop requires area at all others. In
    /// "&lt;color=red&gt;x&lt;/color&gt;" the tags fill 0 to 10 and 12 to 19, leaving the x at 11.
    /// A quad tag puts its picture on its '&lt;', index 1 in the last row.
    /// </summary>
    [Theory]
    [InlineData("<b>x</b>", new[] { 0, 1, 2, 4, 5, 6, 7 })]
    [InlineData("<color=red>x</color>", new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14, 15, 16, 17, 18, 19 })]
    [InlineData("a b", new[] { 1 })]
    [InlineData("a\nb", new[] { 1 })]
    [InlineData("a😀", new[] { 2 })]
    [InlineData("x<quad size=10 />", new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void Tags_spaces_and_line_feeds_are_zero_area(string text, int[] zero)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings());
        for (int i = 0; i < text.Length; i++)
            Assert.True(HasArea(g, i) != zero.Contains(i), $"character {i} '{text[i]}'");
    }

    /// <summary>
    /// A rejected opening tag makes its closing tag literal too, so drawn is the full length in
    /// these rows: "&lt;color=#12&gt;x&lt;/color&gt;" is 11 + 1 + 8 = 20.
    /// </summary>
    [Theory]
    [InlineData("<b>x", 4)]           // never closed
    [InlineData("x</b>", 5)]          // never opened
    [InlineData("<color=#12>x</color>", 20)] // not a colour
    [InlineData("<size=big>x</size>", 18)]
    [InlineData("<u>x</u>", 8)]        // not a tag of ours
    [InlineData("<b>x</i>", 8)]
    public void Unmatched_or_unknown_tags_are_literal_text(string text, int drawn)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings());
        // A space has no area even as literal text, so it is counted by its character instead.
        Assert.Equal(drawn, Enumerable.Range(0, text.Length).Count(i => HasArea(g, i) || text[i] == ' '));
    }

    [Fact]
    public void Misnested_tags_keep_the_inner_pair_and_show_the_rest()
    {
        const string text = "<b><i>x</b></i>"; // the b pair crosses the i pair: b is text, i is a tag
        var g = new TextGenerator();
        g.Populate(text, Settings());
        var shown = Enumerable.Range(0, text.Length).Where(i => HasArea(g, i)).ToArray();
        // The gaps are the i tags: 3 to 5 opens the pair and 11 to 14 closes it.
        Assert.Equal(new[] { 0, 1, 2, 6, 7, 8, 9, 10 }, shown);
    }

    [Fact]
    public void Rich_text_off_draws_tags_as_text()
    {
        var settings = Settings();
        settings.richText = false;
        var g = new TextGenerator();
        g.Populate("<b>x</b>", settings);
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(HasArea(g, i)));
    }

    [Fact]
    public void Nested_colours_restore_the_outer_colour()
    {
        var g = new TextGenerator();
        var settings = Settings();
        settings.color = new Color(0f, 0f, 0f, 0.5f);
        const string text = "<color=red>a<color=#0000FFCC>b</color>c</color>d";
        g.Populate(text, settings);
        // The search starts at 11, the length of the opening red tag, so that tag's own letters
        // cannot match.
        Color32 At(char c) => g.verts[4 * text.IndexOf(c, 11)].color;
        Assert.Equal(new Color32(255, 0, 0, 255), At('a'));
        // The last two hex digits are the alpha: CC is 204. A named colour such as red is opaque.
        Assert.Equal(new Color32(0, 0, 255, 204), At('b'));
        Assert.Equal(new Color32(255, 0, 0, 255), At('c'));
        Assert.Equal(new Color32(0, 0, 0, 128), At('d')); // the tag's alpha replaces the text's, outside it the text's own
    }

    [Fact]
    public void Bold_widens_and_italic_slants()
    {
        var g = new TextGenerator();
        // Indexes include the tags, so the bold x is character 3 and the plain one character 8.
        g.Populate("<b>x</b>x", Settings());
        // Bold adds 1/16 em (2 px at 32) to the advance and the glyph's right edge.
        Assert.Equal(1212 / 64f + 2f, g.characters[3].charWidth);
        Assert.Equal(1145 / 64f + 2f, g.verts[4 * 3 + 1].position.X);
        // The closing tag adds no advance: the plain x starts at 18.9375 + 2 = 20.9375 px.
        Assert.Equal(1212 / 64f + 2f, g.characters[8].cursorPos.X);
        Assert.Equal(1212 / 64f, g.characters[8].charWidth);

        // Populate replaces the earlier result, so the indexes below belong to the new string.
        g.Populate("<i>x</i>", Settings());
        // Italic shifts each vertex by a quarter of its height above the baseline: x's top is 17.5 px up.
        Assert.Equal(59 / 64f + 17.5f * 0.25f, g.verts[4 * 3].position.X);
        // The bottom-left corner lies on the baseline, at height 0, so it does not move, while the
        // top-left one moves 17.5 * 0.25 = 4.375 px.
        Assert.Equal(59 / 64f, g.verts[4 * 3 + 3].position.X);
        Assert.Equal(1212 / 64f, g.characters[3].charWidth);
    }

    [Fact]
    public void Font_style_of_the_settings_applies_to_all_text()
    {
        var settings = Settings();
        settings.fontStyle = FontStyle.Bold;
        var g = new TextGenerator();
        g.Populate("x", settings);
        Assert.Equal(1212 / 64f + 2f, g.characters[0].charWidth);
    }

    /// <summary>
    /// The height on screen is size, and the width is size * width / height: 20 * 0.5 / 0.25 = 40
    /// in the fourth row. A percentage is taken of the font size, 50% of 32 being 16, and without a
    /// size the surrounding size tag decides.
    /// </summary>
    [Theory]
    [InlineData("<quad size=20 />", 20f, 20f, 0f, 0f, 1f, 1f)]
    [InlineData("<quad size=\"20\" width=0.5 />", 10f, 20f, 0f, 0f, 0.5f, 1f)]
    [InlineData("<quad name=icon one size=40 width=1 />", 40f, 40f, 0f, 0f, 1f, 1f)]
    [InlineData("<quad material=1 size=20 x=0.25 y=0.5 width=0.5 height=0.25 />", 40f, 20f, 0.25f, 0.5f, 0.75f, 0.75f)]
    [InlineData("<quad size=50% />", 16f, 16f, 0f, 0f, 1f, 1f)]
    [InlineData("<size=10><quad /></size>", 10f, 10f, 0f, 0f, 1f, 1f)]
    public void Quad_attributes_set_size_and_picture_rectangle(string text, float width, float height,
        float u0, float v0, float u1, float v1)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings());
        int q = text.IndexOf("<quad", StringComparison.Ordinal);
        var tl = g.verts[4 * q];
        var br = g.verts[4 * q + 2];
        Assert.Equal(width, br.position.X - tl.position.X);
        Assert.Equal(height, tl.position.Y - br.position.Y);
        Assert.Equal(width, g.characters[q].charWidth);
        // v grows upward, so the top-left corner carries v1 and the bottom-right one v0.
        Assert.Equal((u0, v1, u1, v0), (tl.uv0.X, tl.uv0.Y, br.uv0.X, br.uv0.Y));
    }

    [Fact]
    public void Surrogate_pair_takes_its_glyph_on_the_first_half()
    {
        var g = new TextGenerator();
        g.Populate("𐌀x", Settings()); // U+10300 from DejaVu, beyond the BMP
        Assert.True(HasArea(g, 0));
        Assert.False(HasArea(g, 1));
        Assert.Equal(1550 / 64f, g.characters[0].charWidth);
        // The x is character 2 and starts right after the glyph's advance, so the second half of
        // the pair adds none.
        Assert.Equal(1550 / 64f, g.characters[2].cursorPos.X);
    }
}
