using System.Numerics;
using Kobalen.Engine.UI;
using static Kobalen.Engine.Tests.UI.Text.TextLayoutAssert;

namespace Kobalen.Engine.Tests.UI.Text;

/// <summary>
/// Whole vertex, character and line lists at size 32, rectangle 400 × 200 with its top-left at the origin.
/// Derivation: the line metrics are Droid's hhea values, ascent 267/256 em = 33.375 px, descent 68/256 em = 8.5 px,
/// no gap, so a line is 41.875 px and the first baseline lies at −33.375. A glyph at cursor x with DejaVu metrics
/// (units / 64 px) spans x + xMin/64 … x + xMax/64 and baseline + yMin/64 … baseline + yMax/64; Droid glyphs use
/// units / 8. Advances: DejaVu H 1540, i 569, A 1401, B 1405, C 1430, a 1255, b 1300, c 1126, x and y 1212;
/// Droid space 67, CJK 256 (= 32 px).
/// </summary>
public class TextGeneratorGoldenTests
{
    private const float Base0 = -33.375f;        // first baseline
    private const float Line = 41.875f;          // line height
    private const float Base1 = -Line + Base0;   // second baseline, −75.25

    [Fact]
    public void Plain_latin()
    {
        var g = new TextGenerator();
        Assert.True(g.Populate("Hi", Settings()));
        Positions(g,
            Box(201 / 64f, Base0 + 1493 / 64f, 1339 / 64f, Base0),                          // H: 3.140625 … 20.921875
            Box(24.0625f + 193 / 64f, Base0 + 1556 / 64f, 24.0625f + 377 / 64f, Base0),     // i after H's 24.0625
            Zero(24.0625f + 8.890625f, Base0));                                              // trailing
        Characters(g, (0f, 0f, 24.0625f), (24.0625f, 0f, 8.890625f), (32.953125f, 0f, 0f));
        Lines(g, (0, Line, 0f, 0f));
        Assert.Equal((12, 3, 2, 1, 32), (g.vertexCount, g.characterCount, g.characterCountVisible, g.lineCount, g.fontSizeUsedForBestFit));
    }

    [Fact]
    public void Space_and_newline()
    {
        var g = new TextGenerator();
        g.Populate("A B\nC", Settings());
        const float bX = 21.890625f + 8.375f; // A's advance, then the space's 67/8
        const float lineEnd = bX + 1405 / 64f;
        Positions(g,
            Box(16 / 64f, Base0 + 1493 / 64f, 1384 / 64f, Base0),             // A
            Zero(21.890625f, Base0),                                           // space: no outline
            Box(bX + 201 / 64f, Base0 + 1493 / 64f, bX + 1260 / 64f, Base0),  // B
            Zero(lineEnd, Base0),                                              // line feed at the end of line 0
            Box(115 / 64f, Base1 + 1520 / 64f, 1319 / 64f, Base1 - 29 / 64f), // C on line 1
            Zero(1430 / 64f, Base1));
        Characters(g, (0f, 0f, 21.890625f), (21.890625f, 0f, 8.375f), (bX, 0f, 21.953125f), (lineEnd, 0f, 0f),
            (0f, -Line, 22.34375f), (22.34375f, -Line, 0f));
        Lines(g, (0, Line, 0f, 0f), (4, Line, -Line, 0f));
    }

    [Fact]
    public void Colour_tag()
    {
        var g = new TextGenerator();
        const string text = "a<color=#FF0000>b</color>c"; // a 0, tag 1–15, b 16, close 17–24, c 25
        g.Populate(text, Settings());
        const float bX = 1255 / 64f, cX = bX + 1300 / 64f, end = cX + 1126 / 64f;
        Positions(g,
            Box(123 / 64f, Base0 + 1147 / 64f, 1069 / 64f, Base0 - 29 / 64f),
            Zero(bX, Base0, 15),
            Box(bX + 186 / 64f, Base0 + 1556 / 64f, bX + 1188 / 64f, Base0 - 29 / 64f),
            Zero(cX, Base0, 8),
            Box(cX + 113 / 64f, Base0 + 1147 / 64f, cX + 999 / 64f, Base0 - 29 / 64f),
            Zero(end, Base0));
        var white = new Color32(255, 255, 255, 255);
        var red = new Color32(255, 0, 0, 255);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(white, g.verts[i].color);
            Assert.Equal(red, g.verts[4 * 16 + i].color);
            Assert.Equal(white, g.verts[4 * 25 + i].color);
        }
        Assert.Equal(bX, g.characters[16].cursorPos.X); // the cursor after the tag is where the tag began
        Assert.Equal(cX, g.characters[25].cursorPos.X);
        Assert.All(Enumerable.Range(1, 15).Concat(Enumerable.Range(17, 8)), i => Assert.Equal(0f, g.characters[i].charWidth));
    }

    [Fact]
    public void Size_tag_raises_its_line()
    {
        var g = new TextGenerator();
        g.Populate("a<size=64>b</size>", Settings()); // a 0, tag 1–9, b 10, close 11–17
        // The 64 px b sets the line: ascent 66.75, descent 17, height 83.75; DejaVu units are 1/32 px at 64.
        const float baseline = -66.75f, bX = 1255 / 64f, end = bX + 1300 / 32f;
        Positions(g,
            Box(123 / 64f, baseline + 1147 / 64f, 1069 / 64f, baseline - 29 / 64f),
            Zero(bX, baseline, 9),
            Box(bX + 186 / 32f, baseline + 1556 / 32f, bX + 1188 / 32f, baseline - 29 / 32f),
            Zero(end, baseline, 7),
            Zero(end, baseline));
        Lines(g, (0, 83.75f, 0f, 0f));
        Assert.Equal(40.625f, g.characters[10].charWidth);
    }

    [Fact]
    public void Quad_tag_draws_its_square_on_the_first_character()
    {
        var g = new TextGenerator();
        const string text = "x<quad size=40 width=1 />y"; // x 0, tag 1–24, y 25
        g.Populate(text, Settings());
        // The 40 px quad stands on the baseline and sets the ascent: baseline −40, height 40 + 8.5.
        const float baseline = -40f, qX = 1212 / 64f, yX = qX + 40f;
        Positions(g,
            Box(59 / 64f, baseline + 1120 / 64f, 1145 / 64f, baseline),
            Box(qX, 0f, qX + 40f, baseline),
            Zero(yX, baseline, 23),
            Box(yX + 61 / 64f, baseline + 1120 / 64f, yX + 1151 / 64f, baseline - 426 / 64f),
            Zero(yX + 1212 / 64f, baseline));
        Lines(g, (0, 48.5f, 0f, 0f));
        Assert.Equal(new[] { new Vector2(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f) }, g.verts.Skip(4).Take(4).Select(v => v.uv0));
        Assert.Equal(40f, g.characters[1].charWidth);
        Assert.Equal(yX, g.characters[25].cursorPos.X);
    }

    [Fact]
    public void Cjk_wraps_between_any_two_characters()
    {
        var g = new TextGenerator();
        g.Populate("中文字中文", Settings(width: 100f)); // three 32 px characters fit in 100
        Positions(g,
            Box(28 / 8f, Base0 + 208 / 8f, 229 / 8f, Base0 - 25 / 8f),                  // 中
            Box(32f + 10 / 8f, Base0 + 206 / 8f, 32f + 241 / 8f, Base0 - 25 / 8f),      // 文
            Box(64f + 17 / 8f, Base0 + 209 / 8f, 64f + 239 / 8f, Base0 - 24 / 8f),      // 字
            Box(28 / 8f, Base1 + 208 / 8f, 229 / 8f, Base1 - 25 / 8f),                  // 中, line 1
            Box(32f + 10 / 8f, Base1 + 206 / 8f, 32f + 241 / 8f, Base1 - 25 / 8f),      // 文
            Zero(64f, Base1));
        Lines(g, (0, Line, 0f, 0f), (3, Line, -Line, 0f));
        Characters(g, (0f, 0f, 32f), (32f, 0f, 32f), (64f, 0f, 32f), (0f, -Line, 32f), (32f, -Line, 32f), (64f, -Line, 0f));
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_at_which_everything_shows()
    {
        // Six CJK characters in 100 × 100, sizes 40 down to 10. At size s a character is s px wide and a line
        // s × 335/256 high. 34 to 40 fit only two a line: three lines of at least 133 px. 33 fits three a line:
        // two lines of 43.18 px.
        var settings = Settings(100f, 100f);
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = 10;
        settings.resizeTextMaxSize = 40;
        var g = new TextGenerator();
        g.Populate("中文字中文字", settings);
        Assert.Equal(33, g.fontSizeUsedForBestFit);
        Assert.Equal((6, 2), (g.characterCountVisible, g.lineCount));
        Lines(g, (0, 33f * 335f / 256f, 0f, 0f), (3, 33f * 335f / 256f, -33f * 335f / 256f, 0f));
        Assert.Equal(new Vector2(28 / 256f * 33f, -33f * 267f / 256f + 208 / 256f * 33f), new Vector2(g.verts[0].position.X, g.verts[0].position.Y));
        Assert.Equal(28, g.vertexCount);

        // One size larger truncates the third line away.
        settings.resizeTextForBestFit = false;
        settings.fontSize = 34;
        g.Populate("中文字中文字", settings);
        Assert.Equal((4, 2, 20), (g.characterCountVisible, g.lineCount, g.vertexCount));
    }

    [Fact]
    public void Best_fit_falls_to_the_minimum_when_nothing_fits()
    {
        var settings = Settings(100f, 100f);
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = 38;
        settings.resizeTextMaxSize = 40;
        var g = new TextGenerator();
        g.Populate("中文字中文字", settings);
        // At 38: two characters a line, lines of 49.73 px, so two lines show.
        Assert.Equal((38, 4, 2), (g.fontSizeUsedForBestFit, g.characterCountVisible, g.lineCount));
        Assert.Equal(4 * 4 + 4, g.vertexCount);
    }
}
