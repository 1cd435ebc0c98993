/*
 * Turns a share of time into an eased value, one closed formula per curve, with no state kept
 * between calls. Evaluate picks the formula by type and works on the distance d from start to end,
 * so a falling range simply mirrors the curve. The bounce cases go through two helpers, of which
 * only OutBounce holds the arcs. Tween's Write calls Evaluate with 0 and 1 as the ends and passes
 * the result to Interpolate as the share, so curves that overshoot, such as back, elastic and
 * spring, hand it shares outside 0 to 1.
 */
namespace Kinetic.Tweening;

/// <summary>
/// The easing equations in single precision: the value from <c>start</c> towards <c>end</c> at time share t. Only the
/// straight line and the spring clamp t to 0..1; the others take t as given.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float Back = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter of ElasticPeriod, which puts the sine at -1 where the elastic curves have full
    /// amplitude; changing the period alone would shift where they meet their ends.
    /// </summary>
    private const float ElasticShift = 0.075f;

    public static float Evaluate(EaseType type, float start, float end, float t)
    {
        float d = end - start;
        switch (type)
        {
            case EaseType.InQuad: return d * t * t + start;
            case EaseType.OutQuad: return -d * t * (t - 2f) + start;
            case EaseType.InOutQuad:
            {
                // Doubling t lets each half run its own curve over half the distance. For t =
                // 0.75, u is 1.5, then 0.5, and the result is 0.875 of d.
                float u = t * 2f;
                if (u < 1f) return d / 2f * u * u + start;
                u -= 1f;
                return -d / 2f * (u * (u - 2f) - 1f) + start;
            }
            case EaseType.InCubic: return d * t * t * t + start;
            case EaseType.OutCubic:
            {
                // Shifting t to -1..0 runs the in-curve backwards from the end: t = 0.5 gives
                // -0.125 + 1 = 0.875 of d.
                float u = t - 1f;
                return d * (u * u * u + 1f) + start;
            }
            case EaseType.InOutCubic:
            {
                float u = t * 2f;
                if (u < 1f) return d / 2f * u * u * u + start;
                u -= 2f;
                return d / 2f * (u * u * u + 2f) + start;
            }
            case EaseType.InQuart: return d * t * t * t * t + start;
            case EaseType.OutQuart:
            {
                float u = t - 1f;
                // An even power loses the sign of u, so d is negated here, unlike in the cubic and
                // quintic cases.
                return -d * (u * u * u * u - 1f) + start;
            }
            case EaseType.InOutQuart:
            {
                float u = t * 2f;
                if (u < 1f) return d / 2f * u * u * u * u + start;
                u -= 2f;
                return -d / 2f * (u * u * u * u - 2f) + start;
            }
            case EaseType.InQuint: return d * t * t * t * t * t + start;
            case EaseType.OutQuint:
            {
                float u = t - 1f;
                return d * (u * u * u * u * u + 1f) + start;
            }
            case EaseType.InOutQuint:
            {
                float u = t * 2f;
                if (u < 1f) return d / 2f * u * u * u * u * u + start;
                u -= 2f;
                return d / 2f * (u * u * u * u * u + 2f) + start;
            }
            case EaseType.InSine: return -d * MathF.Cos(t * HalfPi) + d + start;
            case EaseType.OutSine: return d * MathF.Sin(t * HalfPi) + start;
            case EaseType.InOutSine: return -d / 2f * (MathF.Cos(MathF.PI * t) - 1f) + start;
            case EaseType.InExpo: return d * MathF.Pow(2f, 10f * (t - 1f)) + start;
            case EaseType.OutExpo: return d * (1f - MathF.Pow(2f, -10f * t)) + start;
            case EaseType.InOutExpo:
            {
                float u = t * 2f;
                if (u < 1f) return d / 2f * MathF.Pow(2f, 10f * (u - 1f)) + start;
                u -= 1f;
                return d / 2f * (2f - MathF.Pow(2f, -10f * u)) + start;
            }
            // The root needs t within -1 to 1; beyond that its argument is negative and the result
            // is NaN.
            case EaseType.InCirc: return -d * (MathF.Sqrt(1f - t * t) - 1f) + start;
            case EaseType.OutCirc:
            {
                float u = t - 1f;
                return d * MathF.Sqrt(1f - u * u) + start;
            }
            case EaseType.InOutCirc:
            {
                float u = t * 2f;
                if (u < 1f) return -d / 2f * (MathF.Sqrt(1f - u * u) - 1f) + start;
                u -= 2f;
                return d / 2f * (MathF.Sqrt(1f - u * u) + 1f) + start;
            }
            case EaseType.Spring:
            {
                // Without the clamp, t above 1 would raise a negative base to the power 2.2 below,
                // giving NaN.
                float w = Math.Clamp(t, 0f, 1f);
                // The sine's swing fades with 1 - w, and both correction terms vanish at w = 1, so
                // the curve lands on 1. It overshoots on the way: w = 0.5 already gives about
                // 1.05.
                w = (MathF.Sin(w * MathF.PI * (0.2f + 2.5f * w * w * w)) * MathF.Pow(1f - w, 2.2f) + w) * (1f + 1.2f * (1f - w));
                return start + d * w;
            }
            case EaseType.InBounce: return InBounce(start, d, t);
            case EaseType.OutBounce: return OutBounce(start, d, t);
            case EaseType.InOutBounce:
                // Both halves run from 0 so that the halving scales only the distance; start is
                // added once afterwards.
                return t < 0.5f
                    ? InBounce(0f, d, t * 2f) * 0.5f + start
                    : OutBounce(0f, d, t * 2f - 1f) * 0.5f + d * 0.5f + start;
            // Negative until t passes about 0.63, so the value first backs away from start, by
            // roughly a tenth of d.
            case EaseType.InBack: return d * t * t * ((Back + 1f) * t - Back) + start;
            case EaseType.OutBack:
            {
                float u = t - 1f;
                return d * (u * u * ((Back + 1f) * u + Back) + 1f) + start;
            }
            case EaseType.InOutBack:
            {
                // The larger constant makes up for halving d, keeping the overshoot near a tenth
                // of the whole distance.
                const float k = Back * 1.525f;
                float u = t * 2f;
                if (u < 1f) return d / 2f * (u * u * ((k + 1f) * u - k)) + start;
                u -= 2f;
                return d / 2f * (u * u * ((k + 1f) * u + k) + 2f) + start;
            }
            case EaseType.InElastic:
            {
                // The decaying power never reaches zero, so without this exact case t = 0 would
                // miss start by about d / 2048.
                if (t == 0f) return start;
                if (t == 1f) return start + d;
                float u = t - 1f;
                return -(d * MathF.Pow(2f, 10f * u) * MathF.Sin((u - ElasticShift) * (2f * MathF.PI) / ElasticPeriod)) + start;
            }
            case EaseType.OutElastic:
            {
                if (t == 0f) return start;
                if (t == 1f) return start + d;
                return d * MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticShift) * (2f * MathF.PI) / ElasticPeriod) + d + start;
            }
            case EaseType.InOutElastic:
            {
                if (t == 0f) return start;
                float u = t * 2f;
                if (u == 2f) return start + d;
                // Shared by both halves: at u = 1 it is -1, and both formulas give half of d, so
                // they join without a jump.
                float wave = MathF.Sin((u - 1f - ElasticShift) * (2f * MathF.PI) / ElasticPeriod);
                if (u < 1f) return -0.5f * (d * MathF.Pow(2f, 10f * (u - 1f)) * wave) + start;
                return d * MathF.Pow(2f, -10f * (u - 1f)) * wave * 0.5f + d + start;
            }
            // Takes None and Linear, and also any value outside the enum.
            default: return start + d * Math.Clamp(t, 0f, 1f);
        }
    }

    /// <summary>
    /// Mirrors OutBounce in time and value, so the small bounces come first.
    /// </summary>
    private static float InBounce(float start, float d, float t) => d - OutBounce(0f, d, 1f - t) + start;

    private static float OutBounce(float start, float d, float t)
    {
        // 7.5625 is 2.75 squared, so this arc reaches exactly d at t = 1 / 2.75. Each later
        // parabola is centred on its own low point (0.75, 0.9375, 0.984375 of d) and touches d
        // again at its edges; thresholds, centres and offsets must change together or the curve
        // jumps.
        if (t < 1f / 2.75f) return d * (7.5625f * t * t) + start;
        if (t < 2f / 2.75f)
        {
            float u = t - 1.5f / 2.75f;
            return d * (7.5625f * u * u + 0.75f) + start;
        }
        // This threshold is compared in double precision.
        if (t < 2.5d / 2.75d)
        {
            float u = t - 2.25f / 2.75f;
            return d * (7.5625f * u * u + 0.9375f) + start;
        }
        float v = t - 2.625f / 2.75f;
        return d * (7.5625f * v * v + 0.984375f) + start;
    }
}
