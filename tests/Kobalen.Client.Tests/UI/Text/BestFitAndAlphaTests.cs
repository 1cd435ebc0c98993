/*
 * Checks how a shrinking text picks its font size for a rectangle and how colour tags follow the
 * alpha of their text. For the size, FittingAt measures a string at a known size and builds a text
 * with just that much room. For the alpha, each test adds the adapter, lets one frame pass and
 * only then sets the colour; the adapter answers by rewriting the tags in the text string itself.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class BestFitAndAlphaTests : RichTextTest
{
    /// <summary>A shrinking text whose rectangle holds the string at <paramref name="fits"/> but not one size larger.</summary>
    private static ShrinkText FittingAt(string s, int fits)
    {
        var probe = NewText<Text>(s, 0f, 0f);
        // Without wrapping, the preferred width is that of the whole string on one line.
        probe.horizontalOverflow = HorizontalWrapMode.Overflow;
        probe.fontSize = fits;
        // Half a unit absorbs rounding but is less than the next font size would need.
        float width = probe.preferredWidth + 0.5f;
        float height = probe.preferredHeight + 0.5f;
        var text = NewText<ShrinkText>(s, width, height);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The value of fits has to lie within 10 to 30, or best fit cannot arrive at it.
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 30;
        text.resizeTextForBestFit = true;
        return text;
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_at_which_every_character_shows()
    {
        var text = FittingAt("Kobalen widgets", 24);
        Mesh(text);
        Assert.Equal(24, text.FontSizeUsed);
        Assert.Equal(1, text.VisibleLines);
        Assert.Equal("Kobalen widgets".Length, text.cachedTextGenerator.characterCountVisible);
    }

    [Fact]
    public void A_text_that_never_fits_is_built_at_the_minimum_and_best_fit_off_at_its_own_size()
    {
        // These 300 characters cannot fit into 100 by 20 even at size 10, so the search ends at
        // its lower bound.
        var text = NewText<ShrinkText>(string.Concat(Enumerable.Repeat("word ", 60)), 100f, 20f);
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 30;
        text.resizeTextForBestFit = true;
        Mesh(text);
        Assert.Equal(10, text.FontSizeUsed);

        var plain = NewText<ShrinkText>("one\ntwo\nthree", 300f, 300f);
        plain.fontSize = 17;
        // The line count comes from building the mesh, so it is 0 until then.
        Assert.Equal(0, plain.VisibleLines);
        Mesh(plain);
        Assert.Equal(17, plain.FontSizeUsed);
        Assert.Equal(3, plain.VisibleLines);
    }

    /// <summary>
    /// The digits are alpha · 255 cut to a whole number, in lower-case hex: 0.5 gives 127.5, hence
    /// 7f and not 80, and 0.05 gives 12.75, hence 0c and not 0d.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "7f")]
    [InlineData(1f, "ff")]
    [InlineData(0f, "00")]
    [InlineData(0.05f, "0c")]
    public void Colour_tags_take_the_alpha_of_the_text(float alpha, string digits)
    {
        var text = NewText<Text>("a <color=#FFAA00>b</color> <color=#FFAA00>c</color>");
        var adapter = text.gameObject.AddComponent<TextAlphaAdapter>();
        Loop.Step();
        // This first change already gives the tags two alpha digits. The second change must
        // replace them and not append two more.
        text.color = new Color(1f, 1f, 1f, 0.3f);
        text.color = new Color(1f, 1f, 1f, alpha);
        Assert.Equal($"a <color=#FFAA00{digits}>b</color> <color=#FFAA00{digits}>c</color>", text.text);
        Assert.NotNull(adapter);
    }

    /// <summary>
    /// The leading tag turns to 7f, which proves that the adapter ran. After it, the first case is
    /// broken by a zero-width space behind the bracket, and the second has no bracket at all.
    /// </summary>
    [Theory]
    [InlineData("<\u200Bcolor=#00FF00>hi</color>")]
    [InlineData("paint it color=#00FF00")]
    public void Colour_words_that_are_no_tag_stay_as_written(string shown)
    {
        var text = NewText<Text>("<color=#FF9A5C>Ann</color>: " + shown);
        text.gameObject.AddComponent<TextAlphaAdapter>();
        Loop.Step();
        text.color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Equal("<color=#FF9A5C7f>Ann</color>: " + shown, text.text);
    }

    [Fact]
    public void Without_rich_text_the_adapter_does_nothing()
    {
        var text = NewText<Text>("<color=#ffaa00>b</color>");
        // With rich text off, the tags are ordinary characters on screen, so rewriting them would
        // change what the reader sees.
        text.supportRichText = false;
        text.gameObject.AddComponent<TextAlphaAdapter>();
        Loop.Step();
        text.color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Equal("<color=#ffaa00>b</color>", text.text);
    }
}
