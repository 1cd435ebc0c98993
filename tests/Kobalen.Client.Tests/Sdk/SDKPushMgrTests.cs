/*
 * Tests SDKPushMgr, the component that picks a row of a channel table by package name, registers
 * with the Java push agent and forwards notification requests to it. The first class feeds it a
 * generated table, adds it to a GameManager object and inspects the recorded Java calls, the
 * captured log and the push log file. The second class starts the whole shell and follows a push
 * token from a Java message into a Lua function. The agent class name and the table source are
 * statics, so they must be set before the component's set up runs.
 */
using System.Text;
using System.Text.RegularExpressions;
using Kobalen.Client.App;
using Kobalen.Client.Sdk;
using Kobalen.Client.Tests.App;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Sdk;

[Collection(GlobalStateCollection.Name)]
public sealed class SDKPushMgrTests : IDisposable
{
    private readonly SdkTestBed _bed = new();

    /// <summary>
    /// Both settings are static and some tests replace them, so they are set again here for each
    /// new test instance.
    /// </summary>
    public SDKPushMgrTests()
    {
        SDKPushMgr.pushJavaClassName = DesktopJavaSide.PushAgentClassName;
        UseTable(("com.kobalen.client", "123.9"));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds the table as JSON with one array per column, where position i across the arrays forms
    /// row i. Ids, keys and channels are numbered from 1, so the second row gets key2, ch2 and
    /// chkey2, which lets a test tell which row was picked. Names and app ids are inserted without
    /// escaping, so they must not contain quotes or backslashes.
    /// </summary>
    private static void UseTable(params (string Package, string AppId)[] rows)
    {
        var json = new StringBuilder("{\"id\":[");
        json.Append(string.Join(",", rows.Select((_, i) => i + 1)));
        json.Append("],\"package_name\":[").Append(string.Join(",", rows.Select(r => "\"" + r.Package + "\"")));
        json.Append("],\"zorvo_app_id\":[").Append(string.Join(",", rows.Select(r => "\"" + r.AppId + "\"")));
        json.Append("],\"zorvo_app_key\":[").Append(string.Join(",", rows.Select((_, i) => "\"key" + (i + 1) + "\"")));
        json.Append("],\"zorvo_channel_id\":[").Append(string.Join(",", rows.Select((_, i) => "\"ch" + (i + 1) + "\"")));
        json.Append("],\"zorvo_channel_key\":[").Append(string.Join(",", rows.Select((_, i) => "\"chkey" + (i + 1) + "\"")));
        json.Append("]}");
        var bytes = Encoding.UTF8.GetBytes(json.ToString());
        SDKPushMgr.ChannelTableBytes = () => bytes;
    }

    /// <summary>
    /// Adding the component does not register it; the one frame stepped here does. Tables, class
    /// names and old log files must therefore be in place before this call.
    /// </summary>
    private SDKPushMgr AddManager()
    {
        var root = new GameObject("GameManager");
        var push = root.AddComponent<SDKPushMgr>();
        _bed.Frames();
        return push;
    }

    /// <summary>
    /// Filtered afresh on each read, so it includes calls made since the last look and leaves out
    /// those to other Java classes.
    /// </summary>
    private List<JavaCall> PushCalls => _bed.Java.Calls.Where(c => c.Target == DesktopJavaSide.PushAgentClassName).ToList();

    /// <summary>
    /// The matching row is second, so key2 shows that the lookup went past com.other. Truncation
    /// differs from rounding down for negatives: -5.5 gives -5, not -6. An empty app id registers
    /// as 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("123.9", 123L)]
    [InlineData("-5.5", -5L)]
    [InlineData("100001", 100001L)]
    [InlineData("", 0L)]
    public void The_set_up_registers_with_the_app_id_truncated_toward_zero(string appId, long expected)
    {
        UseTable(("com.other", "1"), ("com.kobalen.client", appId));
        AddManager();
        var setup = Assert.Single(PushCalls);
        Assert.Equal("VaskPushSetup", setup.Method);
        Assert.Equal(new object[] { expected, "key2", "ch2", "chkey2" }, setup.Args);
        // The boxed type is checked as well as the value, because a Java method signature tells
        // long from int.
        Assert.IsType<long>(setup.Args[0]);
    }

    [Fact]
    public void Of_two_rows_for_the_package_the_first_is_used()
    {
        UseTable(("com.kobalen.client", "7"), ("com.kobalen.client", "8"));
        AddManager();
        Assert.Equal(7L, PushCalls.Single().Args[0]);
    }

    [Fact]
    public void A_package_name_that_differs_in_case_matches_no_row_and_push_becomes_unavailable()
    {
        UseTable(("COM.KOBALEN.CLIENT", "7"));
        var push = AddManager();
        Assert.True(push.PushUnavailable);
        Assert.Contains(SDKPushMgr.NoConfigMessage, _bed.Logs.Texts);
        // After the failed lookup a request is dropped quietly: no Java call and no message about
        // a missing agent.
        push.CancelNotify(3);
        Assert.Empty(PushCalls);
        Assert.DoesNotContain(SDKPushMgr.NoAgentMessage, _bed.Logs.Texts);
    }

    [Fact]
    public void A_non_numeric_app_id_marks_push_unavailable_and_logs()
    {
        // The bed fails the test on dispose for an undeclared error, so the expected one is
        // announced before the set up runs.
        _bed.ExpectError("zorvo push not register,zorvo_app_id is not a number");
        UseTable(("com.kobalen.client", "abc"));
        var push = AddManager();
        Assert.True(push.PushUnavailable);
        Assert.Contains(_bed.Logs.Errors, e => e.Contains("zorvo_app_id is not a number"));
        push.ShowNotifyDelay(1, 60, 8, 22, "T", "C");
        Assert.Empty(PushCalls);
        // The push log records the request even though nothing reached the agent.
        Assert.Contains("++Add one:uid:1", File.ReadAllText(SDKPushMgr.LogPath));
    }

    [Fact]
    public void Requests_reach_the_agent_with_their_java_types_and_the_log_lists_added_and_removed_notifications()
    {
        var push = AddManager();
        push.ShowNotifyDelay(1, 60, 8, 22, "T", "C");
        push.ShowNotifyWhenRepeat(5, "R", 10, 20);
        push.ShowNotifyWhenRepeat(6, "R", 10, 20);
        push.CancelNotify(1);
        push.TogglePushSets(2, true);
        push.ToggleOnBootUpAuto();
        Assert.Equal(
            ["VaskPushSetup", "ShowNotifyDelay", "ShowNotifyWhenRepeat", "ShowNotifyWhenRepeat", "CancelNotify", "TogglePushSets", "ToggleOnBootUpAuto"],
            PushCalls.Select(c => c.Method));
        Assert.Equal(new object[] { 1, 60L, 8, 22, "T", "C" }, PushCalls[1].Args);
        // The first argument, 5 or 6, is not passed on, so the two repeat requests reach Java with
        // identical arguments.
        Assert.Equal(new object[] { "R", 10L, 20L }, PushCalls[2].Args);
        Assert.Equal(PushCalls[2].Args, PushCalls[3].Args);
        Assert.Equal(new object[] { 2, true }, PushCalls[5].Args);

        var lines = File.ReadAllText(SDKPushMgr.LogPath).Split('\n');
        // Seven Java calls leave just two log lines, one for the delayed notification and one for
        // the cancel. The third element is the empty text after the final line break.
        Assert.Equal(3, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d : ,\+\+Add one:uid:1,second:60,accept_from:8, accept_to22, title:T, content:C$"), lines[0]);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d : ,--Remove one:uid:1$"), lines[1]);
        Assert.Equal("", lines[2]);
    }

    [Fact]
    public void The_push_log_of_the_previous_run_is_deleted_at_start_and_disabled_logging_writes_nothing()
    {
        File.WriteAllText(SDKPushMgr.LogPath, "old line\n");
        var push = AddManager();
        Assert.False(File.Exists(SDKPushMgr.LogPath));
        // The flag is inverted: true turns the push log off, false turns it on again.
        push.DisableDebug(true);
        push.CancelNotify(1);
        Assert.False(File.Exists(SDKPushMgr.LogPath));
        push.DisableDebug(false);
        push.CancelNotify(2);
        Assert.Contains("--Remove one:uid:2", File.ReadAllText(SDKPushMgr.LogPath));
    }

    [Fact]
    public void Without_a_push_class_every_request_logs_no_activity_then_no_agent()
    {
        SDKPushMgr.pushJavaClassName = string.Empty;
        var push = AddManager();
        push.TogglePushSets(1, false);
        Assert.Empty(PushCalls);
        var texts = _bed.Logs.Texts.Where(t => t.StartsWith("zorvo")).ToList();
        // The pair of messages appears twice, once from the set up in AddManager and once from the
        // request.
        Assert.Equal([SDKPushMgr.NoActivityMessage, SDKPushMgr.NoAgentMessage, SDKPushMgr.NoActivityMessage, SDKPushMgr.NoAgentMessage], texts);
    }

    [Fact]
    public void A_request_before_the_start_runs_the_set_up_first()
    {
        // AddManager is avoided because its frame would run the set up before the request. The
        // later frame must not register again, so the count stays at two.
        var push = new GameObject("GameManager").AddComponent<SDKPushMgr>();
        push.CancelNotify(4);
        Assert.Equal(["VaskPushSetup", "CancelNotify"], PushCalls.Select(c => c.Method));
        _bed.Frames();
        Assert.Equal(2, PushCalls.Count);
    }
}

/// <summary>The push token reaching the scripts of the running shell.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SDKPushTokenTests : IDisposable
{
    private readonly ShellTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_token_reaches_MessagePush_RequestSubmitTokenAndPhone_with_the_table_the_token_and_1()
    {
        var root = _bed.StartShell();
        AppFacade.Instance.GetManager<GameManager>("GameManager")!.Init();
        _bed.Bundles.RunUntil(() => GameManager.initialize);
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        state.DoString("MessagePush = {} function MessagePush:RequestSubmitTokenAndPhone(token, n) got = {self == MessagePush, token, n, math.type(n)} end");
        var push = root.GetComponent<SDKPushMgr>()!;
        Assert.Same(push, LuaHelper.GetPushManager());

        JavaMessages.Send("GameManager", "CallbackZorvo_SUC", "token-7");
        // The message is queued by Send and reaches the component only when the loop steps.
        _bed.Loop.Step();
        var got = state.DoString("return got[1], got[2], got[3], got[4]");
        Assert.Equal(new object?[] { true, "token-7", 1L, "integer" }, got);
        // The token must not show up in the log.
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("token-7"));
    }
}
