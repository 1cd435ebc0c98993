using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The dialogue manager, on the kept object "_DialogueMgr": plays configured dialogue stages (at most one at a
/// time) from the table "normal/DialogueBase", whose rows give each stage's actions by step index.
/// </summary>
public sealed class DialogueMgr : Behaviour
{
    public const string ObjectName = "_DialogueMgr";
    public const string ConfigName = "normal/DialogueBase";

    /// <summary>What a dialogue action's event asks for.</summary>
    public enum eEventType
    {
        ET_DESTROY = 0,
        ET_GO_NEXT_STEP = 1,
        ET_CLOSE_STAGE = 2,
        ET_GO_NEXT_STAGE = 3,
        ET_NUM = 4,
    }

    private static DialogueMgr? s_instance;
    private static ConfigTable? s_table;

    private DialogueStage? _current;

    public static DialogueMgr GetInst()
    {
        if (s_instance) return s_instance!;
        return s_instance = MyComponentCtrl.Attach<DialogueMgr>(ObjectName, true, null, false, true);
    }

    /// <summary>The current stage's id; 0 while none is current.</summary>
    public int StageId => _current?.Info?.StageID ?? 0;

    /// <summary>The current stage, or none.</summary>
    public DialogueStage? CurrentStage => _current;

    /// <summary>Ends a current stage, then makes a stage of that id current and enters its first step; 0 does nothing.</summary>
    public void PlayStage(int stageId)
    {
        if (stageId == 0) return;
        _current?.OnExit(0, true);
        var stage = new DialogueStage();
        _current = stage;
        stage.Load(stageId);
        // A stage that closed while loading stays current, unless it handed over to another.
        _current ??= stage;
    }

    public void OnReset() => EndStage(true);

    public void EndStage(bool callEnd)
    {
        var stage = _current;
        stage?.OnExit(0, callEnd);
        _current = null;
    }

    public void EndStep() => OnReset();

    /// <summary>Forgets the current stage without ending it.</summary>
    public void ClearStage() => _current = null;

    /// <summary>Drops the loaded table; the next stage reads it again.</summary>
    public void Clear() => s_table = null;

    public void FireEvent(int eventType, int parameter) => _current?.DialogueFireEvent(eventType, parameter);

    /// <summary>The number of actions of the current step: −1 without a stage, 0 when the stage is on no step.</summary>
    public int GetCurStepActionCount() => _current?.CurStepActionCount() ?? -1;

    internal void Forget(DialogueStage stage)
    {
        if (ReferenceEquals(_current, stage)) _current = null;
    }

    /// <summary>The stage's row of the table, or none (missing table or row, or a row that cannot be read: logged).</summary>
    public static DStageInfo? LoadDialogueCofig(int stageId)
    {
        if (s_table is null && TimelineServices.ConfigBytes(ConfigName) is { Length: > 0 } bytes) s_table = JsonManager.Parse2Table(bytes);
        if (s_table?.UseRow(stageId) is not { } row) return null;
        try
        {
            return new DStageInfo { StageID = row.GetInt(ConfigTable.IdKey), DStepInfoObjList = row.GetList("step_index") };
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Debug.LogException(e);
            return null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
