/*
 * Checks the word filter and the two helpers tested with it, a string set that can look up part of
 * a text without cutting it out, and the search for prime capacities. Small lists pin down single
 * rules, such as the shortest match and the resumed scan, and a large random list compares the
 * filter with a slow but obvious search. The set tests watch the capacity, because it shows when
 * entries are reused and when the set grows.
 */
using Kobalen.Client.Common;

namespace Kobalen.Client.Tests.Common.Words;

/// <summary>The fast word filter, its string set and its capacities.</summary>
public sealed class WordFilterTests
{
    private static FastFilter Filter(params string[] words)
    {
        var filter = new FastFilter();
        foreach (var word in words) filter.AddKey(word);
        return filter;
    }

    [Fact]
    public void The_shortest_word_wins_at_each_start_and_the_scan_resumes_after_it()
    {
        var filter = Filter("ab", "abc");
        // At index 1 both words fit and "ab" is taken. The scan goes on at "c", after the match,
        // so "abc" is not reported as well.
        Assert.Equal(["ab"], filter.FindAll("xabcx"));
        Assert.Equal("ab", filter.FindOne("xabcx"));
        Assert.Equal("x**cx", filter.Replace("xabcx"));
        Assert.Equal("####", Filter("ab").Replace("abab", '#'));
        Assert.Equal(["ab", "ab"], Filter("ab").FindAll("abab"));
    }

    [Theory]
    [InlineData("abd", "bd")]
    [InlineData("xabdx", "bd")]
    [InlineData("aabc", "abc")]
    public void A_word_that_begins_inside_a_failed_candidate_is_found(string text, string found)
    {
        // In "abd" the start "ab" looks like "abc" until the "d". The scan then has to go back to
        // the "b", or it would step over "bd".
        var filter = Filter("abc", "bd");
        Assert.True(filter.HasBadWord(text));
        Assert.Equal(found, filter.FindOne(text));
    }

    [Fact]
    public void Matching_is_exact_and_case_sensitive()
    {
        var filter = Filter("ab");
        Assert.False(filter.HasBadWord("AB"));
        Assert.False(filter.HasBadWord("ａｂ"));
    }

    [Fact]
    public void A_filter_without_words_finds_nothing_and_hands_back_the_same_text()
    {
        var filter = new FastFilter();
        const string text = "nothing here";
        Assert.False(filter.HasBadWord(text));
        Assert.Equal(string.Empty, filter.FindOne(text));
        Assert.Empty(filter.FindAll(text));
        // The same string object comes back when nothing was replaced, so no copy is made.
        Assert.Same(text, filter.Replace(text));
        Assert.Same(text, Filter("zz").Replace(text));
    }

    [Fact]
    public void Words_of_sixteen_characters_are_accepted_and_longer_or_empty_ones_refused()
    {
        var sixteen = new string('a', 15) + "b";
        var filter = Filter(sixteen);
        Assert.True(filter.HasBadWord("x" + sixteen));
        var error = Assert.Throws<ArgumentException>(() => filter.AddKey(new string('c', 17)));
        Assert.Equal("参数最大16个字符", error.Message);
        // The refused word must leave no trace behind.
        Assert.False(filter.HasBadWord(new string('c', 17)));
        Assert.Throws<ArgumentException>(() => filter.AddKey(""));
        // Adding a word twice is allowed and does not make it match twice.
        filter.AddKey(sixteen);
        Assert.Equal([sixteen], filter.FindAll(sixteen));
    }

    [Fact]
    public void Chinese_words_are_found_among_other_text()
    {
        var filter = Filter("作弊", "外挂软件");
        Assert.Equal("我不**，也不用****！", filter.Replace("我不作弊，也不用外挂软件！"));
    }

    [Fact]
    public void On_a_large_dense_list_every_match_of_a_plain_scan_is_found()
    {
        // The fixed seed makes each run build the same words and texts.
        var random = new Random(5);
        const string alphabet = "abcdefgh作弊外挂";
        string Random(int length) => new(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < 3000) words.Add(Random(random.Next(1, 9)));
        // Single letters match at once and would hide nearly all longer words, so only "h" is kept
        // as a word of length 1.
        words.RemoveWhere(w => w.Length == 1 && w != "h");
        var filter = Filter([.. words]);
        for (int round = 0; round < 200; round++)
        {
            var text = Random(random.Next(0, 60));
            var expected = new List<string>();
            for (int s = 0; s < text.Length;)
            {
                // The expected result comes from trying lengths from 1 upwards at each start, so
                // the first hit is the shortest word. FirstOrDefault gives 0 when none fits, and
                // the search then moves on by one character; after a hit it jumps past the word.
                int length = Enumerable.Range(1, Math.Min(FastFilter.MaxWordLength, text.Length - s))
                    .FirstOrDefault(n => words.Contains(text.Substring(s, n)));
                if (length == 0) { s++; continue; }
                expected.Add(text.Substring(s, length));
                s += length;
            }
            Assert.Equal(expected, filter.FindAll(text));
            Assert.Equal(expected.Count > 0, filter.HasBadWord(text));
        }
    }

    [Fact]
    public void The_set_grows_through_the_table_primes_and_reuses_freed_entries()
    {
        var set = new HashStringSet();
        var capacities = new List<int>();
        for (int i = 0; i < 18; i++)
        {
            set.Add("s" + i);
            capacities.Add(set.Capacity);
        }
        // The set starts at 3 and grows when the 4th, 8th and 18th strings no longer fit. Each new
        // capacity is the first prime at or above twice the old: 6 gives 7, 14 gives 17, 34 gives
        // 37.
        Assert.Equal((3, 7, 17, 37), (capacities[0], capacities[3], capacities[7], capacities[17]));
        Assert.False(set.Add("s3"));
        Assert.True(set.Remove("s3"));
        Assert.False(set.Contains("s3"));
        set.Add("new");
        Assert.Equal(37, set.Capacity);
        // Start 1 and length 3 select "new" inside the longer text.
        Assert.True(set.Contains("xnewx", 1, 3));
        set.Clear();
        // Clear drops the strings but keeps the room for them.
        Assert.Equal((0, 37), (set.Count, set.Capacity));
    }

    [Fact]
    public void Removing_the_last_string_starts_the_entries_over()
    {
        var set = new HashStringSet();
        set.Add("a");
        set.Add("b");
        set.Remove("a");
        set.Remove("b");
        set.Add("c");
        set.Add("d");
        set.Add("e");
        // Five strings were added in all, but no more than three at a time. Had the entries of "a"
        // and "b" stayed in use, "d" would have forced the set to grow.
        Assert.Equal(3, set.Capacity);
    }

    [Fact]
    public void The_substring_hash_equals_the_whole_string_hash()
    {
        // The hash depends only on the characters in the range and not on where it starts, which
        // is what lets a part of a text find a stored word.
        Assert.Equal(HashStringSet.Hash("abcde", 0, 5), HashStringSet.Hash("xxabcdexx", 2, 5));
        Assert.Equal(("ab".GetHashCode() == 0, 0), (false, HashStringSet.Hash("", 0, 0)));
        // Each step multiplies the hash so far by 31 and adds the next character: 97 × 31 + 98 =
        // 3105.
        Assert.Equal(('a' * 31 + 'b'), HashStringSet.Hash("ab", 0, 2));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)]
    public void Primes_come_from_the_table_then_by_trial_division(int min, int prime)
    {
        // A minimum that is itself prime is returned unchanged, as 7199369 shows; one above it
        // leads to 7199371. The smallest result is 3, even for 0.
        Assert.Equal(prime, PrimeHelper.GetPrime(min));
        Assert.True(PrimeHelper.IsPrime(prime));
    }
}
