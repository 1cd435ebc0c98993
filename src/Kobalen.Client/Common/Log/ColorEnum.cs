namespace Kobalen.Client.Common;

/// <summary>Colour names of the rich-text colour tag.</summary>
public enum ColorEnum
{
    aqua, black, blue, brown, cyan, darkblue, fuchsia, green, grey, lightblue, lime,
    magenta, maroon, navy, olive, orange, purple, red, silver, teal, white, yellow,
}

/// <summary>Log file channels.</summary>
public enum FLTEnum
{
    NetLog = 0,
    SysLog = 1,
    Num = 2,
}

public static class AddColorRichTextClass
{
    /// <summary>Wraps the text in a colour tag: &lt;color=red&gt;text&lt;/color&gt;.</summary>
    public static string AddColorRichText(string strIn, ColorEnum color) => $"<color={color}>{strIn}</color>";
}
