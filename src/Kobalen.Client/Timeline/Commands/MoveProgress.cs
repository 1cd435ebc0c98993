using System.Numerics;

namespace Kobalen.Client.Timeline;

/// <summary>The path of the move and return commands: linear from start to end, the share raised to an exponent when one is set.</summary>
internal static class MoveProgress
{
    public static Vector3 At(Vector3 start, Vector3 end, float elapsed, float duration, float exponent)
    {
        if (elapsed >= duration) return end;
        float u = elapsed / duration;
        if (exponent != 0f) u = MathF.Pow(u, exponent);
        return Vector3.Lerp(start, end, Math.Clamp(u, 0f, 1f));
    }
}
