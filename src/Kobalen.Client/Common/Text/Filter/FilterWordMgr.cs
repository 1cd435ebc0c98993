using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>A permitted range of character codes, both ends included.</summary>
public readonly record struct CodeRange(uint from, uint to)
{
    public bool Contains(char c) => from <= c && c <= to;
}

/// <summary>
/// The one filter of text that players type: the forbidden words of "normal/BadWords" (column "string") in a
/// <see cref="FastFilter"/>, and the permitted character ranges of "normal/CodeRanges" (hexadecimal columns "from"
/// and "to"). A load that fails leaves the previous complete filter and ranges in use. Also reached as
/// <see cref="SensitiveWordFilter"/>.
/// </summary>
public sealed class FilterWordMgr
{
    private static FilterWordMgr? s_instance;

    private readonly string _badWordsFile = "normal/BadWords";
    private readonly string _codeRangesFile = "normal/CodeRanges";
    private FastFilter? _filter;
    private List<CodeRange>? _codeRanges;

    private FilterWordMgr()
    {
    }

    public static FilterWordMgr Instance => s_instance ??= new FilterWordMgr();

    /// <summary>Reads a table's bytes by name: the versioned configuration of the resource manager.</summary>
    public Func<string, byte[]?> TableReader { get; set; } = name => ConfigFiles.ReadMultiVersion(name);

    /// <summary>Whether a word list is loaded.</summary>
    public bool IsLoaded => _filter is not null;

    /// <summary>
    /// Loads both tables into a new filter and a new range list and puts them in use together; false, with the
    /// error logged, when a table is missing or malformed, and the earlier ones stay.
    /// </summary>
    public bool Initialize()
    {
        try
        {
            var filter = new FastFilter();
            foreach (var row in Rows(_badWordsFile)) filter.AddKey(Cell(row, "string") ?? throw new InvalidDataException($"{_badWordsFile}: a row has no word"));
            var ranges = new List<CodeRange>();
            foreach (var row in Rows(_codeRangesFile)) ranges.Add(new CodeRange(Hex(row, "from"), Hex(row, "to")));
            _filter = filter;
            _codeRanges = ranges;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>Drops the word filter; the ranges stay.</summary>
    public void Release() => _filter = null;

    public bool HasFilterWord(string text) => _filter is not null && _filter.HasBadWord(text);

    /// <summary>Every forbidden word overwritten by the mask, character by character; the same object when nothing matched.</summary>
    public string Filter(string text, char mask = '*') => _filter is null ? text : _filter.Replace(text, mask);

    /// <summary>Whether some character lies in no permitted range (characters are not folded first).</summary>
    public bool HasNontext(string text)
    {
        var ranges = _codeRanges;
        foreach (char c in text)
        {
            bool permitted = false;
            if (ranges is not null)
                foreach (var range in ranges)
                    if (range.Contains(c))
                    {
                        permitted = true;
                        break;
                    }
            if (!permitted) return true;
        }
        return false;
    }

    private IEnumerable<ConfigRow> Rows(string table) =>
        JsonManager.ParseConfigRows(TableReader(table) ?? throw new FileNotFoundException($"{table}: the table is missing"));

    private static string? Cell(ConfigRow row, string column) => row[column] switch
    {
        null => null,
        string text => text,
        var other => throw new InvalidDataException($"column \"{column}\" holds {other} where a text belongs"),
    };

    private static uint Hex(ConfigRow row, string column)
    {
        var text = Cell(row, column);
        if (text is null) return 0;
        var digits = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text[2..] : text;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new InvalidDataException($"column \"{column}\" holds \"{text}\", which is not hexadecimal");
        return value;
    }
}

/// <summary>The name the shell's start-up and reset use for <see cref="FilterWordMgr"/>: the same filter.</summary>
public static class SensitiveWordFilter
{
    public static FilterWordMgr Instance => FilterWordMgr.Instance;
}
