using System.Numerics;

namespace Kobalen.Client.Common;

/// <summary>
/// The forbidden-word matcher of player text: exact and case-sensitive, words of 1 to 16 characters. Three tables
/// indexed by character (positions in words; lengths of words starting and ending with it) reject almost every
/// candidate with a read each; only candidates they all admit are looked up in the word set. At each start the
/// shortest word wins, matches do not overlap, and the scan resumes right after a match. A candidate that fails
/// moves the scan on by one character, so a word that begins inside a failed prefix is still found. Two bit tables
/// keyed by hashes, of a word's first two characters and of the whole word (the word set's own hash, which the scan
/// sums as it reads a candidate), turn away nearly every candidate that the character tables admit but no word fits,
/// so that a long, dense word list still costs about two reads per character and the word set is asked almost only
/// for real matches. A candidate is read no further than the longest word starting with its first character.
/// </summary>
public sealed class FastFilter
{
    public const int MaxWordLength = 16;

    private readonly HashStringSet _words = new();
    private readonly ushort[] _charPositionMask = new ushort[char.MaxValue + 1];
    private readonly ushort[] _firstCharLengthMask = new ushort[char.MaxValue + 1];
    private readonly ushort[] _lastCharLengthMask = new ushort[char.MaxValue + 1];
    private readonly ulong[] _pairPrefixBits = new ulong[BitTableSize / 64];
    private readonly ulong[] _wordBits = new ulong[BitTableSize / 64];

    private const int BitTableSize = 1 << 20;

    /// <summary>Adds a word; longer than 16 characters or empty raises and changes nothing.</summary>
    public void AddKey(string word)
    {
        int n = word.Length;
        if (n > MaxWordLength) throw new ArgumentException("参数最大" + MaxWordLength + "个字符");
        if (n == 0) throw new ArgumentException("a filtered word is empty");
        for (int i = 0; i < n; i++) _charPositionMask[word[i]] |= (ushort)(1 << i);
        _firstCharLengthMask[word[0]] |= (ushort)(1 << (n - 1));
        _lastCharLengthMask[word[n - 1]] |= (ushort)(1 << (n - 1));
        if (n >= 2) Set(_pairPrefixBits, Pair(word[0], word[1]));
        Set(_wordBits, Word(HashStringSet.Hash(word, 0, n)));
        _words.Add(word);
    }

    public bool HasBadWord(string text) => Next(text, 0, out _, out _);

    /// <summary>The first match, or the empty string.</summary>
    public string FindOne(string text) => Next(text, 0, out int at, out int length) ? text.Substring(at, length) : string.Empty;

    /// <summary>Every match in text order.</summary>
    public List<string> FindAll(string text)
    {
        var found = new List<string>();
        for (int from = 0; Next(text, from, out int at, out int length); from = at + length) found.Add(text.Substring(at, length));
        return found;
    }

    /// <summary>The text with every matched character overwritten by <paramref name="mask"/>; the same object when nothing matched.</summary>
    public string Replace(string text, char mask = '*')
    {
        char[]? buffer = null;
        for (int from = 0; Next(text, from, out int at, out int length); from = at + length)
        {
            buffer ??= text.ToCharArray();
            buffer.AsSpan(at, length).Fill(mask);
        }
        return buffer is null ? text : new string(buffer);
    }

    /// <summary>The bit of a pair of first characters.</summary>
    private static int Pair(char first, char second) => (int)(((uint)first * 0x9E3779B1u ^ second) * 0x85EBCA6Bu >> 12);

    /// <summary>The bit of a word, from its <see cref="HashStringSet.Hash"/>.</summary>
    private static int Word(int hash) => (int)((uint)hash * 0x9E3779B1u >> 12);

    private static void Set(ulong[] bits, int bit) => bits[bit >> 6] |= 1UL << bit;

    private static bool Has(ulong[] bits, int bit) => (bits[bit >> 6] & (1UL << bit)) != 0;

    /// <summary>The first match starting at or after <paramref name="from"/>.</summary>
    private bool Next(string text, int from, out int at, out int length)
    {
        var position = _charPositionMask;
        var first = _firstCharLengthMask;
        var last = _lastCharLengthMask;
        int end = text.Length;
        for (int s = from; s < end; s++)
        {
            int starts = first[text[s]];
            if (starts == 0) continue;
            // Bit n - 1 of starts stands for the words of length n starting here: none is longer than its top bit.
            int e = Math.Min(s + 32 - BitOperations.LeadingZeroCount((uint)starts), end);
            int hash = 0;
            for (int k = 0; s + k < e; k++)
            {
                char c = text[s + k];
                int bit = 1 << k;
                if ((position[c] & bit) == 0) break;
                if (k == 1 && !Has(_pairPrefixBits, Pair(text[s], c))) break;
                hash = unchecked(hash * 31 + c);
                if ((last[c] & starts & bit) != 0 && Has(_wordBits, Word(hash & 0x7FFFFFFF))
                    && _words.Contains(text, s, k + 1, hash & 0x7FFFFFFF))
                {
                    at = s;
                    length = k + 1;
                    return true;
                }
            }
        }
        at = length = 0;
        return false;
    }
}
