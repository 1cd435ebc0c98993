using System.Globalization;
using System.Numerics;

namespace Kobalen.Engine.UI;

internal enum RichTextTagKind : byte
{
    Color,
    Bold,
    Italic,
    Size,
    Material,
    Quad,
}

/// <summary>
/// One tag of rich text: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;,
/// &lt;material=N&gt;, their closing forms, and the self-closing &lt;quad size=… width=… height=… x=… y=… /&gt;.
/// Attribute values may be quoted; attributes other than those are ignored.
/// </summary>
internal struct RichTextTag
{
    public int start;
    public int length;
    public RichTextTagKind kind;
    public bool closing;
    /// <summary>Matched with its partner (or a quad): drawn as a tag, not as text.</summary>
    public bool accepted;
    public Color color;
    /// <summary>Size tag: the font size. Quad: its height in font size units, or the fraction of the font size when <see cref="sizeIsRelative"/>.</summary>
    public float size;
    public bool sizeIsRelative;
    /// <summary>Quad: the picture's rectangle in texture coordinates (x, y, width, height).</summary>
    public Vector4 uvRect;

    public bool IsOpening => !closing && kind != RichTextTagKind.Quad;

    /// <summary>Reads a tag starting at the '&lt;' at <paramref name="at"/>; false when the text there is no tag.</summary>
    public static bool TryParse(string text, int at, out RichTextTag tag)
    {
        tag = default;
        int end = at + 1;
        while (end < text.Length && text[end] != '>')
        {
            if (text[end] is '<' or '\n') return false;
            end++;
        }
        if (end >= text.Length) return false;
        tag.start = at;
        tag.length = end - at + 1;
        var inner = text.AsSpan(at + 1, end - at - 1);

        if (inner.Length > 0 && inner[0] == '/')
        {
            tag.closing = true;
            return TryKind(inner[1..], out tag.kind) && tag.kind != RichTextTagKind.Quad;
        }
        if (inner.SequenceEqual("b")) { tag.kind = RichTextTagKind.Bold; return true; }
        if (inner.SequenceEqual("i")) { tag.kind = RichTextTagKind.Italic; return true; }
        if (inner.StartsWith("quad") && (inner.Length == 4 || inner[4] is ' ' or '/'))
            return TryParseQuad(inner[4..], ref tag);

        int eq = inner.IndexOf('=');
        if (eq < 0 || !TryKind(inner[..eq], out tag.kind)) return false;
        var value = Unquote(inner[(eq + 1)..]);
        switch (tag.kind)
        {
            case RichTextTagKind.Color:
                return ColorUtility.TryParseHtmlString(value, out tag.color);
            case RichTextTagKind.Size:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size) && tag.size > 0f;
            case RichTextTagKind.Material:
                return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _);
            default:
                return false;
        }
    }

    private static bool TryKind(ReadOnlySpan<char> name, out RichTextTagKind kind)
    {
        switch (name)
        {
            case "color": kind = RichTextTagKind.Color; return true;
            case "b": kind = RichTextTagKind.Bold; return true;
            case "i": kind = RichTextTagKind.Italic; return true;
            case "size": kind = RichTextTagKind.Size; return true;
            case "material": kind = RichTextTagKind.Material; return true;
            case "quad": kind = RichTextTagKind.Quad; return true;
            default: kind = default; return false;
        }
    }

    private static bool TryParseQuad(ReadOnlySpan<char> attributes, ref RichTextTag tag)
    {
        tag.kind = RichTextTagKind.Quad;
        tag.size = 1f;
        tag.sizeIsRelative = true;
        tag.uvRect = new Vector4(0f, 0f, 1f, 1f);
        if (attributes.Length > 0 && attributes[^1] == '/') attributes = attributes[..^1];
        while (true)
        {
            attributes = attributes.TrimStart(' ');
            if (attributes.IsEmpty) return true;
            int stop = attributes.IndexOf(' ');
            var item = stop < 0 ? attributes : attributes[..stop];
            attributes = stop < 0 ? default : attributes[stop..];
            int eq = item.IndexOf('=');
            if (eq < 0) continue; // a word of a name with spaces
            var key = item[..eq];
            var value = Unquote(item[(eq + 1)..]);
            switch (key)
            {
                case "size":
                    tag.sizeIsRelative = value.EndsWith("%");
                    if (!TryNumber(tag.sizeIsRelative ? value[..^1] : value, out tag.size)) return false;
                    if (tag.sizeIsRelative) tag.size /= 100f;
                    break;
                case "x":
                    if (!TryNumber(value, out tag.uvRect.X)) return false;
                    break;
                case "y":
                    if (!TryNumber(value, out tag.uvRect.Y)) return false;
                    break;
                case "width":
                    if (!TryNumber(value, out tag.uvRect.Z)) return false;
                    break;
                case "height":
                    if (!TryNumber(value, out tag.uvRect.W)) return false;
                    break;
            }
        }
    }

    private static bool TryNumber(ReadOnlySpan<char> value, out float number) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && number >= 0f && float.IsFinite(number);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'' ? value[1..^1] : value;
}
