using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>
/// The world host of the world scenes' tests: it records the script calls and the transition's cameras, plays
/// timelines through <see cref="Timelines"/> and answers the loading and start-up flags the test sets.
/// </summary>
internal sealed class RecordingHost : IWorldHost
{
    public bool Ready;
    public bool Loading;
    public readonly List<(string Function, object?[] Args)> Calls = new();
    public readonly List<Camera> SwitchCameras = new();
    public Func<string, GameObject, Action<bool>?> Timelines = (_, _) => null;

    /// <summary>The global events the scripts were sent, by name, in order.</summary>
    public List<string> GlobalEvents => Calls.Where(c => c.Function == "EventManager.OnGlobalEvent").Select(c => (string)c.Args[0]!).ToList();

    public bool IsClickInCountDown() => false;

    public void RestartClickCountDown() { }

    public void CallLua(string module, string function, params object?[] args) => Calls.Add((module + "." + function, args));

    public Action<bool>? PlayTimeline(string name, GameObject model) => Timelines(name, model);

    public bool IsInLoading => Loading;

    public void ClearSwitchCameras() => SwitchCameras.Clear();

    public void AddSwitchCamera(Camera camera) => SwitchCameras.Add(camera);

    public void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished) { }

    public void SetSwitchScreenParam(int depthBits, int captureHeight) { }

    public void SetSwitchScreenBlackBGShow(bool show) { }

    public void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName) { }

    public void ReleaseSwitchScreen() { }

    public Behaviour? RoutineHost => null;

    public bool IsGameReady => Ready;
}
