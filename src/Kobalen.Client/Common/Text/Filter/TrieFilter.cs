namespace Kobalen.Client.Common;

/// <summary>A node of a character trie: its children by folded character, and whether a word ends here.</summary>
public class TrieNode
{
    private bool _end;
    private readonly Dictionary<char, TrieNode> _values = new();

    public bool IsEnd => _end;

    public bool TryGetValue(char c, out TrieNode child) => _values.TryGetValue(c, out child!);

    /// <summary>The child for the character, made when there is none.</summary>
    public TrieNode Add(char c)
    {
        if (!_values.TryGetValue(c, out var child)) _values[c] = child = new TrieNode();
        return child;
    }

    internal void SetEnd() => _end = true;
}

/// <summary>
/// A word filter over folded characters (<see cref="WordHelper.ToSenseWord"/>), so case, width, enclosed digits and
/// traditional ideographs do not hide a word. It reports overlapping matches and masks the longest match at each
/// start. Matches are substrings of the text as it stands.
/// </summary>
public sealed class TrieFilter : TrieNode
{
    public void AddKey(string? word)
    {
        if (string.IsNullOrEmpty(word)) return;
        TrieNode node = this;
        foreach (char c in word) node = node.Add(WordHelper.ToSenseWord(c));
        node.SetEnd();
    }

    public bool HasBadWord(string text)
    {
        for (int s = 0; s < text.Length; s++)
            if (Walk(text, s, shortestOnly: true) >= 0) return true;
        return false;
    }

    /// <summary>The shortest word at the leftmost start that has one, or the empty string.</summary>
    public string FindOne(string text)
    {
        for (int s = 0; s < text.Length; s++)
            if (Walk(text, s, shortestOnly: true) is var end and >= 0) return text[s..(end + 1)];
        return string.Empty;
    }

    /// <summary>Every match, overlapping and nested ones included, shortest first at each start.</summary>
    public List<string> FindAll(string text)
    {
        var found = new List<string>();
        for (int s = 0; s < text.Length; s++)
        {
            TrieNode node = this;
            for (int p = s; p < text.Length && node.TryGetValue(WordHelper.ToSenseWord(text[p]), out node); p++)
                if (node.IsEnd) found.Add(text[s..(p + 1)]);
        }
        return found;
    }

    /// <summary>The text with the longest word at each start masked, scanning on after it; the same object when nothing matched.</summary>
    public string Replace(string text, char mask = '*')
    {
        char[]? buffer = null;
        for (int s = 0; s < text.Length;)
        {
            int end = Walk(text, s, shortestOnly: false);
            if (end < 0)
            {
                s++;
                continue;
            }
            buffer ??= text.ToCharArray();
            buffer.AsSpan(s, end - s + 1).Fill(mask);
            s = end + 1;
        }
        return buffer is null ? text : new string(buffer);
    }

    /// <summary>The end of the shortest (or the longest) word starting at s, or -1.</summary>
    private int Walk(string text, int s, bool shortestOnly)
    {
        TrieNode node = this;
        int end = -1;
        for (int p = s; p < text.Length && node.TryGetValue(WordHelper.ToSenseWord(text[p]), out node); p++)
        {
            if (!node.IsEnd) continue;
            end = p;
            if (shortestOnly) break;
        }
        return end;
    }
}
