using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>The adventure host of the world scenes' tests: the script calls it records, a UI camera and a start-up flag set by the test.</summary>
internal sealed class RecordingHost : IAdventureHost
{
    public bool Ready;
    public readonly List<(string Function, object?[] Args)> Calls = new();


    public bool IsClickInCountDown() => false;

    public void RestartClickCountDown() { }

    public void CallLua(string module, string function, params object?[] args)
    {
        Calls.Add((module + "." + function, args));
    }

    public void ClearSwitchCameras() { }

    public void AddSwitchCamera(Camera camera) { }

    public void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished) { }

    public void SetSwitchScreenParam(int depthBits, int captureHeight) { }

    public void SetSwitchScreenBlackBGShow(bool show) { }

    public void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName) { }

    public void ReleaseSwitchScreen() { }

    public Behaviour? RoutineHost => null;

    public bool IsGameReady => Ready;
}
