using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// The engine's shared random generator (main thread). Seed it with <see cref="InitState"/> for a repeatable run;
/// code that needs its own sequence creates a <see cref="RandomGenerator"/>.
/// </summary>
public static class Random
{
    private static readonly RandomGenerator s_shared = new();

    /// <inheritdoc cref="RandomGenerator.InitState"/>
    public static void InitState(int seed) => s_shared.InitState(seed);

    /// <inheritdoc cref="RandomGenerator.state"/>
    public static RandomGenerator.State state
    {
        get => s_shared.state;
        set => s_shared.state = value;
    }

    /// <inheritdoc cref="RandomGenerator.value"/>
    public static float value => s_shared.value;

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => s_shared.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive) => s_shared.Range(minInclusive, maxInclusive);

    /// <inheritdoc cref="RandomGenerator.insideUnitCircle"/>
    public static Vector2 insideUnitCircle => s_shared.insideUnitCircle;

    /// <inheritdoc cref="RandomGenerator.insideUnitSphere"/>
    public static Vector3 insideUnitSphere => s_shared.insideUnitSphere;

    /// <inheritdoc cref="RandomGenerator.onUnitSphere"/>
    public static Vector3 onUnitSphere => s_shared.onUnitSphere;
}
