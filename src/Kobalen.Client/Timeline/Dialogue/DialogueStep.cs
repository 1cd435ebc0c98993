using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// One numbered step of a dialogue stage: its configured actions, made as objects under "DialogueActionRoot" when
/// the step is entered and ended and released when it exits. Events fired on its actions move the stage on.
/// </summary>
public class DialogueStep
{
    public const string ActionRootName = "DialogueActionRoot";
    public const string m_sLuaActionBaseName = DialogueScripts.Module;

    private static GameObject? s_actionRoot;

    private readonly List<DialogueAction> _actions = new();
    private readonly List<DStepInfo> _infos = new();

    public DialogueStep(DialogueStage stage) => m_kStage = stage;

    public DialogueStage m_kStage { get; }

    public int ActionCount => _actions.Count;

    public IReadOnlyList<DStepInfo> StepInfos => _infos;

    internal void AddInfo(DStepInfo info) => _infos.Add(info);

    /// <summary>Makes the actions when the step has none, then starts every action.</summary>
    public virtual void OnEnter()
    {
        if (_actions.Count == 0)
            foreach (var info in _infos)
                if (CreateAction(info) is { } action) _actions.Add(action);
        foreach (var action in _actions.ToArray())
            if (_actions.Contains(action)) action.OnStart();
    }

    /// <summary>
    /// Leaves the step: with <paramref name="nextStep"/> ≥ 0 the stage moves on first; then the actions the step had
    /// are ended (when <paramref name="callEnd"/>) and released. Actions made meanwhile, by a move back into this
    /// same step, stay.
    /// </summary>
    public virtual void OnExit(int nextStep, bool callEnd)
    {
        if (_actions.Count == 0) return;
        var leaving = _actions.ToArray();
        if (nextStep >= 0) m_kStage.GoNextStep(nextStep);
        foreach (var action in leaving)
        {
            if (!_actions.Contains(action)) continue;
            if (callEnd) action.OnEnd();
            if (!_actions.Remove(action)) continue;
            action.OnRelease();
        }
    }

    public virtual void OnRemoveAll(int nextStep, bool callEnd) => OnExit(nextStep, callEnd);

    /// <summary>Takes the action out and releases it; the last one going moves the stage on.</summary>
    public virtual void OnRemove(DialogueAction action)
    {
        if (!_actions.Remove(action)) Debug.LogError("[Dialogue]Remove failed!");
        action.OnRelease();
        if (_actions.Count == 0) m_kStage.GoNextStep(0);
    }

    public virtual void DialogueFireEvent(DialogueAction action, DialogueMgr.eEventType eventType, int parameter)
    {
        switch (eventType)
        {
            case DialogueMgr.eEventType.ET_DESTROY:
                OnRemove(action);
                break;
            case DialogueMgr.eEventType.ET_GO_NEXT_STEP:
                // A negative step would end the actions and leave the stage on a step nothing can move on from.
                if (parameter < 0)
                {
                    Debug.LogError("[Dialogue]Invalid next step: " + parameter);
                    return;
                }
                OnExit(parameter, true);
                break;
            case DialogueMgr.eEventType.ET_CLOSE_STAGE:
                OnExit(-1, true);
                m_kStage.OnExit(parameter, true);
                break;
            case DialogueMgr.eEventType.ET_GO_NEXT_STAGE:
                OnExit(0, true);
                m_kStage.OnExit(parameter, true);
                break;
        }
    }

    private DialogueAction? CreateAction(DStepInfo info)
    {
        var obj = new GameObject(m_sLuaActionBaseName);
        var action = obj.AddComponent<DialogueAction>();
        if (action is null)
        {
            Debug.LogError("[Dialogue]kCmt == null" + m_sLuaActionBaseName);
            EngineObject.Destroy(obj);
            return null;
        }
        obj.transform.SetParent(ActionRoot().transform, false);
        action.Init(this, info);
        action.LuaScriptName = m_sLuaActionBaseName;
        return action;
    }

    private static GameObject ActionRoot()
    {
        if (s_actionRoot) return s_actionRoot!;
        s_actionRoot = GameObject.Find(ActionRootName);
        if (s_actionRoot) return s_actionRoot!;
        s_actionRoot = new GameObject(ActionRootName);
        EngineObject.DontDestroyOnLoad(s_actionRoot);
        return s_actionRoot;
    }
}
