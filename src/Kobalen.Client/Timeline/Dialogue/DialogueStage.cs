using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// A configured dialogue stage: its numbered steps, made from the configuration row, and the current one. Loading
/// enters step 1 at once; moving past the last step, or to a missing one, closes the stage.
/// </summary>
public class DialogueStage
{
    private int _curStepNum;

    /// <summary>Loads the stage's steps from its configuration row and enters step 1.</summary>
    internal void Load(int stageId)
    {
        StepMap.Clear();
        Info = DialogueMgr.LoadDialogueCofig(stageId);
        if (Info?.DStepInfoObjList is not { } list)
        {
            Debug.LogError($"LoadDialogueCofig Error, _iIndex : {stageId}");
            return;
        }
        foreach (var entry in list)
        {
            int index = Convert.ToInt32(entry, System.Globalization.CultureInfo.InvariantCulture);
            var info = new DStepInfo { stage_id = Info.StageID, step_index = index, step_id = index % 100 };
            if (!StepMap.TryGetValue(info.step_id, out var step)) StepMap[info.step_id] = step = new DialogueStep(this);
            step.AddInfo(info);
        }
        OnEnter();
    }

    public DStageInfo? Info { get; private set; }

    public Dictionary<int, DialogueStep> StepMap { get; } = new();

    /// <summary>The current step's number; 0 before the first and after the stage has ended.</summary>
    public int CurStepNum => _curStepNum;

    public DialogueStep? CurStep { get; private set; }

    public static T? object2T<T>(object? value) => value is not null && value.GetType() == typeof(T) ? (T)value : default;

    public virtual void OnEnter()
    {
        _curStepNum = 1;
        if (StepMap.TryGetValue(1, out var first))
        {
            CurStep = first;
            first.OnEnter();
        }
        else
        {
            OnExit(0, true);
        }
    }

    /// <summary>Ends the current step, empties the stage, and plays <paramref name="nextStage"/> or closes the dialogue.</summary>
    public virtual void OnExit(int nextStage, bool callEnd)
    {
        var step = CurStep;
        CurStep = null;
        step?.OnExit(-1, callEnd);
        _curStepNum = 0;
        StepMap.Clear();
        var manager = DialogueMgr.GetInst();
        if (nextStage != 0)
        {
            manager.PlayStage(nextStage);
        }
        else
        {
            manager.Forget(this);
            DialogueScripts.Call(DialogueScripts.OnCloseUICallBack);
        }
    }

    /// <summary>Checks the event's range; events are fired on the actions.</summary>
    public virtual void DialogueFireEvent(int eventType, int parameter)
    {
        if (eventType < (int)DialogueMgr.eEventType.ET_GO_NEXT_STEP || eventType > (int)DialogueMgr.eEventType.ET_NUM)
            Debug.LogError("[Dialogue]Stage event out of range!");
    }

    /// <summary>Moves to step <paramref name="step"/> (the next one for 0), or closes the stage when there is none.</summary>
    internal void GoNextStep(int step)
    {
        if (_curStepNum == 0)
        {
            OnExit(0, true);
            return;
        }
        _curStepNum = step != 0 ? step : _curStepNum + 1;
        if (StepMap.TryGetValue(_curStepNum, out var target))
        {
            var previous = CurStep;
            previous?.OnExit(-1, true);
            CurStep = target;
            target.OnEnter();
        }
        else
        {
            CurStep = null;
            OnExit(0, true);
        }
    }

    /// <summary>The number of actions of the current step; 0 when that step does not exist.</summary>
    internal int CurStepActionCount() => StepMap.TryGetValue(_curStepNum, out var step) ? step.ActionCount : 0;
}
