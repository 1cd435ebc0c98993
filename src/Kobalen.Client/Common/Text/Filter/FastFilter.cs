using System.Numerics;

namespace Kobalen.Client.Common;

/// <summary>
/// The forbidden-word matcher of player text: exact and case-sensitive, words of 1 to 16 characters. One table
/// indexed by character holds its three masks side by side in one 64-bit entry (the positions it takes in words,
/// the lengths of words starting with it, the lengths of words ending with it), so each character read costs one
/// table read; they reject almost every candidate, and only candidates they all admit are looked up in the word
/// set. At each start the shortest word wins, matches do not overlap, and the scan resumes right after a match. A
/// candidate that fails moves the scan on by one character, so a word that begins inside a failed prefix is still
/// found. Two bit tables keyed by hashes, of a word's first two characters and of the whole word (the word set's
/// own hash, which the scan sums as it reads a candidate), turn away nearly every candidate that the character
/// masks admit but no word fits, so that a long, dense word list still costs about two reads per character and the
/// word set is asked almost only for real matches. A candidate's first two characters are tested before the loop
/// over the rest; a table of word lengths per group of pair bits leaves that loop only the lengths of words that
/// may start with the pair, so it is read no further than the longest of them and the word bits are tested only
/// there.
/// </summary>
public sealed class FastFilter
{
    public const int MaxWordLength = 16;

    private const int BitTableSize = 1 << 20;
    private const int StartsShift = 16, EndsShift = 32;
    private const int PairLengthShift = 4;

    private readonly HashStringSet _words = new();

    /// <summary>
    /// Per character: bit i set when it stands at position i of a word, bit 16 + n - 1 when a word of length n starts
    /// with it, bit 32 + n - 1 when one ends with it.
    /// </summary>
    private readonly ulong[] _charMasks = new ulong[char.MaxValue + 1];

    private readonly ulong[] _pairPrefixBits = new ulong[BitTableSize / 64];

    /// <summary>Per group of 16 pair bits: bit n - 1 set when a word of length n starts with a pair of that group.</summary>
    private readonly ushort[] _pairLengths = new ushort[BitTableSize >> PairLengthShift];

    private readonly ulong[] _wordBits = new ulong[BitTableSize / 64];

    /// <summary>Adds a word; longer than 16 characters or empty raises and changes nothing.</summary>
    public void AddKey(string word)
    {
        int n = word.Length;
        if (n > MaxWordLength) throw new ArgumentException("参数最大" + MaxWordLength + "个字符");
        if (n == 0) throw new ArgumentException("a filtered word is empty");
        for (int i = 0; i < n; i++) _charMasks[word[i]] |= 1UL << i;
        _charMasks[word[0]] |= 1UL << (StartsShift + n - 1);
        _charMasks[word[n - 1]] |= 1UL << (EndsShift + n - 1);
        if (n >= 2)
        {
            int pair = Pair(word[0], word[1]);
            Set(_pairPrefixBits, pair);
            _pairLengths[pair >> PairLengthShift] |= (ushort)(1 << (n - 1));
        }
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
        var masks = _charMasks;
        int end = text.Length;
        for (int s = from; s < end; s++)
        {
            char first = text[s];
            ulong m = masks[first];
            uint starts = (uint)(m >> StartsShift) & 0xFFFF;
            if (starts == 0) continue;
            int hash = first;
            if ((starts & (uint)(m >> EndsShift) & 1) != 0 && Has(_wordBits, Word(hash)) && _words.Contains(text, s, 1, hash))
            {
                at = s;
                length = 1;
                return true;
            }
            // Bit n - 1 of starts stands for the words of length n starting here: none is longer than its top bit.
            int e = Math.Min(s + 32 - BitOperations.LeadingZeroCount(starts), end);
            if (s + 1 >= e) continue;
            char second = text[s + 1];
            m = masks[second];
            if ((m & 2) == 0) continue;
            int pair = Pair(first, second);
            if (!Has(_pairPrefixBits, pair)) continue;
            // Only lengths of words that start with a pair of this group are tried, and none past the longest.
            starts &= _pairLengths[pair >> PairLengthShift];
            if (starts == 0) continue;
            e = Math.Min(s + 32 - BitOperations.LeadingZeroCount(starts), end);
            // m is the mask of the candidate's character k, which is known to take position k in some word.
            for (int k = 1; ;)
            {
                hash = unchecked(hash * 31 + text[s + k]);
                if ((((uint)(m >> EndsShift) & starts) >> k & 1) != 0 && Has(_wordBits, Word(hash & 0x7FFFFFFF))
                    && _words.Contains(text, s, k + 1, hash & 0x7FFFFFFF))
                {
                    at = s;
                    length = k + 1;
                    return true;
                }
                if (++k == e - s) break;
                m = masks[text[s + k]];
                if ((m >> k & 1) == 0) break;
            }
        }
        at = length = 0;
        return false;
    }
}
