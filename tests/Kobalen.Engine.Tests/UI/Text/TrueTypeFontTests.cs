/*
 * Checks TrueTypeFont against known values of two real fonts: Droid, with 256 units per em and CJK
 * glyphs, and DejaVu, with 2048 and Latin ones. Raw table values are compared in font units, and
 * the metrics used for layout in ems. Cases the two files do not offer are built in memory from
 * their bytes: WithoutFormat12 finds the character map through TableOffset and hides part of it,
 * and Collection joins whole fonts into one file. The last test covers the fallback chain, where
 * Droid comes first and DejaVu fills its gaps.
 */
using System.Buffers.Binary;
using Kobalen.Engine.UI;
using static Kobalen.Engine.Tests.UI.Text.TextFonts;

namespace Kobalen.Engine.Tests.UI.Text;

public class TrueTypeFontTests
{
    [Fact]
    public void Reads_the_font_wide_tables()
    {
        var font = Droid;
        Assert.Equal(DroidUnitsPerEm, font.UnitsPerEm);
        Assert.Equal(DroidGlyphCount, font.GlyphCount);
        Assert.Equal((DroidHheaAscender, DroidHheaDescender, DroidHheaLineGap), (font.HheaAscender, font.HheaDescender, font.HheaLineGap));
        Assert.True(font.HasOs2);
        // This flag decides which set of metrics feeds Ascent, Descent and LineGap below, so it is
        // checked before them.
        Assert.False(font.UseTypoMetrics);
        Assert.Equal((DroidTypoAscender, DroidTypoDescender, DroidTypoLineGap), (font.TypoAscender, font.TypoDescender, font.TypoLineGap));
        Assert.Equal((DroidWinAscent, DroidWinDescent), (font.WinAscent, font.WinDescent));
        // Without the typographic flag the line metrics are hhea's, in ems.
        Assert.Equal(267f / 256f, font.Ascent);
        // Descent is a positive distance below the baseline.
        Assert.Equal(68f / 256f, font.Descent);
        Assert.Equal(0f, font.LineGap);
        Assert.Equal(2048, DejaVu.UnitsPerEm);
        Assert.Equal(1901f / 2048f, DejaVu.Ascent);
        Assert.Equal(483f / 2048f, DejaVu.Descent);
    }

    /// <summary>
    /// Values are in font units, as stored in the file. Index 0 is the missing glyph, so the 'H'
    /// row for Droid holds that glyph's own box and advance, not zeros.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, int, int> Glyphs => new()
    {
        // font, code point, glyph index, advance, left bearing, xMin, yMin, xMax, yMax
        { "droid", 0x4E2D, 7109, 256, 28, 28, -25, 229, 208 },   // 中
        { "droid", 0x6587, 13087, 256, 10, 10, -25, 241, 206 },  // 文
        { "droid", 0xFF0C, 28334, 256, 108, 108, -33, 148, 30 }, // fullwidth comma
        { "droid", 0x3000, 80, 256, 0, 0, 0, 0, 0 },             // ideographic space, no outline
        { "droid", ' ', 2, 67, 0, 0, 0, 0, 0 },
        { "droid", 'H', 0, 256, 75, 75, 0, 181, 183 },           // unmapped: the missing glyph
        { "dejavu", 'H', 43, 1540, 201, 201, 0, 1339, 1493 },
        { "dejavu", 'y', 92, 1212, 61, 61, -426, 1151, 1120 },
        { "dejavu", 0x10300, 5373, 1550, 100, 100, -29, 1450, 1493 }, // beyond the BMP: format 12 only
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Reads_glyph_metrics_of_a_code_point(string which, int codePoint, int index, int advance, int bearing,
        int xMin, int yMin, int xMax, int yMax)
    {
        var font = which == "droid" ? Droid : DejaVu;
        Assert.Equal(new TrueTypeGlyph(index, advance, bearing, xMin, yMin, xMax, yMax), font.GetGlyphForCodePoint(codePoint));
        // Index 0 means that the font lacks the character, so this one condition also gives the
        // result of TryGetGlyph.
        Assert.Equal(index != 0, font.HasCharacter(codePoint));

        // TryGetGlyph fills in metrics even when it returns false: for 'H' in Droid they are those
        // of the missing glyph.
        Assert.Equal(index != 0, font.TryGetGlyph(codePoint, out var em));
        float upem = font.UnitsPerEm;
        // Both em sizes are powers of two, so the divisions are exact and need no tolerance: a
        // bearing of 28 in Droid is 28 / 256 = 0.109375.
        Assert.Equal(new GlyphMetrics(advance / upem, bearing / upem, xMin / upem, yMin / upem, xMax / upem, yMax / upem), em);
    }

    [Fact]
    public void Long_horizontal_metrics_tail_repeats_the_last_advance()
    {
        // Glyphs past hhea's metric count share the last advance and keep their own bearing.
        var font = Droid;
        var glyph = font.GetGlyph(DroidGlyphCount - 1);
        Assert.Equal(256, glyph.Advance);
        Assert.Equal(font.GetGlyph(0), font.GetGlyph(DroidGlyphCount + 5)); // out of range reads as missing
    }

    /// <summary>
    /// The rows mix mapped characters with 'H', which Droid lacks, and 0xFFFF, the code at which
    /// the last segment of a format 4 table ends.
    /// </summary>
    [Theory]
    [InlineData(0x4E2D)]
    [InlineData(0x6587)]
    [InlineData(0xFF0C)]
    [InlineData(' ')]
    [InlineData('H')]
    [InlineData(0xFFFF)]
    public void Format_four_map_agrees_with_format_twelve(int codePoint)
    {
        // With format 12 hidden the reader has to fall back to format 4, while Droid itself still
        // has both maps to choose from.
        var onlyFormat4 = new TrueTypeFont(WithoutFormat12(DroidData));
        Assert.Equal(Droid.GetGlyphIndex(codePoint), onlyFormat4.GetGlyphIndex(codePoint));
        Assert.Equal(0, onlyFormat4.GetGlyphIndex(0x20000)); // format 4 cannot map past the BMP
    }

    [Fact]
    public void Reads_a_face_of_a_collection_by_index()
    {
        // Droid becomes face 0 and DejaVu face 1. Their different em sizes show below which face
        // was read.
        byte[] collection = Collection(DroidData, DejaVuData);
        Assert.Equal(2, TrueTypeFont.GetFaceCount(collection));
        Assert.Equal(1, TrueTypeFont.GetFaceCount(DroidData));

        var first = new TrueTypeFont(collection, 0);
        var second = new TrueTypeFont(collection, 1);
        Assert.Equal(DroidUnitsPerEm, first.UnitsPerEm);
        Assert.Equal(7109, first.GetGlyphIndex(0x4E2D));
        Assert.Equal(DejaVuUnitsPerEm, second.UnitsPerEm);
        Assert.Equal(new TrueTypeGlyph(43, 1540, 201, 201, 0, 1339, 1493), second.GetGlyphForCodePoint('H'));
        // Face indexes start at 0, so 2 is past the end here, and a plain font accepts only 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrueTypeFont(collection, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrueTypeFont(DroidData, 1));
    }

    [Fact]
    public void Loads_from_a_path()
    {
        Assert.Equal(Droid.GetGlyphForCodePoint(0x4E2D), TrueTypeFont.Load(DroidPath).GetGlyphForCodePoint(0x4E2D));
    }

    /// <summary>
    /// The header of a font file takes 12 bytes, so 11 stops one byte short of it. Every cut must
    /// end in InvalidDataException, not in an index error from reading past the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(5000)]
    public void Rejects_truncated_files(int length)
    {
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont(DroidData[..length]));
    }

    [Fact]
    public void Rejects_what_is_not_a_font()
    {
        // 64 bytes are more than the 12-byte header, so the refusal does not come from a file too
        // short to hold one.
        var png = new byte[64];
        "\x89PNG\r\n\x1a\n"u8.ToArray().CopyTo(png, 0);
        Assert.Throws<InvalidDataException>(() => new TrueTypeFont(png));
    }

    [Fact]
    public void Fallback_chain_takes_each_character_from_the_first_font_that_has_it()
    {
        var chain = Chain;
        // Line metrics come from the first font alone, so a character taken from the fallback does
        // not change them.
        Assert.Equal(Droid.Ascent, chain.Ascent);
        Assert.Equal(Droid.Descent, chain.Descent);

        Assert.True(chain.TryGetGlyph('H', out var latin));
        DejaVu.TryGetGlyph('H', out var dejaVuH);
        Assert.Equal(dejaVuH, latin);
        Assert.True(chain.TryGetGlyph(0x4E2D, out var cjk));
        Droid.TryGetGlyph(0x4E2D, out var droidZhong);
        Assert.Equal(droidZhong, cjk);
        Assert.True(chain.TryGetGlyph(' ', out var space));
        Assert.Equal(67f / 256f, space.Advance); // the primary font has a space of its own

        // When no font has the character, the result is false and the metrics are those of the
        // first font's missing glyph.
        Assert.False(chain.TryGetGlyph(0xE000, out var missing)); // private use: in neither font
        Droid.TryGetGlyph(0xE000, out var droidMissing);
        Assert.Equal(droidMissing, missing);
        Assert.False(chain.HasCharacter(0xE000));
        Assert.True(chain.HasCharacter('H'));
    }

    /// <summary>A copy of a font whose Unicode format-12 map is hidden behind a non-Unicode platform id.</summary>
    private static byte[] WithoutFormat12(byte[] font)
    {
        // The font bytes are shared between tests, so the change goes into a clone.
        var copy = (byte[])font.Clone();
        int cmap = TableOffset(copy, "cmap");
        int count = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            // The map's header is 4 bytes, followed by records of 8: platform id, encoding id,
            // then a 32-bit offset counted from the start of cmap.
            int rec = cmap + 4 + 8 * i;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(sub)) == 12)
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(rec), 2); // ISO platform: not read
        }
        // Only the record's platform id has changed; the subtable stays in place, so no offset or
        // length needs adjusting.
        return copy;
    }

    /// <summary>
    /// Walks the table directory: the count is at byte 4 and the 16-byte records start at 12, with
    /// the tag first and the offset at 8. It expects a plain font, not a collection, and a tag of
    /// four ASCII characters; a table that is not there throws.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < tables; i++)
            if (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i)) == wanted)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        throw new InvalidOperationException(tag);
    }

    /// <summary>A collection of whole fonts: the ttcf header, then each font with its table offsets moved.</summary>
    private static byte[] Collection(params byte[][] fonts)
    {
        // Twelve fixed bytes and a 4-byte offset per font: with two fonts the first one starts at
        // 20.
        int header = 12 + 4 * fonts.Length;
        var result = new byte[header + fonts.Sum(f => f.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(result, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), (uint)fonts.Length);
        int at = header;
        for (int f = 0; f < fonts.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 4 * f), (uint)at);
            fonts[f].CopyTo(result, at);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[f].AsSpan(4));
            for (int i = 0; i < tables; i++)
            {
                // Table offsets count from the start of the whole file, so each grows by the
                // font's position: in a font placed at 20, a table at 300 is now at 320. Offsets
                // inside a table are relative to that table and stay as they are.
                var offset = result.AsSpan(at + 12 + 16 * i + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
            }
            // Moves on only after the directory is patched, since the loop above needs the start
            // of the current font.
            at += fonts[f].Length;
        }
        return result;
    }
}
