using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// What the adventure level calls in its neighbours: the UI camera, the shared click debounce, the scripts by name,
/// and the cut transition that freezes the level's cameras while the level changes places behind it.
/// </summary>
public interface IAdventureHost
{
    /// <summary>Whether the shared click debounce is still counting down from the last click that ran.</summary>
    bool IsClickInCountDown();

    /// <summary>Starts the shared click debounce anew.</summary>
    void RestartClickCountDown();

    /// <summary>Calls the script function <paramref name="module"/>.<paramref name="function"/>.</summary>
    void CallLua(string module, string function, params object?[] args);

    /// <summary>Empties the transition's list of cameras to capture.</summary>
    void ClearSwitchCameras();

    /// <summary>Adds a camera to the transition's capture list (once).</summary>
    void AddSwitchCamera(Camera camera);

    /// <summary>Captures the listed cameras and plays the cut; <paramref name="onFinished"/> runs at its end.</summary>
    void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished);

    void SetSwitchScreenParam(int depthBits, int captureHeight);

    void SetSwitchScreenBlackBGShow(bool show);

    void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName);

    /// <summary>Releases the transition's objects and templates.</summary>
    void ReleaseSwitchScreen();

    /// <summary>The game manager's behaviour, on which the map and isle walks run as step-wise tasks; none before it exists.</summary>
    Behaviour? RoutineHost { get; }

    /// <summary>Whether the game manager has finished its start-up.</summary>
    bool IsGameReady { get; }
}

/// <summary>The adventure level's neighbours as the client host holds them (see <see cref="App.ClientHost"/>).</summary>
public static class AdventureServices
{
    public static IAdventureHost Host { get => App.ClientHost.Current.Get<IAdventureHost>("AdventureServices.Host"); set => App.ClientHost.Current.Replace("AdventureServices.Host", value); }
}
