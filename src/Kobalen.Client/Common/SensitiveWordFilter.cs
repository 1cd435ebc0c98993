using System.Globalization;
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The sensitive-word filter: the word list and the allowed character ranges of the versioned client
/// configuration ("normal/BadWords": column "string"; "normal/CodeRanges": hexadecimal columns "from" and "to").
/// Words match without regard to letter case.
/// </summary>
public sealed class SensitiveWordFilter
{
    public const string WordTable = "normal/BadWords";
    public const string RangeTable = "normal/CodeRanges";

    private static SensitiveWordFilter? s_Instance;

    private List<string>? _words;
    private List<(int From, int To)> _ranges = new();

    public static SensitiveWordFilter Instance => s_Instance ??= new SensitiveWordFilter();

    /// <summary>Builds a new matcher from the two tables; false (error logged) when they cannot be read.</summary>
    public bool Initialize()
    {
        try
        {
            var words = JsonManager.Parse2Table(ResourceManager.LoadMultiVersionConfig(WordTable) ?? throw new InvalidDataException("no word table"))
                ?? throw new InvalidDataException("the word table is not a column table");
            var ranges = JsonManager.Parse2Table(ResourceManager.LoadMultiVersionConfig(RangeTable) ?? throw new InvalidDataException("no range table"))
                ?? throw new InvalidDataException("the range table is not a column table");
            var list = new List<string>();
            for (int i = 0; i < words.Count; i++)
                if (words.UseRowByIndex(i)["string"]?.ToString() is { Length: > 0 } word) list.Add(word);
            var spans = new List<(int, int)>();
            for (int i = 0; i < ranges.Count; i++)
            {
                var row = ranges.UseRowByIndex(i);
                spans.Add((Hex(row["from"]), Hex(row["to"])));
            }
            _words = list;
            _ranges = spans;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("SensitiveWordFilter Initialize failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Drops the matcher.</summary>
    public void Release()
    {
        _words = null;
        _ranges = new();
    }

    public bool HasFilterWord(string text) =>
        _words is not null && _words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>True when a character of the text lies outside every allowed range.</summary>
    public bool HasNontext(string text) =>
        _ranges.Count > 0 && text.Any(c => !_ranges.Any(r => c >= r.From && c <= r.To));

    /// <summary>The text with every character of every filtered word replaced by <paramref name="mask"/>.</summary>
    public string Filter(string text, char mask = '*')
    {
        if (_words is null) return text;
        var result = new StringBuilder(text);
        foreach (var word in _words)
        {
            for (int at = text.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0;
                 at = text.IndexOf(word, at + word.Length, StringComparison.OrdinalIgnoreCase))
                for (int i = 0; i < word.Length; i++) result[at + i] = mask;
        }
        return result.ToString();
    }

    private static int Hex(object? value) =>
        int.Parse(value?.ToString() ?? throw new InvalidDataException("a range has no bound"), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
