using Color32 = Kobalen.Engine.Color32;

namespace Kobalen.ContentBuilder.Models;

/// <summary>
/// The sample UI pictures made in code: the touch joystick's round base (a light rim around a fainter disc) and its
/// round knob, white so that their images tint them, clear outside the circle, with an edge one pixel soft.
/// </summary>
public static class SamplePictures
{
    private const int Size = 128;

    /// <summary>The base: a rim a tenth of the radius wide, fully opaque, around a disc at about 40 % opacity.</summary>
    public static byte[] JoystickBase() => Disc((distance, radius) => distance > radius * 0.9f ? 255 : 100);

    /// <summary>The knob: an opaque disc.</summary>
    public static byte[] JoystickKnob() => Disc((_, _) => 255);

    /// <summary>A white disc filling the square picture; <paramref name="alpha"/> gives the opacity inside at a distance from the middle.</summary>
    private static byte[] Disc(Func<float, float, int> alpha) => SampleModels.Picture(Size, Size, (x, y) =>
    {
        const float radius = Size / 2f - 1f;
        float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        float edge = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
        return new Color32(255, 255, 255, (byte)(alpha(distance, radius) * edge));
    });
}
