/*
 * Exercises the Lua side of the client on a started shell: the start-up scripts, path confinement,
 * soft reset, restart, behaviour events, profiling, calls by name and script loading. The
 * constructor starts the shell and fetches the two managers, but no Lua state exists until
 * StartLua calls Init and steps the loop until GameManager.initialize is set. Tests that need
 * running scripts therefore begin with StartLua, while the loader tests read through a LuaLoader
 * of their own. Open panels, the client config, the review flag and the timer callback are static,
 * so the tests that change the last three put them back in a finally block.
 */
using System.Text;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.App;

/// <summary>The Lua side started from the sample content's script bundles, as the client starts it.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LuaHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each one gets its own bed,
    /// shell and managers, and Dispose takes the bed down afterwards.
    /// </summary>
    private readonly ShellTestBed _bed = new();
    private readonly GameManager _manager;
    private readonly LuaManager _lua;

    public LuaHostTests()
    {
        var root = _bed.StartShell();
        _manager = AppFacade.Instance.GetManager<GameManager>("GameManager")!;
        _lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!;
        // The Lua manager sits on the shell's root object, which is also where the tests look for
        // its LuaLooper.
        Assert.Same(root, _lua.gameObject);
    }

    public void Dispose() => _bed.Dispose();

    private void StartLua()
    {
        _manager.Init();
        // The start can take several frames because the script bundles have to load first, so the
        // loop is driven until the flag is set. A start that raises leaves the flag false and this
        // wait would not be met.
        _bed.Bundles.RunUntil(() => GameManager.initialize);
    }

    [Fact]
    public void Init_runs_the_client_constants_the_main_script_and_Main_which_opens_the_first_panel()
    {
        StartLua();
        var state = _lua.State!;
        Assert.Equal(true, state["MODULE_GAMECLIENT"]);
        Assert.Equal(true, state.DoString("return IsMainStarted()")[0]);
        // The start-up scripts set pb's options and load the message catalogue's schemas from the built-in content.
        Assert.Equal(true, state["Protocol.loaded"]);
        // Encoding and decoding through pb shows that the schema is usable. The encoded message
        // takes 6 bytes, one each for the tag and the length and four for HERO, and adding 1 gives
        // the 7, which arrives as a long.
        Assert.Equal(new object?[] { "HERO", 7L },
            state.DoString("local pb = require 'pb' local t = pb.decode('Packet.ScriptCallNtf', pb.encode('Packet.ScriptCallNtf', { buff = 'HERO' })) return t.buff, #pb.encode('Packet.ScriptCallNtf', { buff = 'HERO' }) + 1"));
        // Main only asks for the panel; its template loads over later frames, so it can still be
        // missing when initialize turns true.
        _bed.Bundles.RunUntil(() => PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"));
        _bed.Loop.Step();
        var panel = PanelManager.OpenPanels["UI_Start_Panel"];
        Assert.Equal("UI_Start_Panel", panel.name);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        Assert.Same(Kobalen.Client.UI.UIManager.GUIRoot!.transform, panel.transform.parent);
        // The dotted key reaches a field of a global table, so this checks that the script holds
        // the very object the panel manager registered.
        Assert.Same(panel, state["FirstPanel.panel"]);
        var line = panel.transform.Find("Box/Text_Line")!.GetComponent<Kobalen.Engine.UI.Text>()!;
        Assert.Contains("the Lua side is running", line.text);
        Assert.Equal(state["FirstPanelText"], line.text);
        Assert.True(panel.GetComponent<Kobalen.Engine.UI.Canvas>()!.overrideSorting);
        Assert.NotNull(panel.GetComponent<Kobalen.Engine.UI.GraphicRaycaster>());
        Assert.NotNull(_lua.GetComponent<LuaLooper>()!.State);
    }

    [Fact]
    public void The_client_state_is_confined_to_the_clients_folders()
    {
        _bed.ExpectError("Refused a path outside the client's folders: /etc/hostname");
        StartLua();
        var state = _lua.State!;
        Assert.Equal(true, state.DoString("return os.execute == nil and io.popen == nil and package.loadlib == nil")[0]);
        // The data folder is reachable, a file elsewhere is not.
        var data = Path.Combine(Util.DataPath, "sandbox.txt");
        Directory.CreateDirectory(Util.DataPath);
        Assert.Equal(true, state.DoString($"local f = io.open('{data}', 'w'); f:write('x'); f:close(); return true")[0]);
        Assert.Equal("x", File.ReadAllText(data));
        // The refusal reaches the script as an ordinary failed open, nil as the first result, and
        // not as a raised error.
        Assert.Null(state.DoString("return io.open('/etc/hostname')")[0]);
        Assert.Contains("Refused a path outside the client's folders: /etc/hostname", _bed.Logs.Errors);
    }

    [Fact]
    public void The_soft_reset_waits_for_a_load_the_scripts_start_as_they_clear_and_drops_both_timers_points()
    {
        StartLua();
        _bed.Bundles.RunUntil(() => PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"));
        // Loads left over from the start have to finish here, or the IsLoadingAB check below could
        // be met by one of them instead of the load that Game.Clear starts.
        _bed.Bundles.Settle();
        var module = AssetBundleModule.GetInst()!;
        // The scripts' own clearing asks for a template, after the reset's first wait for loads.
        _lua.State!.DoString("Game = Game or {} function Game.Clear() AppShell.ResourceManager.LoadPrefabAsync('Hero_Actor', function(t) ClearedLoad = t end) end");
        var delivered = new List<(double Frame, bool Scalable)>();
        Kobalen.Client.Common.ScriptTimer.RegisterOnTimeCallback((frame, scalable) => delivered.Add((frame, scalable)));
        try
        {
            // Points far beyond the reset's frames: only its clearing keeps them from coming due.
            ((Kobalen.Client.Common.ScriptTimer)_manager.GetGameModule("NormalScriptTimer")).Register((ulong)_manager.GetLogicFrame() + 60);
            ((Kobalen.Client.Common.ScriptTimer)_manager.GetGameModule("ScalableScriptTimer")).Register((ulong)_manager.GetBattleLogicFrame() + 60);

            // No frame is stepped before the next check, so StartTask has to run the reset at once
            // as far as the scripts' clearing for the load to be seen.
            var task = _manager.StartTask(_manager.Reset());
            Assert.True(module.IsLoadingAB(), "the scripts' clearing started no load");
            // Each pass checks the state before it steps, so the panels must still be registered
            // in every frame that begins with a load running.
            while (module.IsLoadingAB())
            {
                Assert.False(task.IsDone);
                Assert.True(PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"), "the panels were cleared while a load ran");
                _bed.Loop.Step();
            }
            _bed.Bundles.RunUntil(() => task.IsDone);
            Assert.Empty(PanelManager.OpenPanels);

            // Both clocks run on past the points (three fixed steps a logic frame, a step a frame).
            for (var i = 0; i < 60 * 3 + 30; i++) _bed.Loop.Step();
            // The loop makes 210 steps, which is 70 logic frames at three steps each and so past
            // the normal point at 60. An empty list therefore means that the points were dropped,
            // not that they are still waiting.
            Assert.Empty(delivered);
        }
        finally
        {
            // The callback is static and would otherwise go on filling this test's list from later
            // tests.
            Kobalen.Client.Common.ScriptTimer.RegisterOnTimeCallback(null);
        }
    }

    [Fact]
    public void A_second_Init_starts_the_Lua_side_once()
    {
        StartLua();
        var state = _lua.State;
        _manager.Init();
        // Two frames give a wrongly repeated start the time to replace the state before the
        // comparison.
        _bed.Loop.Step();
        _bed.Loop.Step();
        Assert.Same(state, _lua.State);
    }

    [Fact]
    public void After_a_close_a_new_start_drives_the_new_state_with_the_one_looper()
    {
        StartLua();
        var first = _lua.State!;
        // The first panel that Main asked for reaches the first state before it closes, and goes with it, so that
        // the second Main can open it again.
        _bed.Bundles.FinishLoads();
        _lua.Close();
        PanelManager.Clear();
        Assert.True(first.IsClosed);
        _lua.InitStart();
        // GetComponent returns a single looper and would hide a second one, so the count is
        // checked before the looper's state.
        Assert.Single(_lua.GetComponents<LuaLooper>());
        Assert.Same(_lua.State, _lua.GetComponent<LuaLooper>()!.State);
    }

    /// <summary>
    /// Defines a global table named like the test's object, whose functions append to seen in the
    /// order they are called. It has to run before the behaviour is added, because Awake comes
    /// during AddComponent.
    /// </summary>
    private const string RecordingTable = """
        seen = {}
        Shop = {
            Awake = function(go) seen[#seen + 1] = "Awake " .. go.name end,
            Start = function() seen[#seen + 1] = "Start" end,
            OnDestroy = function() seen[#seen + 1] = "OnDestroy" end,
        }
        """;

    /// <summary>
    /// Runs a chunk on every read, so it needs an open state in which RecordingTable has already
    /// run. The entries are joined in call order, for example "Awake Shop, Start".
    /// </summary>
    private string Seen => string.Join(", ", ((LuaTable)_lua.State!.DoString("return seen")[0]!).ToArray<string>());

    [Fact]
    public void A_behaviour_forwards_its_life_events_to_the_table_named_when_it_was_created()
    {
        StartLua();
        _lua.DoString(RecordingTable);
        var panel = new GameObject("Shop");
        var behaviour = panel.AddComponent<LuaBehaviour>();
        Assert.Equal("Awake Shop", Seen);
        // The rename falls between Awake and Start. If the table were looked up by the current
        // name, "Renamed" would find none and Start would go unrecorded.
        panel.name = "Renamed";
        _bed.Loop.Step();
        Assert.Equal("Awake Shop, Start", Seen);
        var released = _lua.State!.DoString("return function() end")[0] as LuaFunction;
        // The behaviour takes over the function with this call: once the object is destroyed, the
        // function is no longer valid.
        behaviour.AddValueChange(new GameObject("Volume"), released);

        // Destroy takes effect in the frame stepped next, which is when OnDestroy reaches the
        // table.
        GameObject.Destroy(panel);
        _bed.Loop.Step();

        Assert.Equal("Awake Shop, Start, OnDestroy", Seen);
        Assert.False(released!.IsValid);
        Assert.Null(behaviour.AfterTrigger);
    }

    /// <summary>
    /// The suffix is cut only when review mode is on and the name carries it: Shop_R becomes Shop
    /// in the first case, stays Shop_R with the mode off, and a plain Shop is left alone.
    /// </summary>
    [Theory]
    [InlineData(true, "Shop_R", "Shop")]
    [InlineData(false, "Shop_R", "Shop_R")]
    [InlineData(true, "Shop", "Shop")]
    public void In_review_mode_the_review_suffix_leaves_the_table_name(bool review, string objectName, string table)
    {
        File.WriteAllText(Kobalen.Client.Common.Client.BuiltinConfigPath, File.ReadAllText(Kobalen.Client.Common.Client.BuiltinConfigPath)
            .Replace("\"ReviewUI\": \"\"", "\"ReviewUI\": \"R\"", StringComparison.Ordinal));
        // Drops the config already read, so that the next access takes ReviewUI from the file just
        // written.
        Kobalen.Client.Common.Client.ResetConfig();
        Kobalen.Client.Update.ResourceUpdateModule.IsIOSSPMode = review;
        try
        {
            StartLua();
            // Replace leaves the text unchanged when it finds no match, so this makes sure that
            // the edit of the config file took effect.
            Assert.Equal("R", Kobalen.Client.Common.Client.Client_Config.ReviewUI);

            Assert.Equal(table, new GameObject(objectName).AddComponent<LuaBehaviour>().TableName);
        }
        finally
        {
            Kobalen.Client.Update.ResourceUpdateModule.IsIOSSPMode = false;
            Kobalen.Client.Common.Client.ResetConfig();
        }
    }

    [Fact]
    public void The_attached_profiler_times_script_calls_and_reports_them_when_detached()
    {
        StartLua();
        _lua.DoString("function BusyWork() local n = 0 for i = 1, 200000 do n = n + i end return n end");
        // Covers the unpaired calls too: a detach before any attach, a second attach and a second
        // detach. None of them may add a report or count a call twice, and the BusyWork call made
        // while detached is left out, so the count is 2.
        _lua.DetachProfiler();
        _lua.AttachProfiler();
        _lua.AttachProfiler();
        _lua.CallFunction("BusyWork");
        _lua.CallFunction("BusyWork");
        _lua.DetachProfiler();
        _lua.CallFunction("BusyWork");
        _lua.DetachProfiler();

        var report = Assert.Single(_bed.Logs.Texts, t => t.StartsWith("Lua profile: ", StringComparison.Ordinal));
        var line = Assert.Single(report.Split('\n'), l => l.Contains("BusyWork ([string \"LuaState\"]:1)", StringComparison.Ordinal));
        // The function's name contains spaces itself, so the index works only because the call
        // count stands before it, as the third column.
        Assert.Equal("2", line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]);
        Assert.Equal("BusyWork ([string \"LuaState\"]:1)", LuaProfiler.Samples()[0].Name);
        Assert.Empty(_bed.Logs.Errors);
    }

    [Fact]
    public void A_raising_function_called_by_name_logs_and_gives_nothing()
    {
        _bed.ExpectError("no stock");
        StartLua();
        _lua.DoString("Shop = { Buy = function() error('no stock') end }");
        // The error raised in Lua is logged and turned into a null result; it does not reach the
        // caller as an exception.
        Assert.Null(Util.CallMethod("Shop", "Buy"));
        Assert.Contains(_bed.Logs.Errors, e => e.Contains("no stock"));
    }

    [Fact]
    public void A_missing_function_called_by_name_gives_nothing_and_logs_nothing()
    {
        StartLua();
        _lua.DoString("Game = {}; Sum = function(a, b) return a + b, 'ok' end");
        // Counted after the start, so that only errors added by the missing call would make a
        // difference.
        var errors = _bed.Logs.Errors.Count();
        Assert.Null(Util.CallMethod("Game", "OnInitOK"));
        Assert.Equal(errors, _bed.Logs.Errors.Count());
        // All of the function's results come back in one array: 1 + 2 as the long 3, then the
        // string.
        Assert.Equal([3L, "ok"], _lua.CallFunction("Sum", 1, 2)!);
    }

    [Fact]
    public void Chunks_and_calls_before_the_start_do_nothing()
    {
        // The chunk would raise if it ran, so passing this line quietly shows that it was skipped
        // for want of a state.
        _lua.DoString("error('never runs')");
        Assert.Null(_lua.CallFunction("Main"));
        Assert.Null(_lua.State);
    }

    /// <summary>
    /// The part after the last underscore decides, in upper or lower case, and a folder in front
    /// makes no difference. No bundle is loaded here, so the refusal comes before any lookup.
    /// </summary>
    [Theory]
    [InlineData("Battle_GS")]
    [InlineData("login_ls")]
    [InlineData("Net_C2S")]
    [InlineData("Shop_S")]
    [InlineData("Base/Guild_gc")]
    public void Scripts_that_are_not_client_files_are_refused(string name)
    {
        var loader = new LuaLoader();
        var error = Assert.Throws<LuaException>(() => loader.ReadFile(name));
        Assert.Equal($"can't read {name}: invalid client file", error.Message);
    }

    [Fact]
    public void Client_scripts_come_from_the_script_bundles()
    {
        // ReadFile returns its bytes at once and cannot wait for a load, so the script bundles
        // have to be in memory beforehand.
        _bed.Bundles.Preload();
        var loader = new LuaLoader();
        Assert.Contains("Game_C", Encoding.UTF8.GetString(loader.ReadFile("Base/Game_C")!));
        Assert.Contains("function Main()", Encoding.UTF8.GetString(loader.ReadFile("Main.lua")!));
        // The extension after the suffix passes the refusal; there is no such script.
        Assert.Null(loader.ReadFile("Shop_S.lua"));
        // A name that passes the check but matches no script gives null, where a refused name
        // throws.
        Assert.Null(loader.ReadFile("Base/Nothing"));
    }

    [Fact]
    public void Refused_scripts_reach_a_require_as_a_script_error()
    {
        StartLua();
        // The loader's LuaException passes through Lua's require and comes out of DoString as a
        // LuaScriptException that still carries the loader's message.
        var error = Assert.Throws<LuaScriptException>(() => _lua.DoString("require 'Battle_GS'"));
        Assert.Contains("can't read Battle_GS: invalid client file", error.Message);
    }

    [Fact]
    public void A_script_whose_bundle_is_not_loaded_yields_nothing_and_one_error()
    {
        _bed.ExpectError("[LoadAssetBundleSync]must preload before use this method:lua_base.stage3d,Game_C.lua");
        // Initialize alone leaves the script bundles unloaded. The expected error shows how a name
        // is mapped: Base/Game_C becomes the asset Game_C.lua in the bundle lua_base.stage3d.
        _bed.Bundles.Initialize();
        var loader = new LuaLoader();
        Assert.Null(loader.ReadFile("Base/Game_C"));
        Assert.Contains(_bed.Logs.Errors, e => e.StartsWith("[LoadAssetBundleSync]must preload before use this method:", StringComparison.Ordinal));
    }
}
