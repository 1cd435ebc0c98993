using System.Buffers;
using System.Globalization;
using System.Text;

namespace Kobalen.Servers;

/// <summary>Makes a log line safe to write when it holds text a peer sent.</summary>
public static class LogText
{
    /// <summary>
    /// The line with every control character, line or paragraph separator and backslash written as an escape
    /// ("\n", "\u001b", "\\"), so that peer text can neither start a line of its own nor pass for an escape.
    /// </summary>
    public static string Escape(string line)
    {
        var first = line.AsSpan().IndexOfAny(s_special);
        if (first < 0) return line;
        var text = new StringBuilder(line.Length + 16).Append(line, 0, first);
        foreach (var c in line.AsSpan(first))
        {
            switch (c)
            {
                case '\\': text.Append(@"\\"); break;
                case '\n': text.Append(@"\n"); break;
                case '\r': text.Append(@"\r"); break;
                case '\t': text.Append(@"\t"); break;
                default:
                    if (s_special.Contains(c)) text.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>The C0 and C1 controls, DEL, the two Unicode line breaks and the backslash.</summary>
    private static readonly SearchValues<char> s_special = SearchValues.Create(
        Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(i => (char)i).Concat(['\\', '\u2028', '\u2029']).ToArray());
}
