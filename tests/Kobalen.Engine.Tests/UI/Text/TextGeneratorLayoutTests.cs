/*
 * Checks how TextGenerator breaks, aligns, scales and truncates text, and how it measures
 * preferred sizes. A test takes settings from the Settings helper, changes what it needs, calls
 * Populate and reads the generator's lines, characters and vertices. Expected numbers come from
 * the advances at 32 px listed with the wrapping cases and from the line height. Character indices
 * count positions in the source string, tags and line feeds included, and each shown character has
 * four vertices, followed by four for the trailing cursor.
 */
using System.Numerics;
using Kobalen.Engine.UI;
using static Kobalen.Engine.Tests.UI.Text.TextLayoutAssert;

namespace Kobalen.Engine.Tests.UI.Text;

public class TextGeneratorLayoutTests
{
    /// <summary>
    /// Ascent and descent of Droid, (267 + 68) / 256 em, times 32.
    /// </summary>
    private const float Line = 41.875f; // line height at 32 px

    [Theory]
    // a 19.609375, b 20.3125, space 8.375, CJK 32 (px at size 32)
    [InlineData("aa bb", 60f, new[] { 0, 3 })]              // "aa " is 47.6; b would end at 67.9
    [InlineData("aa bb", 90f, new[] { 0 })]                 // all 88.2 fit
    [InlineData("aa  bb", 60f, new[] { 0, 4 })]             // both spaces stay behind on the first line
    [InlineData("aaaaaa", 50f, new[] { 0, 2, 4 })]          // one word wider than the line breaks inside
    [InlineData("a\n\nb", 400f, new[] { 0, 2, 3 })]
    [InlineData("中文，", 64f, new[] { 0, 1 })]              // no line starts with the comma
    [InlineData("中<b>文</b>", 40f, new[] { 0, 1 })]         // the tag goes with the character after it
    [InlineData("ab中", 50f, new[] { 0, 2 })]               // a line may end before a CJK character
    [InlineData("aa bb", 0f, new[] { 0 })]                  // no width: no wrapping
    public void WrapsAtSpacesAndAroundCjk(string text, float width, int[] lineStarts)
    {
        var g = new TextGenerator();
        // A height of 0 turns truncation off, so the whole text must stay visible however many
        // lines it takes.
        g.Populate(text, Settings(width, 0f));
        Assert.Equal(lineStarts, g.lines.Select(l => l.startCharIdx));
        Assert.Equal(text.Length, g.characterCountVisible);
    }

    [Fact]
    public void Overflow_keeps_one_line()
    {
        var settings = Settings(60f, 0f);
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        var g = new TextGenerator();
        g.Populate("aa bb", settings);
        Assert.Equal(1, g.lineCount);
        // The second word still starts after 2 × 19.609375 + 8.375, although it ends at about 88,
        // beyond the width of 60.
        Assert.Equal(47.59375f, g.characters[3].cursorPos.X);
    }

    [Theory]
    // rectangle 200 × 100 around the origin; "Hi" is 32.953125 wide, one line 41.875 high
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -16.4765625f, 50f)]
    [InlineData(TextAnchor.UpperRight, 67.046875f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 20.9375f)]
    [InlineData(TextAnchor.MiddleCenter, -16.4765625f, 20.9375f)]
    [InlineData(TextAnchor.MiddleRight, 67.046875f, 20.9375f)]
    [InlineData(TextAnchor.LowerLeft, -100f, -8.125f)]
    [InlineData(TextAnchor.LowerCenter, -16.4765625f, -8.125f)]
    [InlineData(TextAnchor.LowerRight, 67.046875f, -8.125f)]
    public void AlignsInTheRectangleAroundItsPivot(TextAnchor anchor, float left, float top)
    {
        var settings = Settings(200f, 100f);
        // A centred pivot puts the rectangle's edges at ±100 and ±50. Centred text starts at
        // −32.953125 / 2 and right-aligned text at 100 − 32.953125; the line's top is 41.875 / 2
        // in the middle and −50 + 41.875 at the bottom.
        settings.pivot = new Vector2(0.5f, 0.5f);
        settings.textAnchor = anchor;
        var g = new TextGenerator();
        g.Populate("Hi", settings);
        Assert.Equal(new Vector2(left, top), g.characters[0].cursorPos);
        Assert.Equal(top, g.lines[0].topY);
        // The first vertex is the upper-left corner of H: its left bearing from the cursor, and
        // its height above the baseline, which lies 33.375 below the line's top.
        Assert.Equal(new Vector2(left + 201 / 64f, top - 33.375f + 1493 / 64f), new Vector2(g.verts[0].position.X, g.verts[0].position.Y));
    }

    [Fact]
    public void Aligns_each_line_by_its_own_width_leaving_out_the_space_it_broke_at()
    {
        var settings = Settings(60f, 0f);
        settings.textAnchor = TextAnchor.UpperRight;
        var g = new TextGenerator();
        g.Populate("aa bb", settings);
        // Counting the space would move the first line left by another 8.375.
        Assert.Equal(60f - 2 * 19.609375f, g.characters[0].cursorPos.X); // "aa" without its space
        Assert.Equal(60f - 2 * 20.3125f, g.characters[3].cursorPos.X);
    }

    [Fact]
    public void Scale_factor_scales_sizes_and_extents()
    {
        var settings = Settings(40f, 0f);
        settings.fontSize = 16;
        settings.scaleFactor = 2f;
        var g = new TextGenerator();
        // The font size becomes 16 × 2 = 32 and the width 40 × 2 = 80, so two characters take 64
        // and a third would need 96. The results are in scaled pixels too.
        g.Populate("中文字", settings); // 32 px characters in an 80 px line
        Assert.Equal(new[] { 0, 2 }, g.lines.Select(l => l.startCharIdx));
        Assert.Equal(Line, g.lines[0].height);
        Assert.Equal(32f, g.characters[1].cursorPos.X);
        Assert.Equal(-Line, g.characters[2].cursorPos.Y);
    }

    [Fact]
    public void Line_spacing_adds_leading_above_later_lines()
    {
        var settings = Settings(400f, 0f);
        settings.lineSpacing = 1.5f;
        var g = new TextGenerator();
        g.Populate("a\nb", settings);
        // The extra half line, 20.9375, lies above the second line only, so its top is at
        // −62.8125. The first line gets none.
        Lines(g, (0, Line, 0f, 0f), (2, Line, -Line - Line / 2, Line / 2));
        // Vertex 8 is the first of character 2, as the line feed takes four vertices as well.
        Assert.Equal(-Line - Line / 2 - 33.375f + 1556 / 64f, g.verts[8].position.Y); // b's top above the second baseline
        Assert.Equal(2 * Line + Line / 2, g.GetPreferredHeight("a\nb", settings));
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_whole()
    {
        var settings = Settings(400f, 90f); // two lines (83.75) fit, three do not
        var g = new TextGenerator();
        g.Populate("a\nb\nc", settings);
        // The visible count of 4 covers both letters and both line feeds. The fifth entry in
        // characterCount is the trailing cursor, which also explains the extra four vertices.
        Assert.Equal((2, 4, 4 * 4 + 4), (g.lineCount, g.characterCountVisible, g.vertexCount));
        Assert.Equal(5, g.characterCount);

        settings.verticalOverflow = VerticalWrapMode.Overflow;
        g.Populate("a\nb\nc", settings);
        Assert.Equal((3, 5, 24), (g.lineCount, g.characterCountVisible, g.vertexCount));

        settings = Settings(400f, 30f); // not even the first line
        g.Populate("a", settings);
        // A line needs 41.875, so nothing is shown at 30, yet the trailing cursor keeps its four
        // vertices.
        Assert.Equal((0, 0, 4), (g.lineCount, g.characterCountVisible, g.vertexCount));
    }

    [Fact]
    public void Lower_alignment_of_truncated_text_uses_the_shown_lines()
    {
        var settings = Settings(400f, 90f);
        settings.textAnchor = TextAnchor.LowerLeft;
        var g = new TextGenerator();
        g.Populate("a\nb\nc", settings);
        // The two shown lines end at the lower edge, which puts the top at −6.25. Counting the
        // dropped line would push the text up above the rectangle.
        Assert.Equal(-90f + 2 * Line, g.lines[0].topY);
    }

    [Fact]
    public void Preferred_sizes()
    {
        var g = new TextGenerator();
        var settings = Settings(60f, 30f);
        // Width unwrapped: a a space b b = 2 × 19.609375 + 8.375 + 2 × 20.3125.
        Assert.Equal(88.21875f, g.GetPreferredWidth("aa bb", settings));
        // Height wrapped at 60 and not truncated at 30: two lines.
        Assert.Equal(2 * Line, g.GetPreferredHeight("aa bb", settings));
        Assert.Equal(0f, g.GetPreferredWidth("", settings));
        // Empty text has no width but still takes the height of one line.
        Assert.Equal(Line, g.GetPreferredHeight("", settings));
        // Preferred sizes ignore best fit: they measure at the font size.
        settings.resizeTextForBestFit = true;
        settings.resizeTextMaxSize = 64;
        Assert.Equal(88.21875f, g.GetPreferredWidth("aa bb", settings));
    }

    [Fact]
    public void Trailing_cursor_follows_the_last_line()
    {
        var g = new TextGenerator();
        g.Populate("ab\n", Settings());
        Assert.Equal(2, g.lineCount);
        // The line feed opens a second line without characters, and the trailing cursor, entry 3
        // after a, b and the line feed, stands at its start. Its vertices begin at 3 × 4 = 12 and
        // lie on the baseline, not at the line's top.
        Assert.Equal(new Vector2(0f, -Line), g.characters[3].cursorPos);
        Assert.Equal(new Vector3(0f, -Line - 33.375f, 0f), g.verts[12].position);
    }

    [Fact]
    public void Unchanged_fill_is_skipped_and_invalidate_forces_it()
    {
        var g = new TextGenerator();
        var settings = Settings();
        g.Populate("ab", settings);
        var first = g.verts[0];
        g.Populate("ab", settings);
        Assert.Equal(first.position, g.verts[0].position);
        // Same text but another colour: settings count in deciding whether a fill can be skipped,
        // or the old colour would remain.
        settings.color = Color.red;
        g.Populate("ab", settings);
        Assert.Equal(new Color32(255, 0, 0, 255), g.verts[0].color);
        g.Invalidate();
        Assert.True(g.Populate("ab", settings));
        // Two characters and the trailing cursor, four vertices each; a forced refill replaces the
        // lists and does not add to them.
        Assert.Equal(12, g.vertexCount);
    }

    [Fact]
    public void No_font_fills_nothing()
    {
        var settings = Settings();
        settings.font = null;
        var g = new TextGenerator();
        // Filled with a font first, so the zero counts below show that a failed fill also clears
        // the earlier result.
        g.Populate("ab", Settings());
        Assert.False(g.Populate("ab", settings));
        Assert.Equal((0, 0, 0), (g.vertexCount, g.characterCount, g.lineCount));
    }

    [Fact]
    public void Best_fit_never_picks_a_size_that_splits_a_word()
    {
        var settings = Settings(100f, 200f);
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = 10;
        settings.resizeTextMaxSize = 60;
        var g = new TextGenerator();
        g.Populate("aaaaa", settings); // five a of 1255/2048 em: one line needs size ≤ 32.6
        // At 32 the word is 98.05 wide, at 33 already 101.1. Going by height alone would allow
        // more: at 50 the word would break into two lines of 65.4, which fit in 200.
        Assert.Equal(32, g.fontSizeUsedForBestFit);
        Assert.Equal(1, g.lineCount);
    }
}
