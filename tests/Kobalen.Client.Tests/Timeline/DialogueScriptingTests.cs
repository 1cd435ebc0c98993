/*
 * Drives dialogue actions and the scene scheduler through a Lua state, to check the argument forms
 * and delays that scripts can use. The constructor starts stage 7, whose start callback puts the
 * first action into StageScripts; a test hands that action to Lua as a global and runs script text
 * on it. StageScripts stands in for the dialogue scripts and records the starts and closes that
 * the tests compare.
 */
using System.Text;
using Kobalen.Client.Tests.Bindings;
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The dialogue action and the scene scheduler as scripts reach them: argument forms and delayed calls.</summary>
public sealed class DialogueScriptingTests : UITest
{
    private readonly LuaTestState _lua = new();
    private readonly StageScripts _scripts = new();

    public DialogueScriptingTests()
    {
        // One stage with one action in each of the steps 1, 2 and 3: the last digits of 10103 give
        // step 3.
        TimelineServices.ConfigBytes = _ => Encoding.UTF8.GetBytes("""{"id": [7], "step_index": [[10101, 10102, 10103]]}""");
        UIHost.Lua = _scripts;
        DialogueMgr.GetInst().Clear();
        // Starts step 1 within the call, so the table and the script host must be in place before
        // it.
        DialogueMgr.GetInst().PlayStage(7);
        _lua.Run("mgr = AppShell.LuaHelper.GetDialogueMgr()");
    }

    public override void Dispose()
    {
        // The manager is reached through a static accessor, so the stage is cleared here, while
        // the Lua state and the base still exist, and does not reach the next test.
        DialogueMgr.GetInst().ClearStage();
        DialogueMgr.GetInst().Clear();
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void An_action_takes_each_of_its_event_forms_from_a_script_and_refuses_other_counts()
    {
        _scripts.Current = _scripts.Started[^1];
        _lua.State["action"] = _scripts.Current;
        Assert.Equal(7L, _lua.Value("action.DStageID"));
        Assert.Equal(1L, _lua.Value("action.DStepID"));
        Assert.Equal(10101L, _lua.Value("action:GetStepInfo().step_index"));
        Assert.Equal(1L, _lua.Value("mgr:GetCurStepActionCount()"));

        _lua.Run("action:DialogueFireEvent(1)");
        Assert.Equal(2, _scripts.Started.Count);
        // Moving on started a new action, so the script's global must be pointed at it before the
        // next event.
        _lua.State["action"] = _scripts.Started[^1];
        _lua.Run("action:DialogueFireEvent(1, 3)");
        Assert.Equal(3, _scripts.Started.Count);
        Assert.Equal(10103, _scripts.Started[^1].GetStepInfo()!.step_index);

        _lua.State["action"] = _scripts.Started[^1];
        // With three arguments the first is the delay: nothing has closed after two frames, and
        // one close has come after four.
        _lua.Run("action:DialogueFireEvent(0.25, 2, 0)");
        Loop.RunFrames(2);
        Assert.Equal(0, _scripts.Closes);
        Loop.RunFrames(2);
        Assert.Equal(1, _scripts.Closes);

        Assert.Contains("invalid arguments to method: DialogueAction.DialogueFireEvent", _lua.Error("action:DialogueFireEvent(1, 2, 3, 4)"));
    }

    [Fact]
    public void A_delayed_script_call_of_an_action_comes_after_its_delay()
    {
        _lua.State["action"] = _scripts.Started[^1];
        _lua.Run("called = false action:DelayCallLuaFunction(0.25, function() called = true end)");
        Loop.RunFrames(2);
        Assert.Equal(false, _lua.Value("called"));
        Loop.RunFrames(2);
        Assert.Equal(true, _lua.Value("called"));
    }

    [Fact]
    public void The_scheduler_clears_everything_or_one_group_from_a_script()
    {
        var host = new Kobalen.Engine.GameObject("Scheduler").AddComponent<SceneSchedulerNative>();
        try
        {
            _lua.Run("SceneSchedulerNative.AddScene(3, 'Nowhere') SceneSchedulerNative.ClearScene(3) SceneSchedulerNative.ClearScene()");
            Assert.Equal(SceneSchedulerCore.TEMP_SCENE_NAME, Kobalen.Engine.SceneManager.GetActiveScene().name);
            // The Lua number arrives as a boxed double and must be unboxed as one before it is
            // narrowed to float.
            Assert.Equal(1f, (float)(double)_lua.Value("SceneSchedulerNative.GetLoadProgress()")!);
        }
        finally
        {
            // Runs after a failed check too, so the scheduler object does not outlive the test.
            Kobalen.Engine.EngineObject.DestroyImmediate(host.gameObject);
        }
    }

    private sealed class StageScripts : IUILuaHost
    {
        public List<DialogueAction> Started { get; } = new();
        public DialogueAction? Current { get; set; }
        public int Closes { get; private set; }

        public void DoString(string chunk) { }

        /// <summary>
        /// Callbacks other than these two are ignored, and the caller gets no result.
        /// </summary>
        public object?[]? CallMethod(string module, string function, params object?[] args)
        {
            if (function == "OnStartCallBack") Started.Add((DialogueAction)args[0]!);
            if (function == "OnCloseUICallBack") Closes++;
            return null;
        }
    }
}
