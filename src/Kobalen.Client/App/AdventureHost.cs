/*
 * Passes the adventure level's requests straight on to the client's static helpers and the shared
 * cut-transition object, so the level needs to know only IAdventureHost. It keeps no state of its
 * own: the click countdown, the cameras and the cut settings live behind the classes it calls, so
 * two instances would act on the same ones.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Timeline;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The adventure level's neighbours: the UI root's camera, the click debounce, the Lua host and the cut transition.</summary>
internal sealed class AdventureHost : IAdventureHost
{
    public bool IsClickInCountDown() => DelayLuaFun.IsInCountDown();

    public void RestartClickCountDown() => DelayLuaFun.SetNow();

    public void CallLua(string module, string function, params object?[] args) => Util.CallMethod(module, function, args);

    public void ClearSwitchCameras() => UI_SwitchScreen_Update.Instance.ClearCamera();

    public void AddSwitchCamera(Camera camera) => UI_SwitchScreen_Update.Instance.AddCamera(camera);

    public void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished) =>
        UI_SwitchScreen_Update.Instance.DoCaptureAndPlay(startDelay, extraTime, autoCloseBlackBackground, onFinished);

    public void SetSwitchScreenParam(int depthBits, int captureHeight) => UI_SwitchScreen_Update.Instance.SetSwitchScreenParam(depthBits, captureHeight);

    public void SetSwitchScreenBlackBGShow(bool show) => UI_SwitchScreen_Update.Instance.SetBlackBGShow(show);

    /// <summary>
    /// Static on the transition class, like ReleaseAll, so neither call goes through Instance.
    /// </summary>
    public void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName) =>
        UI_SwitchScreen_Update.SetPrefabName(cutTemplateName, doorTemplateName);

    public void ReleaseSwitchScreen() => UI_SwitchScreen_Update.ReleaseAll();

    /// <summary>
    /// May be null, so a caller has to check it before starting a routine on it.
    /// </summary>
    public Behaviour? RoutineHost => LuaHelper.GetGameManager();

    public bool IsGameReady => GameManager.initialize;
}
