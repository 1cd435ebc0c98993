namespace Kobalen.Engine;

/// <summary>Colour text forms: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and the rich-text colour names.</summary>
public static class ColorUtility
{
    // The rich-text colour names with their 0xRRGGBBAA values.
    private static readonly (string Name, uint Rgba)[] s_names =
    [
        ("red", 0xFF0000FF), ("cyan", 0x00FFFFFF), ("blue", 0x0000FFFF), ("darkblue", 0x0000A0FF),
        ("lightblue", 0xADD8E6FF), ("purple", 0x800080FF), ("yellow", 0xFFFF00FF), ("lime", 0x00FF00FF),
        ("fuchsia", 0xFF00FFFF), ("white", 0xFFFFFFFF), ("silver", 0xC0C0C0FF), ("grey", 0x808080FF),
        ("gray", 0x808080FF), ("black", 0x000000FF), ("orange", 0xFFA500FF), ("brown", 0xA52A2AFF),
        ("maroon", 0x800000FF), ("green", 0x008000FF), ("olive", 0x808000FF), ("navy", 0x000080FF),
        ("teal", 0x008080FF), ("aqua", 0x00FFFFFF), ("magenta", 0xFF00FFFF),
    ];

    /// <inheritdoc cref="TryParseHtmlString(ReadOnlySpan{char}, out Color)"/>
    public static bool TryParseHtmlString(string? text, out Color color) => TryParseHtmlString(text.AsSpan(), out color);

    /// <summary>
    /// Reads "#" followed by 3, 4, 6 or 8 hex digits (a short digit stands for itself twice; alpha defaults to
    /// opaque) or a colour name, case-insensitive. Anything else gives false and transparent black.
    /// </summary>
    public static bool TryParseHtmlString(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#')
        {
            if (!TryParseHex(text[1..], out uint rgba)) return false;
            color = FromRgba(rgba);
            return true;
        }
        foreach (var (name, rgba) in s_names)
        {
            if (!text.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = FromRgba(rgba);
            return true;
        }
        return false;
    }

    /// <summary>"RRGGBB" of the colour (no "#"), channels clamped and rounded to bytes.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}";
    }

    /// <summary>"RRGGBBAA" of the colour (no "#"), channels clamped and rounded to bytes.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }

    private static bool TryParseHex(ReadOnlySpan<char> digits, out uint rgba)
    {
        rgba = 0;
        bool isShort = digits.Length is 3 or 4;
        if (!isShort && digits.Length is not (6 or 8)) return false;
        foreach (char digit in digits)
        {
            int nibble = HexValue(digit);
            if (nibble < 0) return false;
            rgba = isShort ? (rgba << 8) | (uint)(nibble * 0x11) : (rgba << 4) | (uint)nibble;
        }
        int channels = isShort ? digits.Length : digits.Length / 2;
        if (channels == 3) rgba = (rgba << 8) | 0xFF;
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static Color FromRgba(uint rgba) =>
        new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
