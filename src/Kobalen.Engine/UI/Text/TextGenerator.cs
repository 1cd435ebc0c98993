using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Lays out a string into canvas quads. Every UTF-16 character of the string owns one quad of four vertices
/// (top-left, top-right, bottom-right, bottom-left), character k vertices 4k to 4k+3, and one trailing quad
/// follows at the end cursor. Spaces, line feeds, tag characters and the second half of a surrogate pair
/// are quads of zero area at the cursor on the baseline; a quad tag's picture is the quad of its '&lt;'.
/// Lines that truncation drops take their characters' quads with them, so the lists then cover
/// <see cref="characterCountVisible"/> characters plus the trailing one.
/// Output is in pixels (layout units times the scale factor), y up, with the origin at the rectangle's pivot.
/// The lists are reused: a fill of an unchanged size allocates nothing. A glyph's vertices carry the glyph
/// (uv3 = code point and pixel size, uv2.x = style), which the canvas draws from.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>Extra advance and glyph width of synthesised bold, in ems.</summary>
    public const float BoldWidth = 1f / 16f;

    /// <summary>Horizontal shift of synthesised italic per unit of height above the baseline.</summary>
    public const float ItalicSlant = 0.25f;

    private const float Epsilon = 1e-3f;
    private const int TabSpaces = 4;

    private readonly List<UIVertex> _verts = new();
    private readonly List<UICharInfo> _characters = new();
    private readonly List<UILineInfo> _lines = new();
    private readonly List<RichTextTag> _tags = new();
    private readonly List<int> _openTags = new();
    private readonly List<CharStyle> _styleStack = new();
    private readonly List<LineSlot> _lineSlots = new();
    private CharSlot[] _slots = new CharSlot[64];

    private string? _text;
    private TextGenerationSettings _settings;
    private bool _filled;
    private int _shownLines;
    private float _textWidth, _textHeight;

    /// <summary>Vertices of the last fill: four per character, then the trailing four.</summary>
    public IReadOnlyList<UIVertex> verts => _verts;
    /// <summary>Cursor positions of the last fill, one per character plus the trailing one.</summary>
    public IReadOnlyList<UICharInfo> characters => _characters;
    /// <summary>Lines of the last fill (the shown ones when truncating).</summary>
    public IReadOnlyList<UILineInfo> lines => _lines;
    public int vertexCount => _verts.Count;
    /// <summary>Characters of the last fill including the trailing one.</summary>
    public int characterCount => _characters.Count;
    /// <summary>Characters of the string that are shown (all of them unless truncated).</summary>
    public int characterCountVisible { get; private set; }
    public int lineCount => _lines.Count;
    /// <summary>The font size the last fill used: the best-fit choice, or the settings' size.</summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>
    /// The glyph that character <paramref name="index"/> of the last fill shows (its quad is vertices 4·index to
    /// 4·index+3): code point, pixel size and style. False for characters that show no glyph: spaces, line feeds,
    /// tag characters, quad pictures and the trailing quad.
    /// </summary>
    public bool TryGetGlyph(int index, out int codePoint, out float pixelSize, out FontStyle style)
    {
        codePoint = 0;
        pixelSize = 0f;
        style = FontStyle.Normal;
        if (index < 0 || index >= characterCount - 1) return false;
        ref var s = ref _slots[index];
        if (s.kind != CharKind.Glyph || s.glyph.IsEmpty) return false;
        codePoint = s.codePoint;
        pixelSize = s.pixelSize;
        style = (s.bold ? FontStyle.Bold : FontStyle.Normal) | (s.italic ? FontStyle.Italic : FontStyle.Normal);
        return true;
    }

    /// <summary>Drops the remembered fill, so that the next <see cref="Populate"/> lays out again.</summary>
    public void Invalidate() => _filled = false;

    /// <summary>
    /// Lays out <paramref name="text"/>. A call with the same string and settings as the last is skipped.
    /// Returns false, with empty lists, when the settings have no font.
    /// </summary>
    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        text ??= string.Empty;
        if (_filled && _settings.Equals(settings) && string.Equals(_text, text, StringComparison.Ordinal))
            return settings.font != null;
        _text = text;
        _settings = settings;
        _filled = true;
        _verts.Clear();
        _characters.Clear();
        _lines.Clear();
        characterCountVisible = 0;
        _textWidth = _textHeight = 0f;
        if (settings.font == null)
        {
            fontSizeUsedForBestFit = settings.fontSize;
            return false;
        }

        ReadCharacters(text, settings);
        if (settings.resizeTextForBestFit)
        {
            int size = settings.resizeTextMaxSize;
            int min = settings.resizeTextMinSize;
            while (size > min && !Layout(text, settings, size)) size--;
            if (size <= min) Layout(text, settings, size = min);
            fontSizeUsedForBestFit = size;
        }
        else
        {
            Layout(text, settings, settings.fontSize);
            fontSizeUsedForBestFit = settings.fontSize;
        }
        Emit(settings);
        return true;
    }

    /// <summary>
    /// Width of the widest line of the text laid out without wrapping, at the settings' font size, in pixels.
    /// Fills this generator.
    /// </summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        Populate(text, settings);
        return _textWidth;
    }

    /// <summary>
    /// Height of all lines of the text wrapped to the settings' extents width, at the settings' font size,
    /// in pixels. Fills this generator.
    /// </summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        Populate(text, settings);
        return _textHeight;
    }

    // ---- character pass: kinds, code points and rich-text styles, independent of the size ----

    private void ReadCharacters(string text, in TextGenerationSettings settings)
    {
        int n = text.Length;
        if (_slots.Length < n + 1) Array.Resize(ref _slots, Math.Max(n + 1, _slots.Length * 2));
        var font = settings.font!;
        var baseStyle = new CharStyle { color = settings.color, size = 0f, bold = 0, italic = 0 };
        if ((settings.fontStyle & FontStyle.Bold) != 0) baseStyle.bold = 1;
        if ((settings.fontStyle & FontStyle.Italic) != 0) baseStyle.italic = 1;

        _tags.Clear();
        if (settings.richText) MatchTags(text);

        // The styles that the open tags replaced, innermost last.
        var style = baseStyle;
        _styleStack.Clear();
        int tagIndex = NextAcceptedTag(0);
        for (int i = 0; i < n;)
        {
            if (tagIndex < _tags.Count && _tags[tagIndex].start == i)
            {
                var tag = _tags[tagIndex];
                for (int j = i; j < i + tag.length; j++) _slots[j] = ZeroSlot(style);
                if (tag.kind == RichTextTagKind.Quad)
                {
                    ref var q = ref _slots[i];
                    q.kind = CharKind.Quad;
                    q.quadSize = tag.size;
                    q.quadSizeIsRelative = tag.sizeIsRelative;
                    q.quadUv = tag.uvRect;
                }
                else if (!tag.closing)
                {
                    _styleStack.Add(style);
                    switch (tag.kind)
                    {
                        case RichTextTagKind.Color: style.color = tag.color; break;
                        case RichTextTagKind.Bold: style.bold++; break;
                        case RichTextTagKind.Italic: style.italic++; break;
                        case RichTextTagKind.Size: style.size = tag.size; break;
                    }
                }
                else
                {
                    style = _styleStack[^1];
                    _styleStack.RemoveAt(_styleStack.Count - 1);
                }
                i += tag.length;
                tagIndex = NextAcceptedTag(tagIndex + 1);
                continue;
            }

            char c = text[i];
            ref var slot = ref _slots[i];
            slot = ZeroSlot(style);
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                SetGlyph(ref slot, font, char.ConvertToUtf32(c, text[i + 1]));
                _slots[i + 1] = ZeroSlot(style);
                i += 2;
                continue;
            }
            if (c == '\n') slot.kind = CharKind.Newline;
            else if (c == '\t')
            {
                SetGlyph(ref slot, font, ' ');
                slot.kind = CharKind.Space;
                slot.tab = true;
            }
            else if (IsBreakingSpace(c))
            {
                SetGlyph(ref slot, font, c);
                slot.kind = CharKind.Space;
            }
            else if (char.IsControl(c)) slot.kind = CharKind.Zero;
            else SetGlyph(ref slot, font, char.IsSurrogate(c) ? '\uFFFD' : c);
            i++;
        }
        _slots[n] = ZeroSlot(style);
        _slots[n].kind = CharKind.End;
    }

    private static CharSlot ZeroSlot(in CharStyle style) => new()
    {
        kind = CharKind.Zero,
        size = style.size,
        color = style.color,
        bold = style.bold > 0,
        italic = style.italic > 0,
    };

    private static void SetGlyph(ref CharSlot slot, IFontMetrics font, int codePoint)
    {
        slot.kind = CharKind.Glyph;
        slot.codePoint = codePoint;
        font.TryGetGlyph(codePoint, out slot.glyph);
    }

    /// <summary>
    /// Finds the tags of the text and accepts the quads and every opening tag whose closing tag follows in
    /// proper nesting; the rest stays literal text.
    /// </summary>
    private void MatchTags(string text)
    {
        _openTags.Clear();
        for (int i = 0; i < text.Length;)
        {
            if (text[i] != '<' || !RichTextTag.TryParse(text, i, out var tag))
            {
                i++;
                continue;
            }
            if (tag.kind == RichTextTagKind.Quad) tag.accepted = true;
            else if (tag.closing && _openTags.Count > 0 && _tags[_openTags[^1]].kind == tag.kind)
            {
                int open = _openTags[^1];
                _openTags.RemoveAt(_openTags.Count - 1);
                var opening = _tags[open];
                opening.accepted = true;
                _tags[open] = opening;
                tag.accepted = true;
            }
            if (tag.IsOpening) _openTags.Add(_tags.Count);
            _tags.Add(tag);
            i += tag.length;
        }
    }

    private int NextAcceptedTag(int from)
    {
        while (from < _tags.Count && !_tags[from].accepted) from++;
        return from;
    }

    // ---- layout at one font size: advances, line breaks, line heights ----

    /// <summary>Lays out at <paramref name="fontSize"/>; true when the whole text fits the extents.</summary>
    private bool Layout(string text, in TextGenerationSettings settings, int fontSize)
    {
        int n = text.Length;
        var font = settings.font!;
        float scale = settings.scaleFactor;
        float width = settings.generationExtents.X * scale;
        float height = settings.generationExtents.Y * scale;
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;

        for (int i = 0; i <= n; i++)
        {
            ref var s = ref _slots[i];
            s.pixelSize = (s.size > 0f ? s.size : fontSize) * scale;
            float bold = s.bold ? BoldWidth * s.pixelSize : 0f;
            switch (s.kind)
            {
                case CharKind.Glyph:
                    s.advance = s.glyph.Advance * s.pixelSize + bold;
                    break;
                case CharKind.Space:
                    s.advance = s.glyph.Advance * s.pixelSize + bold;
                    if (s.tab) s.advance *= TabSpaces;
                    break;
                case CharKind.Quad:
                    float h = s.quadSizeIsRelative ? s.quadSize * s.pixelSize : s.quadSize * scale;
                    s.quadHeight = h;
                    s.advance = s.quadUv.W > 0f ? h * s.quadUv.Z / s.quadUv.W : h;
                    break;
                default:
                    s.advance = 0f;
                    break;
            }
        }

        _lineSlots.Clear();
        bool hardBreak = false;
        int lineStart = 0;
        float x = 0f;
        int lastContent = -1; // last character of the line that is not a zero-width one
        int breakAt = -1;     // where the line may end (the next line's first character)
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.kind == CharKind.Newline)
            {
                s.x = x;
                AddLine(lineStart, i + 1, x, false);
                lineStart = i + 1;
                x = 0f;
                lastContent = breakAt = -1;
                continue;
            }
            if (s.kind == CharKind.Zero)
            {
                s.x = x;
                continue;
            }
            if (lastContent >= lineStart && CanBreakBetween(lastContent, i)) breakAt = lastContent + 1;
            if (wrap && s.kind != CharKind.Space && x > 0f && x + s.advance > width + Epsilon)
            {
                int next;
                if (breakAt > lineStart) next = breakAt;
                else
                {
                    next = lastContent + 1;
                    hardBreak = true;
                }
                AddLine(lineStart, next, LineEndX(next), true);
                lineStart = next;
                x = 0f;
                lastContent = breakAt = -1;
                i = next - 1;
                continue;
            }
            s.x = x;
            x += s.advance;
            lastContent = i;
        }
        _slots[n].x = x;
        AddLine(lineStart, n, x, false);

        // Line heights, tops and the shown lines.
        float top = 0f, maxWidth = 0f;
        int shown = 0;
        for (int k = 0; k < _lineSlots.Count; k++)
        {
            var line = _lineSlots[k];
            MeasureLine(ref line, font, fontSize * scale, k == _lineSlots.Count - 1);
            line.leading = k == 0 ? 0f : (settings.lineSpacing - 1f) * line.height;
            line.top = top - line.leading;
            top = line.top - line.height;
            _lineSlots[k] = line;
            bool fits = settings.verticalOverflow == VerticalWrapMode.Overflow || height <= 0f || -top <= height + Epsilon;
            if (fits && shown == k)
            {
                shown++;
                _textHeight = -top;
                maxWidth = MathF.Max(maxWidth, line.width);
            }
        }
        _shownLines = shown;
        _textWidth = maxWidth;
        if (shown == 0) _textHeight = 0f;

        bool fitsAll = !hardBreak && (height <= 0f || -top <= height + Epsilon)
            && (wrap || width <= 0f || MaxLineWidth() <= width + Epsilon);
        return fitsAll;
    }

    private float MaxLineWidth()
    {
        float w = 0f;
        foreach (var line in _lineSlots) w = MathF.Max(w, line.width);
        return w;
    }

    private void AddLine(int start, int end, float endX, bool wrapped)
    {
        // A wrapped line's width leaves out the spaces it ends with.
        float width = endX;
        if (wrapped)
        {
            int last = end - 1;
            while (last >= start && _slots[last].kind is CharKind.Space or CharKind.Zero) last--;
            width = last >= start ? _slots[last].x + _slots[last].advance : 0f;
        }
        _lineSlots.Add(new LineSlot { start = start, end = end, endX = endX, width = width });
    }

    /// <summary>The cursor after the characters before <paramref name="end"/> on the current line.</summary>
    private float LineEndX(int end)
    {
        for (int j = end - 1; j >= 0; j--)
            if (_slots[j].kind is not (CharKind.Zero or CharKind.Newline)) return _slots[j].x + _slots[j].advance;
        return 0f;
    }

    private void MeasureLine(ref LineSlot line, IFontMetrics font, float basePixels, bool last)
    {
        float ascent = 0f, descent = 0f, gap = 0f;
        bool any = false;
        for (int j = line.start; j < line.end; j++)
        {
            ref var s = ref _slots[j];
            if (s.kind is CharKind.Zero or CharKind.Newline) continue;
            any = true;
            if (s.kind == CharKind.Quad)
            {
                ascent = MathF.Max(ascent, s.quadHeight);
                continue;
            }
            ascent = MathF.Max(ascent, font.Ascent * s.pixelSize);
            descent = MathF.Max(descent, font.Descent * s.pixelSize);
            gap = MathF.Max(gap, font.LineGap * s.pixelSize);
        }
        if (!any)
        {
            // An empty line takes the size of the line feed that ends it, or of the end of the text.
            float px = line.end > line.start && _slots[line.end - 1].kind == CharKind.Newline
                ? _slots[line.end - 1].pixelSize
                : last ? _slots[_text!.Length].pixelSize : basePixels;
            ascent = font.Ascent * px;
            descent = font.Descent * px;
            gap = font.LineGap * px;
        }
        line.ascent = ascent;
        line.height = ascent + descent + gap;
    }

    /// <summary>
    /// A line may end after a breaking space, and around CJK characters and pictures, except before closing
    /// and after opening punctuation.
    /// </summary>
    private bool CanBreakBetween(int before, int after)
    {
        ref var a = ref _slots[before];
        ref var b = ref _slots[after];
        if (a.kind == CharKind.Space) return true;
        if (b.kind == CharKind.Space) return false;
        bool wide = a.kind == CharKind.Quad || b.kind == CharKind.Quad || IsCjk(a.codePoint) || IsCjk(b.codePoint);
        return wide && !NoLineStart(b.codePoint) && !NoLineEnd(a.codePoint);
    }

    // ---- output ----

    private void Emit(in TextGenerationSettings settings)
    {
        float scale = settings.scaleFactor;
        float w = settings.generationExtents.X * scale, h = settings.generationExtents.Y * scale;
        float left = -settings.pivot.X * w, right = left + w;
        float bottom = -settings.pivot.Y * h, rectTop = bottom + h;
        int anchor = (int)settings.textAnchor;
        float top = (anchor / 3) switch
        {
            0 => rectTop,
            1 => (rectTop + bottom) * 0.5f + _textHeight * 0.5f,
            _ => bottom + _textHeight,
        };

        int shown = _shownLines;
        characterCountVisible = shown == 0 ? 0 : _lineSlots[shown - 1].end;
        int lineCountForTrail = Math.Max(shown, 1);
        for (int k = 0; k < lineCountForTrail; k++)
        {
            var line = _lineSlots[k];
            float x0 = (anchor % 3) switch
            {
                0 => left,
                1 => (left + right) * 0.5f - line.width * 0.5f,
                _ => right - line.width,
            };
            float lineTop = top + line.top;
            float baseline = lineTop - line.ascent;
            if (k < shown)
            {
                _lines.Add(new UILineInfo { startCharIdx = line.start, height = line.height, topY = lineTop, leading = line.leading });
                for (int j = line.start; j < line.end; j++) EmitCharacter(j, x0, lineTop, baseline);
            }
            if (k == lineCountForTrail - 1)
            {
                float endX = shown == _lineSlots.Count ? _slots[_text!.Length].x : shown == 0 ? 0f : line.endX;
                _characters.Add(new UICharInfo { cursorPos = new Vector2(x0 + endX, lineTop), charWidth = 0f });
                AddZeroQuad(new Vector3(x0 + endX, baseline, 0f), _slots[_text!.Length].color);
            }
        }
    }

    private void EmitCharacter(int j, float x0, float lineTop, float baseline)
    {
        ref var s = ref _slots[j];
        float x = x0 + s.x;
        _characters.Add(new UICharInfo { cursorPos = new Vector2(x, lineTop), charWidth = s.advance });
        if (s.kind == CharKind.Quad)
        {
            var uv = s.quadUv;
            AddQuad(x, x + s.advance, baseline + s.quadHeight, baseline, 0f, baseline, s.color,
                new Vector2(uv.X, uv.Y + uv.W), new Vector2(uv.X + uv.Z, uv.Y));
            return;
        }
        if (s.kind is CharKind.Glyph or CharKind.Space && !s.glyph.IsEmpty)
        {
            float px = s.pixelSize;
            float bold = s.bold ? BoldWidth * px : 0f;
            AddQuad(x + s.glyph.XMin * px, x + s.glyph.XMax * px + bold, baseline + s.glyph.YMax * px, baseline + s.glyph.YMin * px,
                s.italic ? ItalicSlant : 0f, baseline, s.color, new Vector2(0f, 1f), new Vector2(1f, 0f));
            if (s.kind == CharKind.Glyph) MarkGlyph(s.codePoint, px, (s.bold ? FontStyle.Bold : 0) | (s.italic ? FontStyle.Italic : 0));
            return;
        }
        AddZeroQuad(new Vector3(x, baseline, 0f), s.color);
    }

    private void AddQuad(float xMin, float xMax, float yMax, float yMin, float slant, float baseline, Color32 color,
        Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        float topShift = (yMax - baseline) * slant, bottomShift = (yMin - baseline) * slant;
        var v = UIVertex.simpleVert;
        v.color = color;
        v.position = new Vector3(xMin + topShift, yMax, 0f);
        v.uv0 = uvTopLeft;
        _verts.Add(v);
        v.position = new Vector3(xMax + topShift, yMax, 0f);
        v.uv0 = new Vector2(uvBottomRight.X, uvTopLeft.Y);
        _verts.Add(v);
        v.position = new Vector3(xMax + bottomShift, yMin, 0f);
        v.uv0 = uvBottomRight;
        _verts.Add(v);
        v.position = new Vector3(xMin + bottomShift, yMin, 0f);
        v.uv0 = new Vector2(uvTopLeft.X, uvBottomRight.Y);
        _verts.Add(v);
    }

    /// <summary>
    /// Writes the glyph of the quad just added into its vertices, so that the glyph stays known to whoever copies
    /// the vertices (mesh effects, text components that rearrange quads): uv3 = (code point, pixel size),
    /// uv2.x = the style bits. Quads without a glyph keep zeros there.
    /// </summary>
    private void MarkGlyph(int codePoint, float pixelSize, FontStyle style)
    {
        for (int i = _verts.Count - 4; i < _verts.Count; i++)
        {
            var v = _verts[i];
            v.uv3 = new Vector2(codePoint, pixelSize);
            v.uv2 = new Vector2((int)style, 0f);
            _verts[i] = v;
        }
    }

    private void AddZeroQuad(Vector3 at, Color32 color)
    {
        var v = UIVertex.simpleVert;
        v.color = color;
        v.position = at;
        for (int i = 0; i < 4; i++) _verts.Add(v);
    }

    // ---- character classes ----

    private static bool IsBreakingSpace(char c) =>
        c is ' ' or '\u3000' || (c is >= '\u2000' and <= '\u200B' && c != '\u2007');

    private static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x303F or >= 0x3040 and <= 0x9FFF
            or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private const string ClosingPunctuation = "!%),.:;?]}¢°’”‰℃、。〉》」』】〕〗〙〛〞！），．：；？］｝～…・ー";
    private const string OpeningPunctuation = "([{£¥‘“〈《「『【〔〖〘〚〝（［｛";

    private static bool NoLineStart(int cp) => cp is > 0 and <= 0xFFFF && ClosingPunctuation.Contains((char)cp);
    private static bool NoLineEnd(int cp) => cp is > 0 and <= 0xFFFF && OpeningPunctuation.Contains((char)cp);

    private enum CharKind : byte
    {
        Zero,
        Glyph,
        Space,
        Newline,
        Quad,
        End,
    }

    private struct CharStyle
    {
        public Color color;
        public float size;
        public int bold;
        public int italic;
    }

    private struct CharSlot
    {
        public CharKind kind;
        public bool tab;
        public bool bold;
        public bool italic;
        public int codePoint;
        public GlyphMetrics glyph;
        /// <summary>Size tag in force, or 0 for the fill's font size.</summary>
        public float size;
        public Color32 color;
        public float quadSize;
        public bool quadSizeIsRelative;
        public Vector4 quadUv;
        // Per layout:
        public float pixelSize;
        public float advance;
        public float quadHeight;
        /// <summary>Cursor x in the line before this character.</summary>
        public float x;
    }

    private struct LineSlot
    {
        public int start, end;
        public float endX, width, ascent, height, leading, top;
    }
}
