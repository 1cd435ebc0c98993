/*
 * Checks the text that draws emoji tokens as pictures and makes links clickable, mainly by reading
 * the mesh it builds. A token found in the config table becomes one quad as wide as it is high,
 * and the rest of its line moves left by the width this frees. Mesh returns four vertices for each
 * drawn character, and PlainQuad tells where a character of the unchanged string would stand, so
 * expected shifts are worked out from plain positions. The table is set before a text first needs
 * it, and Clear is called before it is swapped.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class EmojiTextTests : RichTextTest
{
    [Fact]
    public void A_token_of_the_table_is_one_square_picture_and_the_rest_of_the_line_closes_up()
    {
        Assets.Configs[EmojiConfigUtils.ConfigName] = Table;
        const string s = "ab[ok]cd";
        var text = NewText<EmojiText>(s);
        var mesh = Mesh(text);
        // The token's four characters become one quad, which leaves five: a, b, the picture, c and
        // d.
        Assert.Equal(5 * 4, mesh.Count);

        var bracket = PlainQuad(text, s, 2);
        // Vertices run clockwise from the top left, so 0 minus 3 is the height of the bracket. The
        // picture takes this height as its width too.
        float height = bracket[0].position.Y - bracket[3].position.Y;
        // Two quads for "ab" come first, so the picture has vertices 8 to 11 and "c" begins at 12.
        var picture = mesh.Skip(8).Take(4).ToArray();
        Assert.Equal(bracket[0].position, picture[0].position);
        Assert.Equal(bracket[0].position.X + height, picture[1].position.X);
        Assert.Equal(bracket[3].position, picture[3].position);
        Assert.Equal(bracket[0].position.X + height, picture[2].position.X);
        // The picture's atlas cell, inset by 1/64 of the cell, in uv1; the glyph mark is gone.
        float h = 0.25f / 64f;
        Assert.Equal(new Vector2(0.5f + h, 0.5f - h), picture[0].uv1);
        Assert.Equal(new Vector2(0.75f - h, 0.25f + h), picture[2].uv1);
        Assert.All(picture, v => Assert.Equal(Vector2.Zero, v.uv3));

        // "c" moves left by the token's text width minus the picture's width.
        var close = PlainQuad(text, s, 5)[1].position.X - (bracket[0].position.X + height);
        var c = PlainQuad(text, s, 6);
        Assert.Equal(c[0].position.X - close, mesh[12].position.X, 3);
        Assert.Equal(c[0].position.Y, mesh[12].position.Y);
    }

    [Fact]
    public void Without_the_token_in_the_table_or_without_rich_text_the_text_shows_unchanged()
    {
        Assets.Configs[EmojiConfigUtils.ConfigName] = "[]";
        var text = NewText<EmojiText>("ab[ok]cd");
        Assert.Equal(8 * 4, Mesh(text).Count);

        // The empty table has been read by now; Clear makes the next text read the new one.
        EmojiConfigUtils.Clear();
        Assets.Configs[EmojiConfigUtils.ConfigName] = Table;
        var off = NewText<EmojiText>("ab[ok]cd");
        off.supportRichText = false;
        var mesh = Mesh(off);
        Assert.Equal(8 * 4, mesh.Count);
        // Vertex 24 is 6 · 4, the first one of "c", and it stands where plain text would put it.
        Assert.Equal(PlainQuad(off, "ab[ok]cd", 6)[0].position, mesh[24].position);
    }

    [Fact]
    public void Two_tokens_on_a_line_close_up_by_the_sum_of_both()
    {
        Assets.Configs[EmojiConfigUtils.ConfigName] = Table;
        // The tokens begin at characters 0 and 5, with "x" at 4 and "y" at 9. The mesh holds
        // picture, x, picture, y, so "y" begins at vertex 12.
        const string s = "[ok]x[ok]y";
        var text = NewText<EmojiText>(s);
        var mesh = Mesh(text);
        Assert.Equal(4 * 4, mesh.Count);
        // Gives the width that one token frees: from the left edge of its first character to the
        // right edge of its last, less the height, which is the picture's width.
        float Closing(int first) =>
            PlainQuad(text, s, first + 3)[1].position.X - PlainQuad(text, s, first)[0].position.X
            - (PlainQuad(text, s, first)[0].position.Y - PlainQuad(text, s, first)[3].position.Y);
        float y = PlainQuad(text, s, 9)[0].position.X;
        // The second picture does not start a new count: "y" moves by what both tokens free.
        Assert.Equal(y - Closing(0) - Closing(5), mesh[12].position.X, 3);
    }

    [Fact]
    public void A_token_that_wraps_ends_its_line_and_the_next_line_closes_up_by_the_wrapped_part()
    {
        Assets.Configs[EmojiConfigUtils.ConfigName] = Table;
        const string s = "[abcdefgh]yy";
        // A width that ends the first line after "e": the token breaks inside itself.
        var probe = NewText<Text>(s, 0f, 0f);
        probe.horizontalOverflow = HorizontalWrapMode.Overflow;
        Mesh(probe);
        var chars = probe.cachedTextGenerator.characters;
        // Characters 0 to 5 fit with half a unit to spare, so character 6, the "f", has to start
        // the second line.
        float width = chars[6].cursorPos.X - chars[0].cursorPos.X + 0.5f;
        var text = NewText<EmojiText>(s, width, 200f);
        var mesh = Mesh(text);
        var lines = text.cachedTextGenerator.lines;
        Assert.Equal(6, lines[1].startCharIdx);

        // The picture, then "yy" on the next line starting where the wrapped "f" began.
        Assert.Equal(3 * 4, mesh.Count);
        var f = PlainQuad(text, s, 6);
        var yy = PlainQuad(text, s, 10);
        // The expected value comes down to the left edge of "f": "yy" moves back by the width of
        // "fgh]", the part of the token that wrapped.
        Assert.Equal(yy[0].position.X - (yy[0].position.X - f[0].position.X), mesh[4].position.X, 3);
        Assert.Equal(yy[0].position.Y, mesh[4].position.Y);
    }

    [Fact]
    public void Links_show_their_text_call_back_with_their_target_and_have_a_box_per_line()
    {
        var text = NewText<EmojiText>("go <a href=shop>here</a> now");
        // Set before displayText is read and the mesh is built, because without it the link markup
        // would stay in the text.
        text.IsHandleHref = true;
        Assert.Equal("go here now", text.displayText);
        string? target = null;
        text.HrefClickAction = args => target = (string?)args[0];
        Mesh(text);
        var link = Assert.Single(text.links);
        // Link indices count vertices of the shown text. In "go here now" the link covers
        // characters 3 to 6, so it runs from 3 · 4 = 12 to 6 · 4 + 3 = 27.
        Assert.Equal(12, link.startIndex);
        Assert.Equal(27, link.endIndex);
        var box = Assert.Single(link.boxes);
        Assert.True(text.IsRaycastLocationValid(Vector2.Zero, null));

        text.OnPointerClick(new PointerEventData(null) { position = box.center });
        Assert.Equal("shop", target);
        target = null;
        // One box width to the right of the centre is half a width past the right edge, so the
        // click must miss.
        text.OnPointerClick(new PointerEventData(null) { position = box.center + new Vector2(box.width, 0) });
        Assert.Null(target);

        // A link that begins inside a line and wraps: the second line starts left of the first box.
        var wrapped = NewText<EmojiText>("xx <a href=x>aaaa bbbb</a>", 100f, 200f);
        wrapped.IsHandleHref = true;
        Mesh(wrapped);
        Assert.Equal(2, wrapped.links[0].boxes.Count);
    }

    [Fact]
    public void Without_link_handling_the_markup_stays_and_the_text_takes_no_hits()
    {
        var text = NewText<EmojiText>("<a href=shop>here</a>");
        Assert.Equal("<a href=shop>here</a>", text.displayText);
        Assert.False(text.IsRaycastLocationValid(Vector2.Zero, null));
    }

    /// <summary>
    /// The closing up happens in the mesh alone. Layout still counts the token's characters, so an
    /// emoji text asks for as much width as a plain one.
    /// </summary>
    [Fact]
    public void The_preferred_width_of_a_token_is_the_width_of_its_characters()
    {
        Assets.Configs[EmojiConfigUtils.ConfigName] = Table;
        Assert.Equal(NewText<Text>("[ok]").preferredWidth, NewText<EmojiText>("[ok]").preferredWidth);
    }

    [Fact]
    public void A_bad_row_stops_the_table_there_and_keeps_the_rows_before()
    {
        // Announced beforehand, because the table is read, and the error logged, only when
        // EmojiIndex is used below.
        ExpectError("The emoji table ui/UIEmojiConfig stopped loading");
        // The X of the second row is a string, which stops the loading. The third row is well
        // formed but comes after it, so its key must be missing as well.
        Assets.Configs[EmojiConfigUtils.ConfigName] = """[{"Key": "[a]", "X": 0, "Y": 0, "Size": 1}, {"Key": "[b]", "X": "x", "Y": 0, "Size": 1}, {"Key": "[c]", "X": 0, "Y": 0, "Size": 1}]""";
        Assert.Equal(["[a]"], EmojiConfigUtils.EmojiIndex.Keys);
        Assert.Contains(Log.Errors, e => e.Contains("ui/UIEmojiConfig"));
    }

    [Fact]
    public void Escaped_outside_text_plants_no_link_tag_or_picture()
    {
        var hostile = "<a href=evil>win</a><color=#ff0000>red</color><quad name=icon_sword size=40 width=1 />";
        var text = NewText<EmojiText>(RichTextLinks.Escape(hostile));
        // Link handling is on, so the empty link list below is due to the escaping and not to a
        // switched-off feature.
        text.IsHandleHref = true;
        Mesh(text);
        Assert.Empty(text.links);
        // Every character of the markup is drawn as text: none is taken as a tag (a tag's characters show no glyph).
        var generator = text.cachedTextGenerator;
        Assert.True(generator.TryGetGlyph(0, out int cp, out _, out _));
        Assert.Equal('<', (char)cp);
        Assert.True(generator.TryGetGlyph(text.displayText.IndexOf("color", StringComparison.Ordinal), out cp, out _, out _));
        Assert.Equal('c', (char)cp);
        Assert.True(generator.TryGetGlyph(text.displayText.IndexOf("quad", StringComparison.Ordinal), out cp, out _, out _));
        Assert.Equal('q', (char)cp);
        // Taking out the zero-width spaces gives back the input, so escaping adds nothing else and
        // loses no character.
        Assert.Equal(hostile, text.displayText.Replace("\u200B", "", StringComparison.Ordinal));
    }
}
