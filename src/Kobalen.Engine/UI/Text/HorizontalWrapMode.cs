namespace Kobalen.Engine.UI;

/// <summary>What a line longer than its rectangle's width does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks onto the next line, at spaces, or anywhere around CJK characters.</summary>
    Wrap = 0,
    /// <summary>Runs on past the rectangle's edge.</summary>
    Overflow = 1,
}
