using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>What the map, challenge and isle scenes need of the shell: the shared click debounce, the game manager's
/// object as the host of their step-wise walks, its start-up flag, the script functions by name and the UI camera.</summary>
public interface IWorldSceneShell
{
    /// <summary>True while the shared click debounce counts down since the last click.</summary>
    bool IsClickInCountDown();

    /// <summary>Restarts the shared click debounce.</summary>
    void SetClickNow();

    /// <summary>The game manager's behaviour, on which walks run as step-wise tasks; none before it exists.</summary>
    Behaviour? RoutineHost { get; }

    /// <summary>Whether the game manager has finished its start-up.</summary>
    bool IsGameReady { get; }

    /// <summary>Calls the script function module.function with the arguments; nothing without a Lua side.</summary>
    object?[]? CallScript(string module, string function, params object?[] args);

    /// <summary>The camera that draws the UI canvas, or none.</summary>
    Camera? UICamera { get; }
}
