using Kobalen.Client.Common;
using Kobalen.Client.Timeline;
using Kobalen.Client.World;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>
/// The world scenes' neighbours: the click debounce, the Lua host, the battle stage's timelines, the scene
/// scheduler, the cut transition and the game manager.
/// </summary>
internal sealed class WorldHost : IWorldHost
{
    public bool IsClickInCountDown() => DelayLuaFun.IsInCountDown();

    public void RestartClickCountDown() => DelayLuaFun.SetNow();

    public void CallLua(string module, string function, params object?[] args) => Util.CallMethod(module, function, args);

    /// <summary>A timeline of a world scene's character, played in the dungeon mode with the model as owner and target.</summary>
    public Action<bool>? PlayTimeline(string name, GameObject model) =>
        Battle.BattleStageEngine.PlayTimeLine(name, model, model, PlayTimeLineMode.DUNGEON_MODE, false, CameraAnimMode.PLAY) is { } timeline ? timeline.Stop : null;

    public bool IsInLoading => SceneSchedulerNative.IsInLoading();

    public void ClearSwitchCameras() => UI_SwitchScreen_Update.Instance.ClearCamera();

    public void AddSwitchCamera(Camera camera) => UI_SwitchScreen_Update.Instance.AddCamera(camera);

    public void DoSwitchScreen(float startDelay, float extraTime, bool autoCloseBlackBackground, Action? onFinished) =>
        UI_SwitchScreen_Update.Instance.DoCaptureAndPlay(startDelay, extraTime, autoCloseBlackBackground, onFinished);

    public void SetSwitchScreenParam(int depthBits, int captureHeight) => UI_SwitchScreen_Update.Instance.SetSwitchScreenParam(depthBits, captureHeight);

    public void SetSwitchScreenBlackBGShow(bool show) => UI_SwitchScreen_Update.Instance.SetBlackBGShow(show);

    public void SetSwitchScreenPrefabName(string cutTemplateName, string doorTemplateName) =>
        UI_SwitchScreen_Update.SetPrefabName(cutTemplateName, doorTemplateName);

    public void ReleaseSwitchScreen() => UI_SwitchScreen_Update.ReleaseAll();

    public Behaviour? RoutineHost => LuaHelper.GetGameManager();

    public bool IsGameReady => GameManager.initialize;
}
