/*
 * Pins down the order in which the dialogue manager ends, starts and closes the actions of a
 * stage. Each test plays a stage from Table, fires events on the live actions found by Action, and
 * compares the script calls drained by Take with the expected sequence. DialogueScriptHost
 * receives those calls in place of the real scripts and keeps the started actions, which Action
 * searches. Most events take effect inside the firing call, so frames are stepped only for delays
 * and for the removal of destroyed objects.
 */
using System.Text;
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;
using E = Kobalen.Client.Timeline.DialogueMgr.eEventType;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>Dialogue stages: their steps and actions, the events fired on the actions, and the calls into the dialogue scripts.</summary>
public sealed class DialogueStageTests : UITest
{
    /// <summary>
    /// Each id pairs with the step_index row at the same position. The last digits of an index give
    /// its step and the leading ones tell apart the actions of a step: stage 1001 has 10101 in step
    /// 1, then 10102 and 20102 together in step 2. Stage 1003 has no step 1, and stage 1004 jumps
    /// from step 2 to step 5.
    /// </summary>
    private const string Table = """
        {"id": [1001, 1002, 1003, 1004],
         "step_index": [[10101, 10102, 20102], [30101, 40101], [10102, 20103], [10101, 10102, 10105]]}
        """;

    private readonly DialogueScriptHost _scripts = new();

    /// <summary>
    /// A frame lasts 0.1 seconds, which the delay test counts on.
    /// </summary>
    public DialogueStageTests() : base(frameTime: 0.1)
    {
        TimelineServices.ConfigBytes = name => name == DialogueMgr.ConfigName ? Encoding.UTF8.GetBytes(Table) : null;
        UIHost.Lua = _scripts;
        // The manager is reached through a static accessor, so anything an earlier test left in it
        // is cleared first.
        Manager.Clear();
    }

    public override void Dispose()
    {
        Manager.ClearStage();
        Manager.Clear();
        base.Dispose();
    }

    private static DialogueMgr Manager => DialogueMgr.GetInst();

    private static DialogueAction[] Actions() => EngineObject.FindObjectsOfType<DialogueAction>();

    /// <summary>
    /// Finds the newest live action with this index. Started keeps released actions as well, and
    /// these test as false, so a restarted step yields its new action; with no live match, Last
    /// throws.
    /// </summary>
    private DialogueAction Action(int stepIndex) => _scripts.Started.Last(a => a && a.GetStepInfo()!.step_index == stepIndex);

    [Fact]
    public void Playing_a_stage_starts_step_one_and_moving_on_ends_each_step_before_the_next_starts()
    {
        Manager.PlayStage(1001);

        Assert.Equal(["start 10101"], _scripts.Take());
        Assert.Equal(1001, Manager.StageId);
        Assert.Equal(1, Manager.GetCurStepActionCount());
        var first = Action(10101);
        Assert.Equal("GL_DialogueCtrl", first.name);
        Assert.Equal("GL_DialogueCtrl", first.LuaScriptName);
        Assert.Equal(DialogueStep.ActionRootName, first.transform.parent!.name);
        Assert.Equal((1001, 1), (first.DStageID, first.DStepID));

        // Without a second argument the event moves to the following step, as it does with 0.
        first.DialogueFireEvent((int)E.ET_GO_NEXT_STEP);
        Assert.Equal(["end 1001 10101", "start 10102", "start 20102"], _scripts.Take());
        Assert.Equal(2, Manager.GetCurStepActionCount());
        // The action already counts as destroyed here, before another frame has run.
        Assert.False(first);

        // Past the last step: the dialogue closes first, then the last step's actions end.
        Action(20102).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        Assert.Equal(["close", "end 1001 10102", "end 1001 20102"], _scripts.Take());
        Assert.Equal(-1, Manager.GetCurStepActionCount());
        Loop.Step();
        Assert.Empty(Actions());
    }

    /// <summary>
    /// Leaving from the last step closes the dialogue before its actions end. Stage 1002 then
    /// starts both actions of its step 1, while 0 starts nothing and brings a second close.
    /// </summary>
    [Theory]
    [InlineData(1002, new[] { "close", "end 1001 10102", "end 1001 20102", "start 30101", "start 40101" })]
    [InlineData(0, new[] { "close", "end 1001 10102", "end 1001 20102", "close" })]
    public void Going_to_the_next_stage_from_the_last_step_closes_ends_and_starts_the_next(int next, string[] expected)
    {
        Manager.PlayStage(1001);
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        _scripts.Take();

        Action(10102).DialogueFireEvent((int)E.ET_GO_NEXT_STAGE, next);

        Assert.Equal(expected, _scripts.Take());
        Assert.Equal(next, Manager.StageId);
    }

    [Fact]
    public void Going_to_the_next_stage_from_an_earlier_step_passes_through_the_next_step()
    {
        Manager.PlayStage(1001);
        _scripts.Take();
        // Step 2 is started and ended on the way, and here the ends come before the close, the
        // reverse of leaving from the last step.
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STAGE, 1002);
        Assert.Equal(["end 1001 10101", "start 10102", "start 20102", "end 1001 10102", "end 1001 20102", "close", "start 30101", "start 40101"],
            _scripts.Take());
    }

    [Fact]
    public void Closing_the_stage_ends_the_actions_and_then_closes_the_dialogue()
    {
        Manager.PlayStage(1001);
        _scripts.Take();
        Action(10101).DialogueFireEvent((int)E.ET_CLOSE_STAGE, 0);
        Assert.Equal(["end 1001 10101", "close"], _scripts.Take());
        Assert.Equal(-1, Manager.GetCurStepActionCount());
    }

    [Fact]
    public void Destroying_the_actions_one_by_one_moves_on_when_the_last_goes_without_ending_them()
    {
        Manager.PlayStage(1001);
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        _scripts.Take();
        // A destroyed action gets no end call; it only lowers the count from 2 to 1, and the step
        // holds until the last one goes.
        Action(10102).DialogueFireEvent((int)E.ET_DESTROY);
        Assert.Empty(_scripts.Take());
        Assert.Equal(1, Manager.GetCurStepActionCount());
        Action(20102).DialogueFireEvent((int)E.ET_DESTROY);
        Assert.Equal(["close"], _scripts.Take());
    }

    [Fact]
    public void A_stage_without_a_first_step_closes_inside_PlayStage_and_stays_current_on_no_step()
    {
        // The row holds only 10102 and 20103, so there is nothing to start in step 1.
        Manager.PlayStage(1003);
        Assert.Equal(["close"], _scripts.Take());
        Assert.Equal(1003, Manager.StageId);
        // Its step number names no step: no actions.
        Assert.Equal(0, Manager.GetCurStepActionCount());
    }

    [Fact]
    public void Steps_need_not_follow_each_other_but_moving_on_goes_to_the_next_number_only()
    {
        Manager.PlayStage(1004);
        // A positive argument names the target step, so this jumps from step 1 straight to step 5.
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 5);
        Assert.Equal(["start 10101", "end 1004 10101", "start 10105"], _scripts.Take());

        // Playing again while step 5 runs first ends its action and closes the dialogue, which is
        // why the list below opens with those two calls.
        Manager.PlayStage(1004);
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        // From step 2 the next number is 3, which has no actions, so the stage closes although
        // step 5 exists.
        Action(10102).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        Assert.Equal(["end 1004 10105", "close", "start 10101", "end 1004 10101", "start 10102", "close", "end 1004 10102"], _scripts.Take());
    }

    [Fact]
    public void Going_to_the_current_step_restarts_it_and_keeps_the_new_actions()
    {
        Manager.PlayStage(1001);
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        _scripts.Take();
        var old = Action(20102);

        old.DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 2);

        Assert.Equal(["end 1001 10102", "end 1001 20102", "start 10102", "start 20102"], _scripts.Take());
        Assert.Equal(2, Manager.GetCurStepActionCount());
        // Lets a frame pass so that the old actions are gone from the search, which must find just
        // the two new ones.
        Loop.Step();
        Assert.Equal(2, Actions().Length);
        Assert.False(old);
        // The new actions work: moving on closes the stage.
        Action(10102).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        Assert.Equal(["close", "end 1001 10102", "end 1001 20102"], _scripts.Take());
    }

    [Fact]
    public void A_negative_step_is_refused_and_the_step_goes_on()
    {
        Manager.PlayStage(1001);
        _scripts.Take();
        using (ExpectError("[Dialogue]Invalid next step: -2")) Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, -2);
        Assert.Empty(_scripts.Take());
        Assert.Equal(1, Manager.GetCurStepActionCount());
        // The lookup needs a live action, so this also shows that the refused event released
        // nothing.
        Action(10101).DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        Assert.Equal(["end 1001 10101", "start 10102", "start 20102"], _scripts.Take());
    }

    [Fact]
    public void A_delayed_event_fires_on_game_time_and_never_after_its_action_is_released()
    {
        Manager.PlayStage(1001);
        _scripts.Take();
        // At 0.1 seconds a frame, three frames make 0.3, short of the 0.35 delay; two more make
        // 0.5 and pass it.
        Action(10101).DialogueFireEvent(0.35f, (int)E.ET_GO_NEXT_STEP, 0);
        Loop.RunFrames(3);
        Assert.Empty(_scripts.Take());
        Loop.RunFrames(2);
        Assert.Equal(["end 1001 10101", "start 10102", "start 20102"], _scripts.Take());

        // Both actions are destroyed before the 0.3 seconds are up, which closes the dialogue at
        // once. The six frames below cover 0.6 seconds, so a surviving event would show as a
        // further call.
        Action(10102).DialogueFireEvent(0.3f, (int)E.ET_CLOSE_STAGE, 0);
        Action(20102).DialogueFireEvent((int)E.ET_DESTROY);
        Action(10102).DialogueFireEvent((int)E.ET_DESTROY);
        Assert.Equal(["close"], _scripts.Take());
        Loop.RunFrames(6);
        Assert.Empty(_scripts.Take());
    }

    [Fact]
    public void Events_from_inside_the_script_callbacks_are_followed_at_once()
    {
        // The script moves every started action of step 1 on at once.
        _scripts.OnStart = action =>
        {
            // Limited to step 1, since moving on from step 2 as well would close the stage.
            if (action.DStepID == 1) action.DialogueFireEvent((int)E.ET_GO_NEXT_STEP, 0);
        };
        Manager.PlayStage(1001);
        Assert.Equal(["start 10101", "end 1001 10101", "start 10102", "start 20102"], _scripts.Take());
        Assert.Equal(2, Manager.GetCurStepActionCount());
    }

    [Fact]
    public void A_missing_row_and_an_event_out_of_range_are_logged()
    {
        using (ExpectError("LoadDialogueCofig Error, _iIndex : 999")) Manager.PlayStage(999);
        Assert.Empty(_scripts.Take());
        Manager.PlayStage(1001);
        using (ExpectError("[Dialogue]Stage event out of range!")) Manager.FireEvent(7, 0);
        using (ExpectError("[Dialogue]Stage event out of range!")) Manager.FireEvent(0, 0);
        // An event number within the range logs no error, and here it adds no script call either.
        Manager.FireEvent(2, 0);
        // The stage that failed to load stayed current: leaving it closes the dialogue.
        Assert.Equal(["close", "start 10101"], _scripts.Take());
        // A reset during a running step ends the action first and then closes the dialogue.
        Manager.OnReset();
        Assert.Equal(["end 1001 10101", "close"], _scripts.Take());
        Assert.Equal(-1, Manager.GetCurStepActionCount());
        Assert.Equal(DialogueMgr.ObjectName, Manager.name);
    }

    /// <summary>Plays the dialogue script module: records its calls, and may answer a start at once.</summary>
    private sealed class DialogueScriptHost : IUILuaHost
    {
        private readonly List<string> _calls = new();

        public List<DialogueAction> Started { get; } = new();

        public Action<DialogueAction>? OnStart { get; set; }

        public void DoString(string chunk) { }

        public object?[]? CallMethod(string module, string function, params object?[] args)
        {
            // Checks on every call that the manager addresses the one script module these stages
            // use.
            Assert.Equal("GL_DialogueCtrl", module);
            switch (function)
            {
                case "OnStartCallBack":
                    var action = (DialogueAction)args[0]!;
                    Started.Add(action);
                    // Recorded before OnStart runs, because the handler may fire an event whose
                    // own calls must come later in the list.
                    _calls.Add("start " + action.GetStepInfo()!.step_index);
                    OnStart?.Invoke(action);
                    break;
                case "OnEndCallBack":
                    _calls.Add($"end {args[0]} {args[1]}");
                    break;
                case "OnCloseUICallBack":
                    Assert.Empty(args);
                    _calls.Add("close");
                    break;
                default:
                    // An unknown callback fails loudly instead of going missing from the recorded
                    // order.
                    throw new InvalidOperationException(function);
            }
            return null;
        }

        /// <summary>
        /// Copies the calls and empties the list, so each check sees only what happened since the
        /// previous Take.
        /// </summary>
        public List<string> Take()
        {
            var taken = _calls.ToList();
            _calls.Clear();
            return taken;
        }
    }
}
