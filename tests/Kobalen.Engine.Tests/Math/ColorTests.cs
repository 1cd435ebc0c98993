/*
 * Covers Color with float channels, Color32 with byte channels, and the conversions between them,
 * to HSV and to linear light. Floats may lie outside 0 to 1 and bytes cannot, so many rows show
 * where values are clamped and whether they are rounded or truncated. Float results are mostly
 * compared to a few decimals, often through AssertColor.
 */
namespace Kobalen.Engine.Tests;

public class ColorTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Lerp_clamps_t(float t, float expected)
    {
        Color c = Color.Lerp(Color.black, Color.white, t);
        AssertColor(new Color(expected, expected, expected, 1f), c);
    }

    /// <summary>
    /// Hue is a fraction of a full turn, so (1, 0.5, 0), halfway from red to yellow, is 1/12. Value
    /// is the largest channel, and saturation is (max - min) / max: (0.5 - 0.25) / 0.5 = 0.5. Greys
    /// have no hue and report 0; black also reports saturation 0, where the formula would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0.5f)]
    [InlineData(0.4f, 0.8f, 0.8f, 0.5f, 0.5f, 0.8f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void HSV_conversion_both_ways(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        AssertColor(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_clamps_only_without_hdr()
    {
        // Hue 1 is a full turn and lands on red again; 4/3 wraps to 1/3, green.
        AssertColor(Color.red, Color.HSVToRGB(1f, 1f, 1f));
        AssertColor(new Color(0f, 1f, 0f), Color.HSVToRGB(4f / 3f, 1f, 1f));
        // Without the hdr argument a value of 2 goes through to the channel; with hdr false it is
        // cut to 1.
        AssertColor(new Color(2f, 0f, 0f), Color.HSVToRGB(0f, 1f, 2f));
        AssertColor(Color.red, Color.HSVToRGB(0f, 1f, 2f, hdr: false));
    }

    /// <summary>
    /// The rows touch both parts of the curve: 0.04 is on the straight part near black, 0.04 /
    /// 12.92 = 0.003096, and 0.5 on the power part. Alpha is not converted.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.214041f)]
    [InlineData(0.04f, 0.0030960f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void Gamma_and_linear_are_the_srgb_curves(float encoded, float linear)
    {
        Color c = new Color(encoded, encoded, encoded, 0.5f).linear;
        Assert.Equal(linear, c.r, 5);
        Assert.Equal(0.5f, c.a);
        Assert.Equal(encoded, new Color(linear, linear, linear, 0.5f).gamma.g, 4);
    }

    /// <summary>
    /// Channels are clamped first, then scaled and rounded: 0.5 × 255 = 127.5 gives 128, 0.25 × 255
    /// = 63.75 gives 64, and 2 stops at 255.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.2f, 255, 128, 0, 51)]
    [InlineData(2f, -1f, 0.25f, 1f, 255, 0, 64, 255)]
    [InlineData(0.001f, 0.999f, 0.5f, 0f, 0, 255, 128, 0)]
    public void Color_to_Color32_clamps_and_rounds(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        Color32 c = new Color(r, g, b, a);
        Assert.Equal(new Color32(er, eg, eb, ea), c);
    }

    [Fact]
    public void Color32_to_Color_divides_by_255()
    {
        Color c = new Color32(255, 128, 0, 51);
        Assert.Equal(1f, c.r);
        Assert.Equal(128f / 255f, c.g, 6);
        Assert.Equal(0f, c.b);
        Assert.Equal(0.2f, c.a, 6);
    }

    /// <summary>
    /// Unlike the conversion from Color, the blend drops the fraction: 127.5 gives 127 and 63.75
    /// gives 63.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127)]
    [InlineData(2f, 255)]
    [InlineData(0.25f, 63)]
    public void Color32_Lerp_clamps_t_and_truncates(float t, byte expected)
    {
        Color32 c = Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(255, 255, 255, 255), t);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Equality_operator_tolerates_rounding_only()
    {
        // A difference of 1e-7 is within the operator's tolerance, while 0.01 is not. Alpha counts
        // as well as the three colours.
        Assert.True(new Color(0.1f, 0.2f, 0.3f) == new Color(0.1f + 1e-7f, 0.2f, 0.3f));
        Assert.True(new Color(0.1f, 0.2f, 0.3f) != new Color(0.1f, 0.2f, 0.31f));
        Assert.True(new Color(0.1f, 0.2f, 0.3f, 1f) != new Color(0.1f, 0.2f, 0.3f, 0.9f));
    }

    /// <summary>
    /// Compares channel by channel to four decimals, which is looser than the 1e-7 step tried on
    /// the == operator and lets HSV rounding pass.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }
}
