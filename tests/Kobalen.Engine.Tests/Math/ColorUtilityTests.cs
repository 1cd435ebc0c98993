/*
 * Checks reading colours from hex forms and names, and writing them back as hex. Parsed colours
 * are compared as Color32, so the expected values are exact bytes.
 */
namespace Kobalen.Engine.Tests;

public class ColorUtilityTests
{
    /// <summary>
    /// Short forms double their digits: F80 reads as FF 88 00, so 8 becomes 136. Without alpha
    /// digits the alpha is 255. Case does not matter, and green is the half-bright 128 while lime
    /// is the full 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Green", 0, 128, 0, 255)]
    [InlineData("GREY", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    [InlineData("navy", 0, 0, 128, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    [InlineData("silver", 192, 192, 192, 255)]
    [InlineData("brown", 165, 42, 42, 255)]
    [InlineData("aqua", 0, 255, 255, 255)]
    [InlineData("fuchsia", 255, 0, 255, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    public void Parses_hex_forms_and_colour_names(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 digits after one hash are accepted, so 2, 5, 7 and 9 fail. Spaces are not
    /// trimmed, and null returns false rather than throwing. On failure the out colour has all four
    /// channels at 0, alpha included.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("##FF0000")]
    [InlineData("FF0000")]
    [InlineData("#FF 000")]
    [InlineData(" #FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("redd")]
    [InlineData("red ")]
    [InlineData("rainbow")]
    public void Rejects_bad_strings_with_transparent_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void Parses_a_slice_of_a_longer_text()
    {
        ReadOnlySpan<char> tag = "<color=#00FF00>";
        // The range skips the seven characters of "<color=" and the closing bracket, leaving
        // "#00FF00" without allocating a new string.
        Assert.True(ColorUtility.TryParseHtmlString(tag[7..^1], out Color color));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)color);
    }

    /// <summary>
    /// Channels are clamped and rounded to bytes first: 0.5 gives 128, hex 80, and 0.2 gives 51,
    /// hex 33. Zeros keep both digits. The parser needs a hash, so put one in front before reading
    /// the text back.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.2f, "FF8000", "FF800033")]
    [InlineData(2f, -1f, 0.25f, 1f, "FF0040", "FF0040FF")]
    [InlineData(0f, 0f, 0f, 0f, "000000", "00000000")]
    public void Writes_hex_without_hash(float r, float g, float b, float a, string rgb, string rgba)
    {
        Assert.Equal(rgb, ColorUtility.ToHtmlStringRGB(new Color(r, g, b, a)));
        Assert.Equal(rgba, ColorUtility.ToHtmlStringRGBA(new Color(r, g, b, a)));
    }
}
