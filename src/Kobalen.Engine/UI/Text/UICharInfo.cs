using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Where one character of a generated text sits: its cursor position (x at the character's left edge,
/// y at the top of its line) and its advance width, in the generator's pixels.
/// </summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
