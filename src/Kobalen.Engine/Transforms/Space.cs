namespace Kobalen.Engine;

/// <summary>The frame a move or rotation is expressed in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
