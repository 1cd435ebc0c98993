using System.Text;

namespace Kobalen.Client.Common;

/// <summary>A mutable text: <c>+</c> appends to the left operand itself and returns it; replacements work in place.</summary>
public sealed class StringJoiner
{
    private readonly StringBuilder _text;

    public StringJoiner() => _text = new StringBuilder();

    private StringJoiner(string text) => _text = new StringBuilder(text);

    public static implicit operator StringJoiner(string text) => new(text);

    public static implicit operator string(StringJoiner joiner) => joiner.ToString();

    public static StringJoiner operator +(StringJoiner joiner, string? text)
    {
        joiner._text.Append(text);
        return joiner;
    }

    public static StringJoiner operator +(StringJoiner joiner, object? value)
    {
        joiner._text.Append(value);
        return joiner;
    }

    public StringJoiner Replace(char oldChar, char newChar)
    {
        _text.Replace(oldChar, newChar);
        return this;
    }

    public StringJoiner Replace(char oldChar, char newChar, int startIndex, int count)
    {
        _text.Replace(oldChar, newChar, startIndex, count);
        return this;
    }

    public StringJoiner Replace(string oldText, string? newText)
    {
        _text.Replace(oldText, newText);
        return this;
    }

    public StringJoiner Replace(string oldText, string? newText, int startIndex, int count)
    {
        _text.Replace(oldText, newText, startIndex, count);
        return this;
    }

    /// <summary>A new joiner with the lower-case contents; this one is unchanged.</summary>
    public StringJoiner ToLower() => new(ToString().ToLowerInvariant());

    public int Length => _text.Length;

    public override string ToString() => _text.ToString();
}

public static class StringBuilderExtension
{
    /// <summary>Empties the builder and gives its storage back (capacity 0).</summary>
    public static void Clear(this StringBuilder builder)
    {
        builder.Length = 0;
        builder.Capacity = 0;
    }
}
