using Kobalen.Client.Common;
using Kobalen.Engine;
using Kinetic.Tweening;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// One action of a dialogue step, on its own object under "DialogueActionRoot": the script module shows it and
/// answers by firing events on it, at once or after a delay on the action's own timers (scaled game time).
/// </summary>
public sealed class DialogueAction : Behaviour
{
    private readonly TimerMgr _timers = new();
    private DialogueStep? _step;
    private DStepInfo? _info;

    public string LuaScriptName = string.Empty;

    public int DStageID => _step?.m_kStage.Info?.StageID ?? 0;

    public int DStepID => _step is null ? 0 : _info?.step_id ?? 0;

    public int DoNotOperating => _step?.m_kStage.Info?.DoNotOperating ?? 0;

    internal void Init(DialogueStep step, DStepInfo info)
    {
        _step = step;
        _info = info;
    }

    public DStepInfo? GetStepInfo()
    {
        if (_info is null) Debug.LogError("[Dialogue]GetStepInfo: the action has no step info");
        return _info;
    }

    public void DialogueFireEvent(int eventType) => DialogueFireEvent(eventType, 0);

    public void DialogueFireEvent(int eventType, int parameter)
    {
        // A released action has left its step.
        if (this && _step is not null) _step.DialogueFireEvent(this, (DialogueMgr.eEventType)eventType, parameter);
    }

    /// <summary>Fires the event once <paramref name="delay"/> seconds have passed; never when the action is released first.</summary>
    public void DialogueFireEvent(float delay, int eventType, int parameter) =>
        _timers.Wait(delay, () => DialogueFireEvent(eventType, parameter));

    /// <summary>Calls the script function after <paramref name="delay"/> seconds, as a delayed task of the action.</summary>
    public void DelayCallLuaFunction(float delay, LuaFunction? function)
    {
        if (function is null) return;
        PropertyTween.DelayedCall(this, delay, () =>
        {
            if (function.IsValid) function.Call();
        });
    }

    internal void OnStart() => DialogueScripts.Call(DialogueScripts.OnStartCallBack, this);

    internal void OnEnd() => DialogueScripts.Call(DialogueScripts.OnEndCallBack, DStageID, _info?.step_index ?? 0);

    internal void OnRelease()
    {
        _timers.Clear();
        Destroy(gameObject);
    }

    protected override void Update() => _timers.OnUpdate(Time.deltaTime);
}
