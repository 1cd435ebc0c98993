namespace Kobalen.Client.Common;

/// <summary>
/// Brings characters into a canonical form for word matching (case, width, enclosed digits, traditional
/// ideographs) and converts between character forms. Every text result has the input's length.
/// </summary>
public static class WordHelper
{
    private const char FirstIdeograph = '\u4E00';
    private const char LastIdeograph = '\u9FA5';

    /// <summary>The folded form: a-z for A-Z and full-width letters, ASCII for full-width forms, digits for enclosed digits, simplified ideographs.</summary>
    public static char ToSenseWord(char c)
    {
        if (c <= '\u0040') return c;
        if (c <= '\u005A') return (char)(c | 0x20);
        // The enclosed digits start at U+2460 (circled one); the first of the table, U+24EA, lies above it.
        if (c < '\u2460') return c;
        if (c <= '\u3228') return EnclosedDigit(c);
        if (c < FirstIdeograph) return c;
        if (c <= LastIdeograph) return CharTables.Simplified[c - FirstIdeograph];
        if (c < '\uFF00') return c;
        if (c <= '\uFF5E')
        {
            char ascii = (char)(c - 0xFEE0);
            return c is >= '\uFF21' and <= '\uFF3A' ? (char)(ascii | 0x20) : ascii;
        }
        return c;
    }

    public static string ToSenseIllegalWords(string text) => Map(text, ToSenseWord);

    /// <summary>Whether some character, once folded, is outside the text classes (see <see cref="IsText"/>).</summary>
    public static bool HasNontext(string text)
    {
        foreach (char c in text)
            if (!IsText(ToSenseWord(c))) return true;
        return false;
    }

    /// <summary>The text with every character outside the text classes replaced by U+0001; the others stay unfolded.</summary>
    public static string RemoveNontext(string text) => Map(text, c => IsText(ToSenseWord(c)) ? c : '\u0001');

    /// <summary>Half width to full width: the space to U+3000, everything up to U+007E shifted by 0xFEE0.</summary>
    public static string ToSBC(string text) => Map(text, c => c == ' ' ? '\u3000' : c <= '\u007E' ? (char)(c + 0xFEE0) : c);

    /// <summary>Full width to half width: U+3000 to the space, U+FF01-U+FF5E shifted back by 0xFEE0.</summary>
    public static string ToDBC(string text) => Map(text, c => c == '\u3000' ? ' ' : c is >= '\uFF01' and <= '\uFF5E' ? (char)(c - 0xFEE0) : c);

    public static string ToTraditionalChinese(string text) =>
        Map(text, c => c is >= FirstIdeograph and <= LastIdeograph ? CharTables.Traditional[c - FirstIdeograph] : c);

    public static string ToSimplifiedChinese(string text) =>
        Map(text, c => c is >= FirstIdeograph and <= LastIdeograph ? CharTables.Simplified[c - FirstIdeograph] : c);

    /// <summary>Enclosed digits to plain digits; everything else copied.</summary>
    public static string TransitionToNumberString(string text) => Map(text, EnclosedDigit);

    /// <summary>The text classes: U+0000, U+0001, the space, 0-9, a-z, the ideographs U+4E00-U+9FA5 and Hangul syllables.</summary>
    private static bool IsText(char f) =>
        f is '\u0000' or '\u0001' or ' ' or (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= FirstIdeograph and <= LastIdeograph)
            or (>= '\uAC00' and <= '\uD7AF');

    private static char EnclosedDigit(char c)
    {
        if (c is < '\u2460' or > '\u3228') return c;
        int index = CharTables.nums1.IndexOf(c);
        return index >= 0 ? CharTables.nums2[index] : c;
    }

    private static string Map(string text, Func<char, char> map) =>
        string.Create(text.Length, (text, map), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = state.map(state.text[i]);
        });
}
