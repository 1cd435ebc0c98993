using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// What the world scenes call in their neighbours: the shared click debounce, the scripts by name, the timelines that
/// go with a walking character, the scene loading, the cut transition that freezes the adventure level's cameras
/// while it changes places behind it, and the game manager's start-up.
/// </summary>
public interface IWorldHost
{
    /// <summary>Whether the shared click debounce is still counting down from the last click that ran.</summary>
    bool IsClickInCountDown();

    /// <summary>Starts the shared click debounce anew.</summary>
    void RestartClickCountDown();

    /// <summary>Calls the script function <paramref name="module"/>.<paramref name="function"/>.</summary>
    void CallLua(string module, string function, params object?[] args);

    /// <summary>
    /// Starts the timeline template of that name on a model (its owner and target) and returns its stop, which
    /// takes whether to stop at once; none when no timeline was started.
    /// </summary>
    Action<bool>? PlayTimeline(string name, GameObject model);

    /// <summary>Whether the scene scheduler is loading a scene now.</summary>
    bool IsInLoading { get; }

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

/// <summary>The world scenes' neighbours as the client host holds them (see <see cref="App.ClientHost"/>).</summary>
public static class WorldServices
{
    public static IWorldHost Host { get => App.ClientHost.Current.Get<IWorldHost>("WorldServices.Host"); set => App.ClientHost.Current.Replace("WorldServices.Host", value); }

    /// <summary>Raises a global event of the scripts by name, with its arguments.</summary>
    public static void RaiseGlobalEvent(string name, params object?[] args) => Host.CallLua("EventManager", "OnGlobalEvent", [name, .. args]);

    /// <summary>
    /// Whether the recognizer's touch began over UI that counts: over a UI object outside the modules listed as not
    /// counting (<see cref="Gestures.AddExcludedUIModule"/>).
    /// </summary>
    public static bool IsOverUI(GestureRecognizer recognizer) => recognizer.startedOverUI && recognizer.uiObject is not null;
}
