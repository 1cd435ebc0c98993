/*
 * Checks RandomGenerator, and the static Random that is seeded the same way, by drawing from fixed
 * seeds. Sequence tests compare generators value by value; distribution tests take many samples
 * and compare bounds, averages and shares with figures that follow from geometry or arithmetic.
 * Draws are compared with each other or with such figures, never with recorded output, so another
 * algorithm passes as long as these properties hold. Each test seeds what it draws from, since a
 * generator's state moves on with its draws.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests;

public class RandomTests
{
    /// <summary>
    /// Over a unit range the mean of this many uniform draws has a standard error of about 0.289 /
    /// 316 = 0.0009, so the tolerance of 0.01 used below is some eleven times wider. Far fewer
    /// draws would need wider tolerances.
    /// </summary>
    private const int Draws = 100_000;

    [Fact]
    public void A_seed_repeats_its_sequence_and_seeds_differ()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        int differences = 0;
        for (int i = 0; i < 100; i++)
        {
            int x = a.Range(0, 1_000_000);
            Assert.Equal(x, b.Range(0, 1_000_000));
            // Two seeds may give the same number by chance, so up to nine matches in a hundred are
            // let through.
            if (x != c.Range(0, 1_000_000)) differences++;
        }
        Assert.True(differences > 90);
    }

    [Fact]
    public void InitState_and_state_restart_a_sequence()
    {
        var g = new RandomGenerator(1);
        g.InitState(7);
        // The snapshot has to stay as it is while ThreeValues draws. If it moved along with the
        // generator, putting it back would continue the sequence rather than restart it.
        RandomGenerator.State saved = g.state;
        float[] first = ThreeValues(g);
        g.state = saved;
        Assert.Equal(first, ThreeValues(g));
        g.InitState(7);
        Assert.Equal(first, ThreeValues(g));
        // A default state, one never taken from a generator, must be refused by the setter.
        Assert.Throws<ArgumentException>(() => g.state = default);
    }

    [Fact]
    public void Shared_generator_is_seedable()
    {
        Random.InitState(99);
        int[] first = [Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100)];
        Random.InitState(99);
        int[] again = [Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100)];
        // The shared generator must give the same numbers as an instance with the same seed, so
        // code can move from one to the other without changing its results.
        var own = new RandomGenerator(99);
        int[] fromInstance = [own.Range(0, 100), own.Range(0, 100), own.Range(0, 100)];
        Assert.Equal(first, again);
        Assert.Equal(first, fromInstance);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(1, 100)]
    public void Int_range_covers_min_and_never_returns_max(int min, int max)
    {
        // Each case gets its own fixed seed, a negative one too: -3 * 31 + 3 = -90.
        var g = new RandomGenerator(min * 31 + max);
        // One counter for each allowed result. Subtracting min maps a negative lower bound to slot
        // 0, and (5, 6) leaves a single slot that takes all draws.
        var counts = new int[max - min];
        for (int i = 0; i < Draws; i++)
        {
            int x = g.Range(min, max);
            Assert.InRange(x, min, max - 1);
            counts[x - min]++;
        }
        // Uniform within a generous 15 % of the expected share (fixed seed, so never flaky).
        float expected = (float)Draws / counts.Length;
        // For (1, 100) there are 99 slots with about 1010 draws each, so counts from 859 to 1161
        // pass. A value that never comes up leaves 0 and fails, which is how coverage is proved.
        Assert.All(counts, n => Assert.InRange(n, expected * 0.85f, expected * 1.15f));
    }

    [Fact]
    public void Int_range_edge_bounds()
    {
        var g = new RandomGenerator(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(3, g.Range(3, 3));
            // With reversed bounds the first argument is still included and the second excluded,
            // so (5, 2) gives 5, 4 or 3 but not 2. The set must end up with all three.
            int reversed = g.Range(5, 2);
            Assert.InRange(reversed, 3, 5);
            seen.Add(reversed);
            // The width of this range, 4,294,967,295, does not fit an int; computed as an int it
            // would wrap to -1.
            Assert.NotEqual(int.MaxValue, g.Range(int.MinValue, int.MaxValue));
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Float_range_includes_both_bounds()
    {
        // Between 1 and this max lie only three floats, so both bounds come up often.
        const float max = 1.0000002f;
        var g = new RandomGenerator(11);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 1000; i++)
        {
            float x = g.Range(1f, max);
            Assert.InRange(x, 1f, max);
            // Exact comparison works because floats just above 1 are about 0.00000012 apart: max
            // is two such steps up, with one value in between.
            sawMin |= x == 1f;
            sawMax |= x == max;
        }
        Assert.True(sawMin && sawMax);
    }

    [Theory]
    [InlineData(-2f, 5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 4f)]
    public void Float_range_stays_within_bounds_and_averages_to_the_middle(float a, float b)
    {
        var g = new RandomGenerator(3);
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float x = g.Range(a, b);
            // The case (3, 1) passes its bounds in reverse, so they are sorted before the check.
            Assert.InRange(x, MathF.Min(a, b), MathF.Max(a, b));
            sum += x;
        }
        // The tolerance grows with the width of the range: 0.07 for (-2, 5). The added 0.01 keeps
        // it above zero for (4, 4), where it is 0.0001.
        Assert.Equal((a + b) / 2f, sum / Draws, 0.01 * (MathF.Abs(b - a) + 0.01));
    }

    [Fact]
    public void Value_lies_in_the_unit_interval()
    {
        var g = new RandomGenerator(8);
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float v = g.value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        Assert.Equal(0.5, sum / Draws, 0.01);
    }

    [Fact]
    public void Points_in_the_unit_circle_are_spread_over_its_area()
    {
        var g = new RandomGenerator(21);
        int innerHalf = 0;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < Draws; i++)
        {
            Vector2 p = g.insideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f);
            // Picking the radius uniformly would put half of the points in here instead of a
            // quarter, crowding the centre.
            if (p.Length() < 0.5f) innerHalf++;
            sum += p;
        }
        // A disc of radius ½ holds a quarter of the area.
        Assert.Equal(0.25, (double)innerHalf / Draws, 0.01);
        Assert.True((sum / Draws).Length() < 0.01f);
    }

    [Fact]
    public void Points_in_the_unit_sphere_are_spread_over_its_volume()
    {
        var g = new RandomGenerator(22);
        int innerHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 p = g.insideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f);
            // The share is ½ cubed. A uniform radius would give 0.5, and the square root that
            // suits a disc would give 0.25.
            if (p.Length() < 0.5f) innerHalf++;
        }
        // A ball of radius ½ holds an eighth of the volume.
        Assert.Equal(0.125, (double)innerHalf / Draws, 0.01);
    }

    [Fact]
    public void Points_on_the_unit_sphere_have_length_one_and_no_bias()
    {
        var g = new RandomGenerator(23);
        Vector3 sum = Vector3.Zero;
        int upperHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 p = g.onUnitSphere;
            Assert.Equal(1f, p.Length(), 4);
            // On a sphere the height is spread evenly from -1 to 1, so the part above 0.5 is 0.5 /
            // 2 = 0.25.
            if (p.Y > 0.5f) upperHalf++;
            sum += p;
        }
        // The cap above y = ½ is a quarter of the surface.
        Assert.Equal(0.25, (double)upperHalf / Draws, 0.01);
        Assert.True((sum / Draws).Length() < 0.01f);
    }

    /// <summary>
    /// The elements are evaluated from left to right and each read of value advances the generator,
    /// so these are three successive draws.
    /// </summary>
    private static float[] ThreeValues(RandomGenerator g) => [g.value, g.value, g.value];
}
