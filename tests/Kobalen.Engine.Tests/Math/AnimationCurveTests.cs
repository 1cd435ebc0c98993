/*
 * Pins down how AnimationCurve evaluates: cubic Hermite segments between sorted keys, with the end
 * values held outside them unless a wrap mode says otherwise. Expected numbers are worked by hand
 * from the keys and compared to four decimals where rounding can enter. Later tests edit curves
 * through AddKey, MoveKey and the keys array, which must leave key times sorted and unique, and
 * evaluate curves with one key or none. Tests build their own curves, so they share no state.
 */
namespace Kobalen.Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// The slope is 10 / 2 = 5, so time 0.5 gives 2.5. Times -1 and 3 lie outside the keys and hold
    /// 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 10f)]
    public void Linear_is_a_straight_line_clamped_outside(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 10f).Evaluate(time), 4);

    // Flat ends: the Hermite basis alone, 3s² − 2s³ (0.15625 at a quarter, 0.84375 at three quarters).
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_has_flat_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 4);

    // Keys (0, 1, out 4) and (2, 3, in −2), span 2. At s = ½: ½·1 + ⅛·2·4 + ½·3 − ⅛·2·(−2) = 3.5.
    // At s = ¼: 0.84375·1 + 0.140625·2·4 + 0.15625·3 − 0.046875·2·(−2) = 2.625.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2.625f)]
    [InlineData(1f, 3.5f)]
    [InlineData(2f, 3f)]
    public void Slopes_shape_the_segment(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 4f), new Keyframe(2f, 3f, -2f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// Both in-between samples are segment midpoints, where equal end slopes cancel and leave the
    /// mean: (0 + 10) / 2 = 5 and (10 + 4) / 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 7f)]
    [InlineData(3f, 4f)]
    public void Evaluates_exactly_at_keys_and_between_them(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, 4f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// The curve is 5 × time over 0 to 2. Loop takes 4.5 to 0.5, hence 2.5, and an exact multiple
    /// such as 4 to the start, not the end. PingPong mirrors 2.5 to 1.5, hence 7.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 3f, 5f)]
    [InlineData(WrapMode.Loop, 4.5f, 2.5f)]
    [InlineData(WrapMode.Loop, 4f, 0f)]
    [InlineData(WrapMode.PingPong, 2.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, 3f, 5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 2.5f)]
    [InlineData(WrapMode.ClampForever, 5f, 10f)]
    [InlineData(WrapMode.Once, 5f, 10f)]
    [InlineData(WrapMode.Default, 5f, 10f)]
    public void Post_wrap_modes(WrapMode mode, float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 2f, 10f);
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
        // The post mode must not affect times before the first key.
        Assert.Equal(0f, curve.Evaluate(-1f), 4);
    }

    /// <summary>
    /// Loop takes -0.5 to 1.5, hence 7.5; PingPong mirrors it to 0.5, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, -0.5f, 7.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 2.5f)]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    public void Pre_wrap_modes(WrapMode mode, float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 2f, 10f);
        curve.preWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
        Assert.Equal(10f, curve.Evaluate(3f), 4);
    }

    /// <summary>
    /// Wrapping is measured from the first key at 1. Time 3.5 loops back by the span of 2 to 1.5,
    /// and 0.5 mirrors about 1 to 1.5; both give 0.5 × 5 = 2.5.
    /// </summary>
    [Fact]
    public void Wrapping_a_curve_that_does_not_start_at_zero()
    {
        AnimationCurve curve = AnimationCurve.Linear(1f, 0f, 3f, 10f);
        curve.postWrapMode = WrapMode.Loop;
        curve.preWrapMode = WrapMode.PingPong;
        Assert.Equal(2.5f, curve.Evaluate(3.5f), 4);
        Assert.Equal(2.5f, curve.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// An infinite slope cannot go through the Hermite sum, which would turn infinite or NaN, so
    /// the segment becomes a step: 1 up to the next key, then 5 exactly on it.
    /// </summary>
    [Fact]
    public void An_infinite_slope_holds_the_earlier_value()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.9f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKey_keeps_keys_sorted_and_refuses_a_taken_time()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index where the key lands: time 0 goes in front of time 2, then time
        // 1 between them.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        // A taken time returns -1 and leaves the stored key alone, so evaluating at 1 still gives
        // 10, not 99.
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal([0f, 1f, 2f], Array.ConvertAll(curve.keys, k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void MoveKey_resorts_or_keeps_the_key_when_the_time_is_taken()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 20f));
        // Moving the first key to time 3 makes it the last, so its new index is 2.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 30f)));
        Assert.Equal([1f, 2f, 3f], Array.ConvertAll(curve.keys, k => k.time));
        // Time 2 belongs to the key at index 1, so the move is refused: the old index comes back
        // and neither value becomes 99.
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(2f, 99f)));
        Assert.Equal(10f, curve[0].value);
        Assert.Equal(20f, curve[1].value);
    }

    [Fact]
    public void Keys_are_a_copy_and_setting_them_sorts()
    {
        // Time 2 occurs twice; the first key given (20) stays and the later one (5) is dropped,
        // leaving two keys.
        var curve = new AnimationCurve { keys = [new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(2f, 5f)] };
        Keyframe[] keys = curve.keys;
        // Writing to the fetched array must not reach the curve, whose first value stays 0.
        keys[0].value = 100f;
        Assert.Equal(2, curve.length);
        Assert.Equal(0f, curve[0].value);
        Assert.Equal(20f, curve[1].value);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(5f)]
    [InlineData(100f)]
    public void Few_keys(float time)
    {
        // Without keys the result is 0; a single key gives its value before, at and after its
        // time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(time));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(5f, 7f)).Evaluate(time));
        // Both ends at time 1 leave no span to take a slope over, so the curve comes back without
        // keys.
        Assert.Equal(0, AnimationCurve.Linear(1f, 0f, 1f, 5f).length);
    }
}
