/*
 * Feeds the player text filter with word and range tables built in memory and checks its answers,
 * also through the script helper that calls it. The filter is a single shared instance, so the
 * constructor swaps its table reader and Dispose puts the reader back and releases the loaded
 * data. A test fills the tables, calls Initialize, and only then asks questions, since changes to
 * the tables have no effect before the next load.
 */
using System.Text;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Words;

/// <summary>The player text filter over its two tables, and the script checks built on it.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FilterWordMgrTests : IDisposable
{
    private readonly Dictionary<string, string> _tables = new();
    private readonly FilterWordMgr _filter = FilterWordMgr.Instance;
    private readonly Func<string, byte[]?> _reader;
    private readonly LogCapture _logs = new(thisThreadOnly: true);

    public FilterWordMgrTests()
    {
        _reader = _filter.TableReader;
        // An unknown table name gives null, which is how a missing table looks to the filter.
        _filter.TableReader = name => _tables.TryGetValue(name, out var json) ? Encoding.UTF8.GetBytes(json) : null;
    }

    public void Dispose()
    {
        _filter.TableReader = _reader;
        _filter.Release();
        _logs.Dispose();
    }

    private void Words(params string[] words) =>
        _tables["normal/BadWords"] = Table(("string", words.Select(w => "\"" + w + "\"").ToArray()));

    private void Ranges(params (string From, string To)[] ranges) =>
        _tables["normal/CodeRanges"] = Table(("from", ranges.Select(r => "\"" + r.From + "\"").ToArray()), ("to", ranges.Select(r => "\"" + r.To + "\"").ToArray()));

    /// <summary>
    /// Builds a table by columns, with ids counted from 1: the words ab and abc give {"id":
    /// [1,2],"string": ["ab","abc"]}. The row count comes from the first column, so all columns
    /// need the same length. Cells go in as raw JSON, so the caller adds the quotes.
    /// </summary>
    private static string Table(params (string Column, string[] Cells)[] columns)
    {
        int rows = columns[0].Cells.Length;
        var parts = new List<string> { "\"id\": [" + string.Join(",", Enumerable.Range(1, rows)) + "]" };
        parts.AddRange(columns.Select(c => $"\"{c.Column}\": [{string.Join(",", c.Cells)}]"));
        return "{" + string.Join(",", parts) + "}";
    }

    [Fact]
    public void Forbidden_words_are_found_and_masked_and_names_are_checked_against_the_ranges()
    {
        Words("ab", "abc");
        Ranges(("4e00", "9fa5"));
        Assert.True(_filter.Initialize());
        Assert.True(LuaHelper.HasFilterWord("xabc"));
        // The shorter word "ab" matches first and only its two letters are masked, so the "c" of
        // "abc" stays.
        Assert.Equal("x**c", LuaHelper.FilterWord("xabc"));
        Assert.Equal("x##c", LuaHelper.FilterWord("xabc", '#'));
        Assert.False(_filter.HasNontext("中文名字"));
        // The space lies outside 4e00 to 9fa5, and one such character is enough.
        Assert.True(_filter.HasNontext("中文 名字"));
        // An empty name has no character that could fail a check.
        Assert.True(LuaHelper.IsValidName(""));
        Assert.False(LuaHelper.IsValidName("名a"));
        Assert.Same(SensitiveWordFilter.Instance, FilterWordMgr.Instance);
    }

    [Fact]
    public void Ranges_are_hexadecimal_with_or_without_a_prefix_and_letters_are_not_folded()
    {
        Words("zz");
        Ranges(("0x30", "0x39"), ("61", "7A"));
        // The bounds are read as hexadecimal whether or not they start with 0x: 30 to 39 are the
        // digits and 61 to 7a the small letters. Capitals start at 41 and so fall outside.
        Assert.True(_filter.Initialize());
        Assert.False(_filter.HasNontext("abc123"));
        Assert.True(_filter.HasNontext("ABC"));
    }

    [Fact]
    public void A_failed_load_is_reported_and_the_previous_complete_filter_stays_in_use()
    {
        Words("old");
        Ranges(("61", "7a"));
        Assert.True(_filter.Initialize());
        // The word "new" is valid and comes before the 17-character one that fails the load. It
        // must still not be found, so the new list may only replace the old one when it is
        // complete.
        Words("new", new string('x', 17));
        Assert.False(_filter.Initialize());
        Assert.Contains("参数最大16个字符", _logs.Errors);
        Assert.True(_filter.HasFilterWord("old"));
        Assert.False(_filter.HasFilterWord("new"));
        Words("new");
        // Now the words are fine and the range is not, as "zz" is no hexadecimal number. The old
        // words and the old ranges both stay, so the two tables change together or not at all.
        _tables["normal/CodeRanges"] = Table(("from", ["\"zz\""]), ("to", ["\"7a\""]));
        Assert.False(_filter.Initialize());
        Assert.True(_filter.HasFilterWord("old"));
        Assert.False(_filter.HasNontext("abc"));
    }

    [Theory]
    [InlineData("{\"id\": [1], \"string\": [5]}")]
    [InlineData("not json")]
    [InlineData(null)]
    public void A_missing_or_malformed_word_table_fails_the_load(string? table)
    {
        if (table is null) _tables.Remove("normal/BadWords");
        else _tables["normal/BadWords"] = table;
        Ranges(("61", "7a"));
        Assert.False(_filter.Initialize());
        Assert.NotEmpty(_logs.Errors);
        // This holds only because the shared filter was released after the previous test: a failed
        // load keeps whatever was loaded before.
        Assert.False(_filter.IsLoaded);
    }

    [Fact]
    public void Without_a_range_list_every_non_empty_text_holds_nontext()
    {
        _tables.Clear();
        // A new instance is made through the non-public constructor, so nothing loaded earlier
        // into the shared one can answer.
        var fresh = (FilterWordMgr)Activator.CreateInstance(typeof(FilterWordMgr), nonPublic: true)!;
        fresh.TableReader = _filter.TableReader;
        Assert.False(fresh.Initialize());
        // With no ranges no character can lie inside one, so any character counts as outside; the
        // empty text has none.
        Assert.True(fresh.HasNontext("a"));
        Assert.False(fresh.HasNontext(""));
        Assert.False(fresh.HasFilterWord("anything"));
    }

    [Fact]
    public void After_Release_a_new_start_reads_both_tables_again()
    {
        Words("first");
        Ranges(("61", "7a"));
        Assert.True(_filter.Initialize());
        _filter.Release();
        Assert.False(_filter.HasFilterWord("first"));
        Words("second");
        Assert.True(_filter.Initialize());
        Assert.Equal((false, true), (_filter.HasFilterWord("first"), _filter.HasFilterWord("second")));
    }
}
