/*
 * Compares text folding, marking and width conversion with fixed expected strings, then tests two
 * word filters. WordHelper is called directly on characters and short texts, while the CharTables
 * strings are indexed by code point minus 0x4E00. The filter tests build a new TrieFilter or
 * HashFilter for each set of words, add the keys first and search afterwards. The filters answer
 * differently where words overlap, so their expected masks must not be exchanged. The last test
 * replaces fixed answers by a brute-force search over generated texts.
 */
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Common.Words;

/// <summary>Text folding, character classes, width conversion, the ideograph tables and the other two filters.</summary>
public sealed class WordHelperTests
{
    [Theory]
    [InlineData('A', 'a')]
    [InlineData('\uFF21', 'a')]
    [InlineData('\uFF11', '1')]
    [InlineData('\uFF00', ' ')]
    [InlineData('\u2464', '5')]
    [InlineData('\u24EA', '0')]
    [InlineData('\u3228', '9')]
    [InlineData('\u3284', '\u3284')]
    [InlineData('\u842C', '\u4E07')]
    [InlineData('@', '@')]
    [InlineData('\u3000', '\u3000')]
    public void Characters_fold_to_their_sense_form(char c, char folded)
    {
        // Width and case fold in one call: U+FF21 ends as 'a', not 'A'. U+3284 shows that an
        // enclosed character without a digit stays, and U+3000 stays although U+FF00 becomes a
        // space.
        Assert.Equal(folded, WordHelper.ToSenseWord(c));
    }

    [Theory]
    [InlineData("abc 123", false)]
    [InlineData("ABC", false)]
    [InlineData("ＡＢ", false)]
    [InlineData("한국", false)]
    [InlineData("中文名字", false)]
    [InlineData("abc!", true)]
    [InlineData("é", true)]
    [InlineData("", false)]
    public void Nontext_is_what_lies_outside_the_text_classes_once_folded(string text, bool nontext)
    {
        // Folding comes before the class test, so full-width ＡＢ counts as text, while '!' and 'é'
        // are still outside after it.
        Assert.Equal(nontext, WordHelper.HasNontext(text));
    }

    [Fact]
    public void Removing_nontext_marks_it_and_keeps_the_rest_as_it_was()
    {
        // The removed '!' leaves U+0001 in its place, so the length stays three, and 'B' keeps its
        // case.
        Assert.Equal("a\u0001B", WordHelper.RemoveNontext("a!B"));
        Assert.Equal("a\u0001B", WordHelper.RemoveNontext(WordHelper.RemoveNontext("a!B")));
        // The mark has to pass as text, or a string already cleaned would be reported again.
        Assert.False(WordHelper.HasNontext(WordHelper.RemoveNontext("a!B")));
    }

    [Fact]
    public void Width_conversion_goes_both_ways()
    {
        Assert.Equal("ａ\u3000ｂ", WordHelper.ToSBC("a b"));
        Assert.Equal("a b", WordHelper.ToDBC("ａ\u3000ｂ"));
        // U+FF00 is left alone here, unlike in ToSenseWord, which turns it into a space.
        Assert.Equal("\uFF00", WordHelper.ToDBC("\uFF00"));
    }

    [Fact]
    public void The_ideograph_tables_hold_the_given_rows_and_cover_exactly_their_range()
    {
        (char From, char To)[] simplified =
        [
            ('萬', '万'), ('與', '与'), ('專', '专'), ('丟', '丢'), ('亂', '乱'), ('龍', '龙'), ('伋', '汲'), ('伕', '夫'),
        ];
        (char From, char To)[] traditional = [('万', '萬'), ('与', '與'), ('业', '業'), ('丛', '叢'), ('丢', '丟'), ('龙', '龍')];
        // The index is the offset from U+4E00: '萬' is U+842C, so its row is 0x362C.
        foreach (var (from, to) in simplified) Assert.Equal(to, CharTables.Simplified[from - 0x4E00]);
        foreach (var (from, to) in traditional) Assert.Equal(to, CharTables.Traditional[from - 0x4E00]);
        // U+4E00 to U+9FA5 inclusive makes 0x51A5 + 1 = 20902 entries.
        Assert.Equal((20902, 20902), (CharTables.Simplified.Length, CharTables.Traditional.Length));
        Assert.All(CharTables.Simplified + CharTables.Traditional, c => Assert.InRange(c, '\u4E00', '\u9FA5'));
        // An entry equal to its own code point stands for an unchanged ideograph. A table shifted
        // by one place would make nearly all entries differ and leave this range.
        Assert.InRange(CharTables.Simplified.Where((c, i) => c != 0x4E00 + i).Count(), 2000, 3500);
        Assert.InRange(CharTables.Traditional.Where((c, i) => c != 0x4E00 + i).Count(), 2000, 3500);
        Assert.Equal("萬與", WordHelper.ToTraditionalChinese("万与"));
        Assert.Equal("万与abc", WordHelper.ToSimplifiedChinese("萬與abc"));
    }

    [Fact]
    public void Enclosed_digits_turn_into_plain_digits()
    {
        Assert.Equal("123", WordHelper.TransitionToNumberString("⑴⒉❸"));
        Assert.Equal("㊀", WordHelper.TransitionToNumberString("㊀"));
        Assert.Equal(64, CharTables.nums1.Length);
        Assert.Equal(64, CharTables.nums2.Length);
    }

    [Fact]
    public void The_trie_matches_folded_text_reports_overlaps_and_masks_the_longest_word()
    {
        var trie = new TrieFilter();
        trie.AddKey("ab");
        trie.AddKey("abc");
        // Null and empty keys are accepted without effect; the search below finds just the two
        // real words.
        trie.AddKey(null);
        trie.AddKey("");
        Assert.Equal(["ab", "abc"], trie.FindAll("xabcx"));
        Assert.Equal("ab", trie.FindOne("xabcx"));
        // Both words match at index 1 and the longer one decides the mask, hence three stars.
        Assert.Equal("x***x", trie.Replace("xabcx"));
        var upper = new TrieFilter();
        upper.AddKey("AB");
        // Hits are cut from the searched text, so they keep its width and case, not the key's.
        Assert.Equal(["ａｂ"], upper.FindAll("ａｂ"));
        Assert.Equal(["Ab"], upper.FindAll("-Ab-"));
        var plain = new TrieFilter();
        plain.AddKey("ab");
        // The first 'a' starts a match that fails, and the search must still begin again at the
        // second one.
        Assert.Equal("a**", plain.Replace("aab"));
        const string clean = "nothing";
        Assert.Same(clean, plain.Replace(clean));
    }

    [Fact]
    public void The_trie_sees_through_traditional_ideographs()
    {
        var trie = new TrieFilter();
        trie.AddKey("万");
        Assert.True(trie.HasBadWord("一萬"));
    }

    [Fact]
    public void The_hash_filter_searches_shortest_words_first_and_masks_every_occurrence()
    {
        var hash = new HashFilter();
        hash.AddKey("ab");
        hash.AddKey("abc");
        Assert.Equal(["ab", "abc"], hash.FindAll("xabcx"));
        Assert.Equal("ab", hash.FindOne("xabcx"));
        // 'ab' is masked before 'abc' is looked for, and 'x**cx' no longer contains 'abc'.
        Assert.Equal("x**cx", hash.Replace("xabcx"));
        var nested = new HashFilter();
        nested.AddKey("bc");
        nested.AddKey("abcd");
        // Length goes before position: 'bc' starts later than 'abcd' but is shorter.
        Assert.Equal("bc", nested.FindOne("abcd"));
        var twice = new HashFilter();
        twice.AddKey("ab");
        Assert.Equal("**-**", twice.Replace("ab-ab"));
        var empty = new HashFilter();
        empty.AddKey(null);
        const string text = "text";
        Assert.Same(text, empty.Replace(text));
        Assert.Throws<NotSupportedException>(() => twice.FindAll("ab").GetEnumerator().Reset());
    }

    [Fact]
    public void The_hash_filter_finds_what_a_search_of_every_substring_length_finds()
    {
        // The fixed seed gives the same words and texts on each run, so a failure can be repeated.
        var random = new Random(11);
        const string alphabet = "abcd作弊";
        string Random(int length) => new(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < 60) words.Add(Random(random.Next(2, 6)));
        var filter = new HashFilter();
        foreach (var word in words) filter.AddKey(word);
        for (int round = 0; round < 300; round++)
        {
            var text = Random(random.Next(0, 40));
            // Lengths grow in the outer loop and start positions in the inner one, which is the
            // order FindAll must give. Repeated hits stay in the list, and an empty text yields
            // none.
            var every = (from n in Enumerable.Range(1, text.Length)
                         from s in Enumerable.Range(0, text.Length - n + 1)
                         where words.Contains(text.Substring(s, n))
                         select text.Substring(s, n)).ToList();
            Assert.Equal(every, filter.FindAll(text));
            Assert.Equal(every.FirstOrDefault() ?? string.Empty, filter.FindOne(text));
            Assert.Equal(every.Count > 0, filter.HasBadWord(text));
        }
    }
}
