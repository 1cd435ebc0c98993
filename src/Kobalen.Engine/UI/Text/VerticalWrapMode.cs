namespace Kobalen.Engine.UI;

/// <summary>What lines below the rectangle's bottom do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are dropped.</summary>
    Truncate = 0,
    /// <summary>Lines run on past the rectangle's bottom.</summary>
    Overflow = 1,
}
