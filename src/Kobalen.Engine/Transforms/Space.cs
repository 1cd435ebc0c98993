namespace Kobalen.Engine;

/// <summary>The axes a move or turn is measured in: the world's, or the object's own.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
