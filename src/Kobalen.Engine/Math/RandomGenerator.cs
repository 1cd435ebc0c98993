using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A seedable pseudo-random generator (xoshiro128**). The same seed gives the same draws on every machine.
/// Not for secrets. <see cref="Random"/> is the engine's shared instance.
/// </summary>
public sealed class RandomGenerator
{
    /// <summary>The whole state of a generator, to save and restore a sequence.</summary>
    public readonly record struct State(uint S0, uint S1, uint S2, uint S3);

    // value is one of the 2^24 + 1 floats k / 2^24, all exact.
    private const uint UnitSteps = 1 << 24;

    private uint _s0, _s1, _s2, _s3;

    /// <summary>A generator seeded from the system's entropy.</summary>
    public RandomGenerator() : this(System.Random.Shared.Next(int.MinValue, int.MaxValue))
    {
    }

    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        ulong mix = (uint)seed;
        _s0 = SplitMix(ref mix);
        _s1 = SplitMix(ref mix);
        _s2 = SplitMix(ref mix);
        _s3 = SplitMix(ref mix);
    }

    public State state
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("A generator state must not be all zeros.", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => Below(UnitSteps + 1) / (float)UnitSteps;

    /// <summary>
    /// An int from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>, uniformly.
    /// Equal bounds give that value; reversed bounds give a value in (max, min].
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (minInclusive < maxExclusive) return minInclusive + (int)Below((uint)(maxExclusive - minInclusive));
        return minInclusive - (int)Below((uint)(minInclusive - maxExclusive));
    }

    /// <summary>A float between the bounds, both included, uniformly.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        if (t >= 1f) return maxInclusive;
        // Rounding must not carry a draw past either bound.
        float result = minInclusive + (maxInclusive - minInclusive) * t;
        return minInclusive <= maxInclusive
            ? Mathf.Clamp(result, minInclusive, maxInclusive)
            : Mathf.Clamp(result, maxInclusive, minInclusive);
    }

    /// <summary>A point inside the circle of radius 1 (edge included), uniformly over its area.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside the ball of radius 1 (surface included), uniformly over its volume.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the sphere of radius 1, uniformly over its surface.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = insideUnitSphere;
                float sqrLength = p.LengthSquared();
                if (sqrLength > 1e-4f) return p / MathF.Sqrt(sqrLength);
            }
        }
    }

    private float Signed() => value * 2f - 1f;

    /// <summary>Uniform draw in [0, bound) without modulo bias (bound ≥ 1).</summary>
    private uint Below(uint bound)
    {
        ulong product = (ulong)NextUInt() * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }
}
