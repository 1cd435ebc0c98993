using System.Buffers;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Common;

namespace Kobalen.Bench;

/// <summary>
/// The word filters on a 20,000-word list (words of 2 to 6 characters drawn from 2,000 ideographs and the Latin
/// letters), over texts of 20, 200 and 2,000 characters of the same alphabet with no match, one match or a match
/// every 10 characters. The peer is .NET's multi-string search (<see cref="SearchValues{T}"/> of strings, ordinal)
/// doing the same search: the first match for HasBadWord, and for Replace each leftmost match, its shortest word
/// found by length, masked. Targets: FastFilter ahead of the peer on every text, 0 bytes allocated by HasBadWord.
/// The trie and hash filters stand in the same table.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CpuTimeInProcessConfig))]
public class WordFilterBenchmarks
{
    private const int Words = 20_000;

    [Params(20, 200, 2000)]
    public int Length;

    [Params(0, 1, 100)]
    public int Matches;

    private FastFilter _fast = null!;
    private TrieFilter _trie = null!;
    private HashFilter _hash = null!;
    private SearchValues<string> _search = null!;
    private HashSet<string> _set = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(17);
        var alphabet = Enumerable.Range(0, 2000).Select(i => (char)(0x4E00 + i * 7)).Concat("abcdefghijklmnopqrstuvwxyz").ToArray();
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < Words)
            words.Add(new string(Enumerable.Range(0, random.Next(2, 7)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray()));
        var list = words.ToList();
        _fast = new FastFilter();
        _trie = new TrieFilter();
        _hash = new HashFilter();
        foreach (var word in list)
        {
            _fast.AddKey(word);
            _trie.AddKey(word);
            _hash.AddKey(word);
        }
        _set = words;
        _search = SearchValues.Create(list.ToArray(), StringComparison.Ordinal);

        var text = Enumerable.Range(0, Length).Select(_ => random.Next(8) == 0 ? ' ' : alphabet[random.Next(alphabet.Length)]).ToArray();
        // No word may occur by chance: a space (in no word) breaks every accidental match.
        for (int at; (at = IndexOfWord(new string(text))) >= 0;) text[at] = ' ';
        int planted = Math.Min(Matches, Length / 10);
        for (int i = 0; i < planted; i++)
        {
            var word = list[random.Next(list.Count)];
            int at = planted == 1 ? Length / 2 - word.Length / 2 : i * 10;
            word.CopyTo(0, text, at, Math.Min(word.Length, Length - at));
        }
        _text = new string(text);
        if (Matches > 0 && !_fast.HasBadWord(_text)) throw new InvalidOperationException("no match was planted");
    }

    private int IndexOfWord(string text) => text.AsSpan().IndexOfAny(_search);

    [Benchmark(Baseline = true)]
    public bool HasBadWord_SearchValues() => _text.AsSpan().IndexOfAny(_search) >= 0;

    [Benchmark]
    public bool HasBadWord_FastFilter() => _fast.HasBadWord(_text);

    [Benchmark]
    public bool HasBadWord_TrieFilter() => _trie.HasBadWord(_text);

    [Benchmark]
    public bool HasBadWord_HashFilter() => _hash.HasBadWord(_text);

    [Benchmark]
    public string Replace_SearchValues()
    {
        var lookup = _set.GetAlternateLookup<ReadOnlySpan<char>>();
        var span = _text.AsSpan();
        char[]? buffer = null;
        for (int from = 0; from < span.Length;)
        {
            int found = span[from..].IndexOfAny(_search);
            if (found < 0) break;
            int at = from + found, length = 1;
            while (!lookup.Contains(span.Slice(at, length))) length++;
            buffer ??= _text.ToCharArray();
            buffer.AsSpan(at, length).Fill('*');
            from = at + length;
        }
        return buffer is null ? _text : new string(buffer);
    }

    [Benchmark]
    public string Replace_FastFilter() => _fast.Replace(_text);

    [Benchmark]
    public string Replace_TrieFilter() => _trie.Replace(_text);

    [Benchmark]
    public string Replace_HashFilter() => _hash.Replace(_text);
}
