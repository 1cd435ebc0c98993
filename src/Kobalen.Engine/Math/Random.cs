using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// The engine's shared random generator (main thread). Seed it with <see cref="InitState"/> for a repeatable run;
/// code that needs its own sequence creates a <see cref="RandomGenerator"/>.
/// </summary>
public static class Random
{
    private static readonly RandomGenerator Shared = new();

    /// <inheritdoc cref="RandomGenerator.InitState"/>
    public static void InitState(int seed) => Shared.InitState(seed);

    /// <inheritdoc cref="RandomGenerator.state"/>
    public static RandomGenerator.State state
    {
        get => Shared.state;
        set => Shared.state = value;
    }

    /// <inheritdoc cref="RandomGenerator.value"/>
    public static float value => Shared.value;

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float minInclusive, float maxInclusive) => Shared.Range(minInclusive, maxInclusive);

    /// <inheritdoc cref="RandomGenerator.insideUnitCircle"/>
    public static Vector2 insideUnitCircle => Shared.insideUnitCircle;

    /// <inheritdoc cref="RandomGenerator.insideUnitSphere"/>
    public static Vector3 insideUnitSphere => Shared.insideUnitSphere;

    /// <inheritdoc cref="RandomGenerator.onUnitSphere"/>
    public static Vector3 onUnitSphere => Shared.onUnitSphere;
}
