namespace Kobalen.Client.Common;

/// <summary>The easing functions of the tween components.</summary>
public static class EaseManager
{
    /// <summary>
    /// The value from <paramref name="start"/> towards <paramref name="end"/> at <paramref name="t"/> for the easing;
    /// <see cref="EaseType.none"/>, <see cref="EaseType.punch"/> and unknown values are the straight line.
    /// </summary>
    public static float EasingFromType(float start, float end, float t, EaseType type) =>
        // The tween library's easing enumeration numbers its equations as this one does, up to easeInOutElastic.
        type is > EaseType.none and <= EaseType.easeInOutElastic
            ? Kinetic.Tweening.Easing.Evaluate((Kinetic.Tweening.EaseType)type, start, end, t)
            : Kinetic.Tweening.Easing.Evaluate(Kinetic.Tweening.EaseType.Linear, start, end, t);
}
