/*
 * Passes strings to LogText.Escape and compares the results with verbatim literals, so an expected
 * \n is a backslash and a letter, while the Chinese text must come through unchanged.
 */
namespace Kobalen.Servers.Tests;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text, 中文", "plain text, 中文")]
    [InlineData("a\nb\r\tc", @"a\nb\r\tc")]
    [InlineData("\u001b[31mred\u007f\u0085\u0000", @"\u001b[31mred\u007f\u0085\u0000")]
    [InlineData("one\u2028two\u2029", @"one\u2028two\u2029")]
    [InlineData(@"looks like \n already", @"looks like \\n already")]
    public void Control_characters_line_breaks_and_backslashes_are_escaped(string line, string expected) =>
        Assert.Equal(expected, LogText.Escape(line));
}
