namespace Kobalen.Engine.UI;

/// <summary>
/// One line of a generated text: the index of its first character, its height, the y of its top and the
/// leading (the space between the previous line's bottom and this line's top; 0 on the first line).
/// </summary>
public struct UILineInfo
{
    public int startCharIdx;
    public float height;
    public float topY;
    public float leading;
}
