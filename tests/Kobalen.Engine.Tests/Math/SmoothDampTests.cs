/*
 * Checks the damped approach to a target in Mathf.SmoothDamp and in the Vectors versions for two
 * and three dimensions. A call returns the next position and updates the velocity through its ref
 * argument, so a caller must pass the same velocity variable on every step. Single steps are
 * compared with worked numbers; long runs feed each output back in and check that it nears the
 * target without passing it. The rest covers steps at the target, without time and with zero
 * smooth time.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class SmoothDampTests
{
    // One step from 0 towards 10 with smooth time 1 and delta 0.1: omega 2, decay 1 / 1.22108 = 0.8189472,
    // change −10, temp −2, velocity 4 × decay = 3.275789, output 10 − 12 × decay = 0.172634.
    [Fact]
    public void One_step_matches_the_worked_example()
    {
        float velocity = 0f;
        // An infinite max speed switches the cap off. The 1.22108 above comes from x = omega ×
        // delta = 0.2 in 1 + x + 0.48x² + 0.235x³.
        float output = Mathf.SmoothDamp(0f, 10f, ref velocity, 1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(0.172634f, output, 4);
        Assert.Equal(3.275789f, velocity, 4);
    }

    // Max speed 5 with smooth time 1 caps the change at 5: temp −1, velocity 2 × decay, output 5 − 6 × decay.
    [Fact]
    public void Max_speed_caps_the_pull_of_a_far_target()
    {
        float velocity = 0f;
        // The cap is max speed times smooth time, so the target counts as 5 away instead of 100.
        // That is half the distance of the example above, and both results are half as large.
        float output = Mathf.SmoothDamp(0f, 100f, ref velocity, 1f, 5f, 0.1f);
        Assert.Equal(0.086317f, output, 4);
        Assert.Equal(1.637894f, velocity, 4);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, 10f, 100f)]
    [InlineData(10f, 0f, -100f)]
    [InlineData(-3f, 4f, 2f)]
    public void Reaches_target_without_overshoot(float start, float target, float startVelocity)
    {
        float current = start, velocity = startVelocity;
        // The sign lets the same two checks serve rising and falling cases.
        float direction = MathF.Sign(target - start);
        // 600 steps of 0.02 are 12 seconds, or forty smooth times, enough to settle within three
        // decimals.
        for (int step = 0; step < 600; step++)
        {
            float next = Mathf.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True((target - next) * direction >= 0f, $"step {step} passed the target: {next}");
            // This holds because each case starts at rest or moving towards the target. A start
            // velocity pointing away would rightly carry the value back at first.
            Assert.True((next - current) * direction >= 0f, $"step {step} moved away: {current} -> {next}");
            current = next;
        }
        Assert.Equal(target, current, 3);
    }

    [Fact]
    public void A_step_that_would_pass_the_target_lands_on_it_and_stops()
    {
        // At this speed a free step would cover 100 units while the target is 1 away. Both results
        // are compared exactly, so the step must set them to the target and to zero rather than
        // come close.
        float velocity = 1000f;
        float output = Mathf.SmoothDamp(9f, 10f, ref velocity, 0.5f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, output);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void At_the_target_with_velocity_left_stays_on_it()
    {
        // Leftover velocity would carry an ordinary step past the target, so it has to be dropped.
        float velocity = 4.5f;
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f));
        Assert.Equal(0f, velocity);

        var vector = new Vector3(1f, 2f, 3f);
        // The velocity has parts in both directions and a zero part; all must be cleared together.
        Vector3 vectorVelocity = new(4.5f, 0f, -1f);
        Assert.Equal(vector, Vectors.SmoothDamp(vector, vector, ref vectorVelocity, 0.3f, float.PositiveInfinity, 0.02f));
        Assert.Equal(Vector3.Zero, vectorVelocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    public void A_step_without_time_changes_nothing(float deltaTime)
    {
        float velocity = 2f;
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 3f, ref velocity, 0.5f, 10f, deltaTime));
        // The kept velocity is what matters here: with time passing, the same call at the target
        // would set it to 0, as the test above shows.
        Assert.Equal(2f, velocity);
    }

    [Fact]
    public void Zero_smooth_time_jumps_to_the_target_without_nan()
    {
        float velocity = 0f;
        // The rate is 2 divided by the smooth time, so a zero must not reach the division
        // unguarded. The velocity may be large but has to remain a number.
        float output = Mathf.SmoothDamp(0f, 10f, ref velocity, 0f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, output, 3);
        Assert.False(float.IsNaN(velocity));
    }

    [Fact]
    public void Vector3_step_matches_the_scalar_example_along_each_axis()
    {
        Vector3 velocity = Vector3.Zero;
        Vector3 output = Vectors.SmoothDamp(Vector3.Zero, new Vector3(0f, 0f, 10f), ref velocity, 1f, float.PositiveInfinity, 0.1f);
        AssertClose(new Vector3(0f, 0f, 0.172634f), output);
        AssertClose(new Vector3(0f, 0f, 3.275789f), velocity);
    }

    [Fact]
    public void Vector2_max_speed_caps_the_length_of_the_change()
    {
        // Target (60, 80) is 100 away; capped to 5 along (0.6, 0.8), the scalar example scaled by that direction.
        Vector2 velocity = Vector2.Zero;
        Vector2 output = Vectors.SmoothDamp(Vector2.Zero, new Vector2(60f, 80f), ref velocity, 1f, 5f, 0.1f);
        // Capping each axis on its own would pull equally along x and y and bend the path away
        // from the target.
        Assert.Equal(0.086317f * 0.6f, output.X, 4);
        Assert.Equal(0.086317f * 0.8f, output.Y, 4);
        Assert.Equal(1.637894f * 0.6f, velocity.X, 4);
        Assert.Equal(1.637894f * 0.8f, velocity.Y, 4);
    }

    [Fact]
    public void Vector3_reaches_target_without_overshoot()
    {
        var target = new Vector3(3f, -4f, 12f);
        // The start velocity does not point at the target, so single axes may pass their goal. The
        // check is therefore on the distance.
        Vector3 current = Vector3.Zero, velocity = new(0f, 0f, 80f);
        float previousDistance = float.PositiveInfinity;
        for (int step = 0; step < 600; step++)
        {
            current = Vectors.SmoothDamp(current, target, ref velocity, 0.25f, float.PositiveInfinity, 0.02f);
            float distance = Vector3.Distance(current, target);
            // The small allowance is for rounding once the position has all but arrived.
            Assert.True(distance <= previousDistance + 1e-4f, $"step {step} moved away");
            previousDistance = distance;
        }
        AssertClose(target, current);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
