/*
 * Tables of worked values for the Mathf helpers: clamping, blending, angles in degrees, wrapping,
 * rounding, powers of two and float comparison. Rows pair ordinary inputs with the edges where
 * such functions tend to differ, such as reversed or empty ranges, negative inputs, exact
 * multiples and halves. Results that pick up rounding are compared to four or five decimals, the
 * others exactly. No test leaves state behind, so they can run in any order.
 */
namespace Kobalen.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    public void Clamp_keeps_value_within_bounds(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Mathf.Clamp(value, min, max));

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Clamp01_keeps_value_within_unit_range(float value, float expected) =>
        Assert.Equal(expected, Mathf.Clamp01(value));

    /// <summary>
    /// At t = 1.5 the clamped form stops at 10 while the other goes on to 2 + 8 × 1.5 = 14. The
    /// last row runs downwards: 10 - 8 × 0.75 = 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 0.25f, 4f, 4f)]
    [InlineData(2f, 10f, 1.5f, 10f, 14f)]
    [InlineData(2f, 10f, -0.5f, 2f, -2f)]
    [InlineData(10f, 2f, 0.75f, 4f, 4f)]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(a, b, t), 5);
        Assert.Equal(unclamped, Mathf.LerpUnclamped(a, b, t), 5);
    }

    /// <summary>
    /// The position is (value - a) / (b - a), which also works for a reversed range: (4 - 10) / (2
    /// - 10) = 0.75. Equal ends give 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 4f, 0.25f)]
    [InlineData(10f, 2f, 4f, 0.75f)]
    [InlineData(2f, 10f, 12f, 1f)]
    [InlineData(2f, 10f, 0f, 0f)]
    [InlineData(3f, 3f, 5f, 0f)]
    public void InverseLerp_gives_clamped_position_and_zero_for_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 5);

    /// <summary>
    /// The result lies above -180 and up to 180: from 10 to 350 is 340, less a full turn, -20. A
    /// half turn comes out as +180 whichever way it is given.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_takes_the_shorter_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// The blend is a plus the short difference times the clamped t, and the sum is not wrapped:
    /// 350 + 20 × 0.5 = 360, and 0 - 90 × 0.5 = -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    public void LerpAngle_blends_across_the_wrap(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 4);

    /// <summary>
    /// A step of 20 would pass 10, so it lands on the target exactly; a target below the current
    /// value is approached downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void MoveTowards_steps_without_passing_target(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);

    /// <summary>
    /// From 350 to 10 is +20, so a step of 5 gives 355. A step of 30 covers it all and returns the
    /// target as given, 10 rather than 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 90f, 10f, 10f)]
    public void MoveTowardsAngle_steps_the_shorter_way(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 4);

    /// <summary>
    /// t is clamped, then eased by 3t² − 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]
    [InlineData(0f, 10f, 0.75f, 8.4375f)]
    [InlineData(2f, 4f, 1.5f, 4f)]
    [InlineData(2f, 4f, -1f, 2f)]
    public void SmoothStep_eases_between_from_and_to(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Mathf.SmoothStep(from, to, t), 4);

    /// <summary>
    /// Whole lengths are removed by flooring, so negatives land inside the range: -1 with length 3
    /// gives 2, where the % operator gives -1. A value equal to the length wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(-7.5f, 5f, 2.5f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The motion repeats after twice the length. With length 2, 5.5 falls to 1.5 on the way up,
    /// while -0.5 acts as 3.5 on the way down and gives 4 - 3.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_goes_back_and_forth(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// Zero gives 1, where MathF.Sign gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.1f, -1f)]
    [InlineData(3f, 1f)]
    public void Sign_treats_zero_as_positive(float f, float expected) => Assert.Equal(expected, Mathf.Sign(f));

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -0.5 gives 0. Floor goes
    /// towards negative infinity, so -2.5 becomes -3, which a cast to int would cut to -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(2.4f, 2, 2, 3)]
    [InlineData(-2.6f, -3, -3, -2)]
    [InlineData(-0.5f, 0, -1, 0)]
    [InlineData(4f, 4, 4, 4)]
    public void Rounding_to_int(float f, int round, int floor, int ceil)
    {
        Assert.Equal(round, Mathf.RoundToInt(f));
        Assert.Equal(floor, Mathf.FloorToInt(f));
        Assert.Equal(ceil, Mathf.CeilToInt(f));
    }

    /// <summary>
    /// Powers of two come back unchanged, and zero or negative input gives 0. The last row is the
    /// largest power of two an int can hold.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(1000, 1024)]
    [InlineData(1 << 30, 1 << 30)]
    public void NextPowerOfTwo_is_smallest_not_below(int value, int expected) =>
        Assert.Equal(expected, Mathf.NextPowerOfTwo(value));

    /// <summary>
    /// The next power, 2³¹, does not fit in an int, so the call throws rather than overflow to a
    /// negative number.
    /// </summary>
    [Fact]
    public void NextPowerOfTwo_rejects_values_without_an_int_answer() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo((1 << 30) + 1));

    /// <summary>
    /// int.MinValue has a single bit set, so a bit test alone would accept it; the sign has to be
    /// checked too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(6, false)]
    [InlineData(64, true)]
    [InlineData(-8, false)]
    [InlineData(int.MinValue, false)]
    public void Is_power_of_two(int value, bool expected) => Assert.Equal(expected, Mathf.IsPowerOfTwo(value));

    /// <summary>
    /// The allowance grows with the size of the numbers: a gap of 0.5 passes at a million, while
    /// 0.00001 fails at 1. Next to zero it is tiny, so 1e-7 differs from 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(0f, 1e-7f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));
}
