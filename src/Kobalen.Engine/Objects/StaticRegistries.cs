namespace Kobalen.Engine;

/// <summary>
/// The one way process-wide registries and settings go back to their start: each registers its reset here, from its
/// static constructor, and every new <see cref="EngineLoop"/> runs them all after forgetting the objects of the world.
/// A registry that was never touched has nothing to forget and is not registered.
/// </summary>
public static class StaticRegistries
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Adds a reset, run at every new engine loop from then on.</summary>
    public static void Register(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    /// <summary>Runs every registered reset in the order they were registered (resets registered meanwhile wait for the next time).</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
