/*
 * Holds a colour as four bytes and converts implicitly to and from the float Color, so brightness
 * above 1 is lost on the way in. Equality and hashing both use the exact four bytes.
 */
namespace Kobalen.Engine;

/// <summary>An RGBA colour with one byte per channel.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Channels clamped to [0, 1] and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and ToByte brings each result back to the same byte.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Channel blend with <paramref name="t"/> clamped to [0, 1], truncated to bytes.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // With t in [0, 1] each blend stays between its two bytes, so the casts below cannot
        // overflow.
        t = Mathf.Clamp01(t);
        // Byte subtraction is done in int, so falling channels work: 255 to 0 at 0.5 gives 127.5,
        // cut to 127.
        return new Color32(
            (byte)(a.r + (b.r - a.r) * t),
            (byte)(a.g + (b.g - a.g) * t),
            (byte)(a.b + (b.b - a.b) * t),
            (byte)(a.a + (b.a - a.a) * t));
    }

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    /// <summary>
    /// Clamping comes first to keep the product within 0 to 255; 0.5 gives 127.5, which rounds up
    /// to 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f, MidpointRounding.AwayFromZero);
}
