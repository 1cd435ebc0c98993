namespace Kobalen.Client.Common;

/// <summary>
/// A plain set of words searched by substring length, then by position: exact matching, shortest words first. No
/// stored word is longer than the longest added, so no search tries a longer substring: the work per text grows
/// with its length times the square of that longest word, not with the cube of the text's length.
/// </summary>
public sealed class HashFilter
{
    private int _maxWordLength;
    private readonly HashStringSet _words = new();

    public void AddKey(string? word)
    {
        if (string.IsNullOrEmpty(word)) return;
        if (_words.Add(word)) _maxWordLength = Math.Max(_maxWordLength, word.Length);
    }

    public bool HasBadWord(string text)
    {
        for (int n = 1; n <= Longest(text); n++)
            for (int s = 0; s <= text.Length - n; s++)
                if (_words.Contains(text, s, n)) return true;
        return false;
    }

    /// <summary>The shortest stored word occurring anywhere, the leftmost among equals; or the empty string.</summary>
    public string FindOne(string text)
    {
        for (int n = 1; n <= Longest(text); n++)
            for (int s = 0; s <= text.Length - n; s++)
                if (_words.Contains(text, s, n)) return text.Substring(s, n);
        return string.Empty;
    }

    /// <summary>Every occurrence, overlapping ones included, computed as the sequence is walked.</summary>
    public IEnumerable<string> FindAll(string text)
    {
        for (int n = 1; n <= Longest(text); n++)
            for (int s = 0; s <= text.Length - n; s++)
                if (_words.Contains(text, s, n)) yield return text.Substring(s, n);
    }

    /// <summary>Each found word masked everywhere in the text, shortest words first; the same object when nothing matched.</summary>
    public string Replace(string text, char mask = '*')
    {
        var current = text;
        int longest = Longest(text);
        for (int n = 1; n <= longest; n++)
            for (int s = 0; s <= current.Length - n; s++)
            {
                if (!_words.Contains(current, s, n)) continue;
                current = current.Replace(current.Substring(s, n), new string(mask, n), StringComparison.Ordinal);
                s += n - 1;
            }
        return current;
    }

    /// <summary>The longest substring length of <paramref name="text"/> that can be a stored word.</summary>
    private int Longest(string text) => Math.Min(_maxWordLength, text.Length);
}
