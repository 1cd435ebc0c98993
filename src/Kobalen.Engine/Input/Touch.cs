using System.Numerics;

namespace Kobalen.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during one frame. Positions are pixels from the bottom-left corner.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public TouchPhase phase { get; set; }
    public int tapCount { get; set; }
}
