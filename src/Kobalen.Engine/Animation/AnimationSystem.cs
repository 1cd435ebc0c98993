namespace Kobalen.Engine;

/// <summary>
/// The animation phase of the frame: every switched-on <see cref="Animation"/> and <see cref="Animator"/> advances
/// by the scaled frame time and writes its pose, in the order they were switched on.
/// </summary>
internal static class AnimationSystem
{
    static AnimationSystem() => StaticRegistries.Register(ClearRegistry);

    private static readonly List<Behaviour> s_players = new();
    private static readonly List<Behaviour> s_stepping = new();

    public static void Add(Behaviour player)
    {
        if (!s_players.Contains(player)) s_players.Add(player);
    }

    public static void Remove(Behaviour player) => s_players.Remove(player);

    public static void ClearRegistry() => s_players.Clear();

    /// <summary>Runs the phase; a player that throws is logged and the others go on.</summary>
    public static void Step(float deltaTime)
    {
        s_stepping.Clear();
        s_stepping.AddRange(s_players);
        foreach (var player in s_stepping)
        {
            if (!player.isActiveAndEnabled) continue;
            try
            {
                if (player is Animation animation) animation.Step(deltaTime);
                else if (player is Animator animator) animator.Step(deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_stepping.Clear();
    }
}
