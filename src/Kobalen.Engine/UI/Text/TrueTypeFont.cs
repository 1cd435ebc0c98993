/*
 * Answers metric queries for a font by decoding big-endian values out of its raw bytes on demand.
 * The constructor finds the chosen face's table directory, records where the needed tables start,
 * picks the line metrics and selects the Unicode character maps, rejecting a font that lacks a
 * required table. A query then goes from code point to glyph index through one of the two map
 * lookups, and from index to advance, bearing and bounding box. Construction fixes all state, and
 * queries only read it. The byte array is kept, not copied, so its contents must not change while
 * the font is in use.
 */
using System.Buffers.Binary;

namespace Kobalen.Engine.UI;

/// <summary>
/// Reads the metrics of a TrueType/OpenType font (glyf outlines) straight from its tables: head, hhea, maxp,
/// cmap (formats 4 and 12), hmtx, loca/glyf bounding boxes and OS/2. It does not rasterise.
/// Collections (.ttc) are read by face index. Lookups never allocate.
/// </summary>
public sealed class TrueTypeFont : IFontMetrics
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    private readonly byte[] _data;
    /// <summary>
    /// Absolute positions in the byte array, so readers add only the offset within the table.
    /// </summary>
    private readonly int _glyf, _loca, _hmtx;
    private readonly bool _longLoca;
    /// <summary>
    /// Number of glyphs with their own advance in hmtx; later glyphs reuse the last one.
    /// </summary>
    private readonly int _metricCount;
    /// <summary>
    /// Positions of the chosen cmap subtables, -1 when absent. After construction at least one is
    /// set.
    /// </summary>
    private readonly int _cmap12 = -1, _cmap4 = -1;

    /// <summary>Reads face <paramref name="faceIndex"/> of a font file's bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable TrueType font.</exception>
    public TrueTypeFont(byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        // Stays outside the try block so that a bad face index surfaces as
        // ArgumentOutOfRangeException instead of being rewrapped as a truncated file.
        int dir = FaceOffset(data, faceIndex);
        try
        {
            int tables = U16(dir + 4);
            int head = -1, hhea = -1, maxp = -1, cmap = -1, os2 = -1;
            _glyf = _loca = _hmtx = -1;
            for (int i = 0; i < tables; i++)
            {
                // A 12-byte header precedes 16-byte records of tag, checksum, offset and length,
                // so record 2 starts at dir + 44.
                int rec = dir + 12 + 16 * i;
                // Table offsets count from the start of the file, even for a collection's face, so
                // dir is not added. Values above int.MaxValue overflow here and end as
                // InvalidDataException.
                int offset = checked((int)U32(rec + 8));
                int length = checked((int)U32(rec + 12));
                if (offset < 0 || (long)offset + length > data.Length)
                    throw new InvalidDataException("A font table lies outside the file.");
                // Tables with other tags are skipped; if a tag repeats, the last record wins.
                switch (U32(rec))
                {
                    case 0x68656164: head = offset; break;  // head
                    case 0x68686561: hhea = offset; break;  // hhea
                    case 0x6D617870: maxp = offset; break;  // maxp
                    case 0x636D6170: cmap = offset; break;  // cmap
                    case 0x4F532F32: os2 = offset; break;   // OS/2
                    case 0x676C7966: _glyf = offset; break; // glyf
                    case 0x6C6F6361: _loca = offset; break; // loca
                    case 0x686D7478: _hmtx = offset; break; // hmtx
                }
            }
            if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || _hmtx < 0)
                throw new InvalidDataException("The font lacks one of the head, hhea, maxp, cmap and hmtx tables.");
            if (_glyf < 0 || _loca < 0)
                throw new InvalidDataException("The font has no glyf outlines.");

            UnitsPerEm = U16(head + 18);
            if (UnitsPerEm == 0) throw new InvalidDataException("The font's units per em is 0.");
            // Nonzero means 4-byte loca entries holding byte offsets; zero means 2-byte entries
            // holding half of them.
            _longLoca = S16(head + 50) != 0;
            HheaAscender = S16(hhea + 4);
            HheaDescender = S16(hhea + 6);
            HheaLineGap = S16(hhea + 8);
            _metricCount = U16(hhea + 34);
            GlyphCount = U16(maxp + 4);
            // GetGlyph relies on both bounds: it reads record _metricCount - 1 for the later
            // glyphs, and glyph 0 must exist as the fallback.
            if (_metricCount == 0 || _metricCount > GlyphCount)
                throw new InvalidDataException("The font's horizontal metrics count is invalid.");

            // OS/2 is optional; without it these properties keep 0 and false, and the hhea values
            // are used.
            if (os2 >= 0)
            {
                HasOs2 = true;
                UseTypoMetrics = (U16(os2 + 62) & 0x80) != 0;
                TypoAscender = S16(os2 + 68);
                TypoDescender = S16(os2 + 70);
                TypoLineGap = S16(os2 + 72);
                WinAscent = U16(os2 + 74);
                WinDescent = U16(os2 + 76);
            }

            int subtables = U16(cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(rec), encoding = U16(rec + 2);
                // Subtable offsets count from the start of the cmap table, not of the file.
                int sub = cmap + checked((int)U32(rec + 4));
                // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the 16-bit
                // range and 10 the full range. Other encodings would be indexed by something other
                // than code points.
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int format = U16(sub);
                // The first subtable of each format wins.
                if (format == 12 && _cmap12 < 0) _cmap12 = sub;
                else if (format == 4 && _cmap4 < 0) _cmap4 = sub;
            }
            if (_cmap12 < 0 && _cmap4 < 0)
                throw new InvalidDataException("The font has no Unicode character map of format 4 or 12.");
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("The font file is truncated.", e);
        }
        catch (OverflowException e)
        {
            throw new InvalidDataException("The font file has an offset out of range.", e);
        }

        // All three choices must carry the descender as a negative number below the baseline. The
        // win descent is stored positive, so it is negated here to match.
        var (ascent, descent, gap) = UseTypoMetrics
            ? (TypoAscender, TypoDescender, TypoLineGap)
            : HheaAscender == 0 && HheaDescender == 0 && HasOs2
                ? (WinAscent, -WinDescent, 0)
                : (HheaAscender, HheaDescender, HheaLineGap);
        Ascent = ascent / (float)UnitsPerEm;
        // Flips the sign so that Descent is a positive depth, which line heights add to the
        // ascent. With 2000 units per em, a descender of -500 gives 0.25.
        Descent = -descent / (float)UnitsPerEm;
        LineGap = gap / (float)UnitsPerEm;
    }

    /// <summary>Reads a font file; <paramref name="faceIndex"/> picks a face of a collection.</summary>
    public static TrueTypeFont Load(string path, int faceIndex = 0) => new(File.ReadAllBytes(path), faceIndex);

    /// <summary>Number of faces in a font file: the collection's count, or 1 for a single font.</summary>
    public static int GetFaceCount(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag
            ? checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]))
            : 1;

    public int UnitsPerEm { get; }
    public int GlyphCount { get; }
    public int HheaAscender { get; }
    public int HheaDescender { get; }
    public int HheaLineGap { get; }
    public bool HasOs2 { get; }
    /// <summary>The OS/2 flag asking for the typographic metrics as line metrics.</summary>
    public bool UseTypoMetrics { get; }
    public int TypoAscender { get; }
    public int TypoDescender { get; }
    public int TypoLineGap { get; }
    public int WinAscent { get; }
    public int WinDescent { get; }

    /// <summary>
    /// Line metrics: the OS/2 typographic values when the font asks for them, else hhea's
    /// (OS/2 win values when hhea's are empty).
    /// </summary>
    public float Ascent { get; }
    /// <inheritdoc/>
    public float Descent { get; }
    /// <inheritdoc/>
    public float LineGap { get; }

    /// <summary>Glyph index of a code point; 0 (the missing glyph) when the font has none.</summary>
    public int GetGlyphIndex(int codePoint)
    {
        if (codePoint < 0) return 0;
        // A format 12 map is used alone when present: a code point it lacks is not looked up in
        // format 4.
        if (_cmap12 >= 0) return LookUpFormat12(codePoint);
        return codePoint <= 0xFFFF ? LookUpFormat4(codePoint) : 0;
    }

    /// <summary>Metrics of a glyph by index (indices past the end read as the missing glyph).</summary>
    public TrueTypeGlyph GetGlyph(int glyphIndex)
    {
        // The unsigned comparison also catches negative indices, which turn into huge values.
        if ((uint)glyphIndex >= (uint)GlyphCount) glyphIndex = 0;
        int advance, bearing;
        if (glyphIndex < _metricCount)
        {
            advance = U16(_hmtx + 4 * glyphIndex);
            bearing = S16(_hmtx + 4 * glyphIndex + 2);
        }
        else
        {
            // Past the full 4-byte records, hmtx holds only 2-byte bearings. With 3 records, glyph
            // 5 takes its advance from offset 8 and its bearing from 12 + 2 * 2 = 16.
            advance = U16(_hmtx + 4 * (_metricCount - 1));
            bearing = S16(_hmtx + 4 * _metricCount + 2 * (glyphIndex - _metricCount));
        }
        long start, end;
        if (_longLoca)
        {
            // A glyph's outline ends where the next one starts, so loca has one entry more than
            // there are glyphs.
            start = U32(_loca + 4 * glyphIndex);
            end = U32(_loca + 4 * glyphIndex + 4);
        }
        else
        {
            start = 2L * U16(_loca + 2 * glyphIndex);
            end = 2L * U16(_loca + 2 * glyphIndex + 2);
        }
        // Equal offsets mark a glyph without an outline, such as a space. It keeps its advance and
        // bearing but gets an all-zero box, as does one whose outline would run past the file.
        if (end <= start || _glyf + end > _data.Length)
            return new TrueTypeGlyph(glyphIndex, advance, bearing, 0, 0, 0, 0);
        // The outline header starts with a 2-byte contour count, then xMin, yMin, xMax and yMax.
        int g = _glyf + (int)start;
        return new TrueTypeGlyph(glyphIndex, advance, bearing, S16(g + 2), S16(g + 4), S16(g + 6), S16(g + 8));
    }

    /// <summary>Metrics of the glyph that a code point maps to (the missing glyph when unmapped).</summary>
    public TrueTypeGlyph GetGlyphForCodePoint(int codePoint) => GetGlyph(GetGlyphIndex(codePoint));

    /// <inheritdoc/>
    public bool HasCharacter(int codePoint) => GetGlyphIndex(codePoint) != 0;

    /// <inheritdoc/>
    public bool TryGetGlyph(int codePoint, out GlyphMetrics glyph)
    {
        int index = GetGlyphIndex(codePoint);
        // The metrics are filled even when the result is false: index 0 yields the missing
        // glyph's, which TextGenerator lays out without checking the result.
        var g = GetGlyph(index);
        float em = UnitsPerEm;
        glyph = new GlyphMetrics(g.Advance / em, g.LeftBearing / em, g.XMin / em, g.YMin / em, g.XMax / em, g.YMax / em);
        return index != 0;
    }

    private int LookUpFormat4(int codePoint)
    {
        int sub = _cmap4;
        // The table stores twice the segment count.
        int segments = U16(sub + 6) / 2;
        // Four parallel arrays of 2-byte values; the extra 2 skips a padding word after the end
        // codes.
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int lo = 0, hi = segments - 1;
        // Finds the first segment whose end is not below the code point. With ends 90, 122 and
        // 65535, code point 100 narrows to index 1.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(ends + 2 * mid) < codePoint) lo = mid + 1; else hi = mid;
        }
        // The count is tested first because an empty table has no end code to read.
        if (segments == 0 || U16(ends + 2 * lo) < codePoint) return 0;
        int first = U16(starts + 2 * lo);
        if (codePoint < first) return 0;
        int delta = S16(deltas + 2 * lo);
        int rangeAt = ranges + 2 * lo;
        int rangeOffset = U16(rangeAt);
        // Glyph arithmetic is modulo 65536: code point 0xF020 with delta 0x0FE3 gives 0x10003,
        // hence glyph 3.
        if (rangeOffset == 0) return (codePoint + delta) & 0xFFFF;
        // The range offset counts from the position of its own entry, not from the start of the
        // subtable.
        int at = rangeAt + rangeOffset + 2 * (codePoint - first);
        if (at + 2 > _data.Length) return 0;
        int glyph = U16(at);
        // A stored 0 means unmapped, so the delta must not be added to it.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookUpFormat12(int codePoint)
    {
        int sub = _cmap12;
        // Held as long so that an empty table gives hi = -1 and skips the loop.
        long groups = U32(sub + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            // Groups follow a 16-byte header, 12 bytes each: first code point, last code point and
            // first glyph. The search needs them sorted.
            int rec = sub + 16 + (int)(12 * mid);
            uint first = U32(rec), last = U32(rec + 4);
            if ((uint)codePoint < first) hi = mid - 1;
            else if ((uint)codePoint > last) lo = mid + 1;
            else
            {
                // Glyphs run in step with the code points: a group starting at 0x1F600 with glyph
                // 900 maps 0x1F602 to 902.
                long glyph = U32(rec + 8) + ((uint)codePoint - first);
                return glyph < GlyphCount ? (int)glyph : 0;
            }
        }
        return 0;
    }

    /// <summary>
    /// Returns the position of the face's table directory, which is 0 for a single font.
    /// </summary>
    private static int FaceOffset(byte[] data, int faceIndex)
    {
        if (data.Length < 12) throw new InvalidDataException("The font file is too short.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != CollectionTag)
        {
            if (faceIndex != 0) throw new ArgumentOutOfRangeException(nameof(faceIndex), "A single font has only face 0.");
            CheckVersion(tag);
            return 0;
        }
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (faceIndex < 0 || faceIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The collection has {count} faces.");
        long entry = 12 + 4L * faceIndex;
        // An entry beyond the file becomes the largest offset, so the next check rejects it too.
        uint offset = entry + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)entry)) : uint.MaxValue;
        // Leaves room for the 12-byte directory header; the length test at the top keeps the
        // subtraction from going negative.
        if (offset > data.Length - 12) throw new InvalidDataException("The collection's face lies outside the file.");
        CheckVersion(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)offset)));
        return (int)offset;
    }

    private static void CheckVersion(uint version)
    {
        if (version is not (0x00010000 or 0x74727565)) // 1.0 or "true"; "OTTO" (CFF outlines) is not read
            throw new InvalidDataException("Not a TrueType font with glyf outlines.");
    }

    /// <summary>
    /// These readers rely on AsSpan for bounds: a position outside the data throws
    /// ArgumentOutOfRangeException, which the constructor turns into InvalidDataException.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
