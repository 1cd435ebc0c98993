namespace Kobalen.Engine;

/// <summary>What a curve or clip does outside its time range. The numbers are the stored values.</summary>
public enum WrapMode
{
    /// <summary>The owner's own default (for curves: clamp).</summary>
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
