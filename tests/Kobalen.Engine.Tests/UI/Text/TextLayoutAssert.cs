using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.UI.Text;

/// <summary>Settings and comparisons shared by the generator tests.</summary>
public static class TextLayoutAssert
{
    /// <summary>Size 32 on the project fonts: one Droid unit is 1/8 px, one DejaVu unit 1/64 px, so every value is exact.</summary>
    public static TextGenerationSettings Settings(float width = 400f, float height = 200f) => new()
    {
        font = TextFonts.Chain,
        fontSize = 32,
        generationExtents = new Vector2(width, height),
        pivot = new Vector2(0f, 1f), // the rectangle's top-left corner is the origin
        textAnchor = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
        richText = true,
    };

    /// <summary>A glyph quad by its edges: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Vector2[] Box(float xMin, float yMax, float xMax, float yMin) =>
        [new(xMin, yMax), new(xMax, yMax), new(xMax, yMin), new(xMin, yMin)];

    /// <summary>Zero-area quads at one point, <paramref name="count"/> of them.</summary>
    public static Vector2[] Zero(float x, float y, int count = 1) =>
        Enumerable.Repeat(new Vector2(x, y), 4 * count).ToArray();

    public static void Positions(TextGenerator generator, params Vector2[][] quads)
    {
        var expected = quads.SelectMany(q => q).ToArray();
        var actual = generator.verts.Select(v => new Vector2(v.position.X, v.position.Y)).ToArray();
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(expected[i] == actual[i], $"vertex {i} (character {i / 4}): expected {expected[i]}, got {actual[i]}");
        Assert.All(generator.verts, v => Assert.Equal(0f, v.position.Z));
    }

    public static void Characters(TextGenerator generator, params (float X, float Y, float Width)[] expected)
    {
        var actual = generator.characters.Select(c => (c.cursorPos.X, c.cursorPos.Y, c.charWidth)).ToArray();
        Assert.Equal(expected, actual);
    }

    public static void Lines(TextGenerator generator, params (int Start, float Height, float Top, float Leading)[] expected)
    {
        var actual = generator.lines.Select(l => (l.startCharIdx, l.height, l.topY, l.leading)).ToArray();
        Assert.Equal(expected, actual);
    }

    public static bool HasArea(TextGenerator generator, int character)
    {
        var a = generator.verts[4 * character].position;
        var c = generator.verts[4 * character + 2].position;
        return a.X != c.X && a.Y != c.Y;
    }
}
