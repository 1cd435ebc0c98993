/*
 * Checks Easing.Evaluate at chosen points and at both ends of each ease type, where t runs from 0
 * to 1 between a start and an end value.
 */
using Kinetic.Tweening;

namespace Kobalen.Engine.Tests.Tweening;

/// <summary>The easing equations.</summary>
public sealed class EasingTests
{
    /// <summary>
    /// The Linear case at t = 1.5 expects the end value, so t is clamped, and None behaves
    /// linearly: 2 + 2 × 0.25 = 2.5. InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and 0.75 mirrors it.
    /// </summary>
    [Theory]
    [InlineData(EaseType.OutBounce, 0f, 10f, 0.5f, 7.65625f)]
    [InlineData(EaseType.Linear, 0f, 10f, 1.5f, 10f)]
    [InlineData(EaseType.None, 2f, 4f, 0.25f, 2.5f)]
    [InlineData(EaseType.InQuad, 0f, 1f, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutCubic, 0f, 1f, 0.25f, 0.0625f)]
    [InlineData(EaseType.InOutCubic, 0f, 1f, 0.75f, 0.9375f)]
    [InlineData(EaseType.OutSine, 0f, 1f, 1f, 1f)]
    [InlineData(EaseType.InExpo, 0f, 1f, 1f, 1f)]
    [InlineData(EaseType.InElastic, 3f, 5f, 0f, 3f)]
    [InlineData(EaseType.OutElastic, 3f, 5f, 1f, 5f)]
    [InlineData(EaseType.InOutElastic, 3f, 5f, 1f, 5f)]
    [InlineData(EaseType.InBounce, 0f, 1f, 1f, 1f)]
    [InlineData(EaseType.InOutBounce, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(EaseType.Spring, 0f, 1f, 1f, 1f)]
    [InlineData(EaseType.InBack, 0f, 1f, 1f, 1f)]
    [InlineData(EaseType.OutBack, 0f, 1f, 0f, 0f)]
    public void The_equations_give_their_values(EaseType type, float start, float end, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(type, start, end, t), 4);
    }

    [Fact]
    public void Every_ease_runs_from_its_start_to_its_end()
    {
        // Looping over the enum brings a newly added ease type under this check without further
        // edits.
        foreach (var type in Enum.GetValues<EaseType>())
        {
            // The exponential curves start and end within 2^-10 of their ends.
            Assert.Equal(0f, Easing.Evaluate(type, 0f, 1f, 0f), 2);
            Assert.Equal(1f, Easing.Evaluate(type, 0f, 1f, 1f), 2);
        }
    }

    [Fact]
    public void Back_overshoots_below_the_start_on_the_way_in()
    {
        // The two sample points, 0.2 and 0.8, mirror each other: InBack dips below its start
        // early, and OutBack passes its end late.
        Assert.True(Easing.Evaluate(EaseType.InBack, 0f, 1f, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(EaseType.OutBack, 0f, 1f, 0.8f) > 1f);
    }
}
