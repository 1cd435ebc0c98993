/*
 * Checks the client's start-up chain and its command dispatcher. In StartUpTests, StartShell
 * creates the root object and steps one frame; the tests then look managers up by name through
 * AppFacade, and a few work on the facade before or without that start. CommandTests need no
 * shell: they send messages through Controller.Instance to a recording view and a recording
 * command. The facade and the controller are process-wide, so both classes sit in one xUnit
 * collection, which keeps their tests from running in parallel.
 */
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

[Collection(GlobalStateCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so no test sees the managers
    /// another one registered.
    /// </summary>
    private readonly ShellTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Asking for the base class Component lets one helper fetch managers of different classes. The
    /// null-forgiving mark checks nothing at run time: an unregistered name still comes back as
    /// null.
    /// </summary>
    private static Component Registered(string name) => AppFacade.Instance.GetManager<Component>(name)!;

    [Fact]
    public void The_start_up_registers_the_thirteen_managers_in_table_order_on_the_root_object()
    {
        var root = _bed.StartShell();
        Assert.Equal(Facade.RootObjectName, root.name);
        var managers = StartUpCommand.ManagerNames.Select(Registered).ToList();
        Assert.All(managers, m => Assert.NotNull(m));
        // These are class names, which can differ from the registered names: the TimerManager is
        // registered as "TimeManager".
        Assert.Equal(
            ["LoginManager", "LuaManager", "SceneSchedulerNative", "BundleLoadManager", "PanelManager", "TimerManager", "ResourceManager",
             "ThreadManager", "GameManager", "InputManager", "AudioManager", "SDKPushMgr", "DownloadManager"],
            managers.Select(m => m.GetType().Name));
        Assert.All(managers, m => Assert.Same(root, m.gameObject));
        // Attached in table order: the root's components (after its transform and Main) follow the table.
        var attached = root.GetComponents<Component>().Where(c => managers.Contains(c)).ToList();
        // Where keeps the order of the root's components, so this fails on a different attach
        // order even when every manager is present.
        Assert.Equal(managers, attached);
    }

    [Fact]
    public void A_second_start_up_creates_no_manager()
    {
        var root = _bed.StartShell();
        var before = root.GetComponents<Component>().Length;
        // Both ways into the start-up are tried again, and the frame gives a newly made Main the
        // chance to run before the components are counted.
        Main.CreateGameManagerObj();
        AppFacade.Instance.StartUp();
        _bed.Loop.Step();
        Assert.Equal(before, root.GetComponents<Component>().Length);
        // The start-up command is no longer registered after the first run, so a further StartUp
        // has no command to execute.
        Assert.False(AppFacade.Instance.HasCommand(NotiConst.START_UP));
    }

    [Fact]
    public void An_existing_panel_manager_is_adopted_under_the_root_object()
    {
        // Asking for the panel manager before the shell runs puts it on an object of its own,
        // which the start-up then has to find.
        var existing = PanelManager.GetInst();
        var holder = existing.gameObject;
        Assert.Equal(PanelManager.ObjectName, holder.name);
        var root = _bed.StartShell();
        Assert.Same(existing, Registered("PanelManager"));
        // Adoption moves the holder object under the root; the component stays on its holder and
        // is not added to the root itself.
        Assert.Same(root.transform, holder.transform.parent);
        Assert.Single(EngineObject.FindObjectsOfType<PanelManager>());
    }

    [Fact]
    public void A_registered_name_wins_over_another_component_of_the_class()
    {
        _bed.StartShell();
        // Added after the start-up, so the class now has two live components and only the name can
        // decide between them.
        var other = new GameObject("Elsewhere").AddComponent<TimerManager>();
        var registered = AppFacade.Instance.AddManager<TimerManager>("TimeManager");
        Assert.NotSame(other, registered);
        Assert.Same(registered, Registered("TimeManager"));
    }

    [Fact]
    public void A_registered_entry_of_another_class_is_an_invalid_type_and_stays()
    {
        _bed.StartShell();
        // Both calls find the entry by name and fail on its class; neither returns null, replaces
        // the entry or adds a second one.
        Assert.Throws<InvalidCastException>(() => AppFacade.Instance.GetManager<GameManager>("LuaManager"));
        Assert.Throws<InvalidCastException>(() => AppFacade.Instance.AddManager<GameManager>("LuaManager"));
        Assert.IsType<LuaManager>(Registered("LuaManager"));
    }

    [Fact]
    public void Removing_a_manager_destroys_it_and_forgets_its_name()
    {
        _bed.StartShell();
        var timers = Registered("TimeManager");
        AppFacade.Instance.RemoveManager("TimeManager");
        // Removing an unknown name must pass without an exception.
        AppFacade.Instance.RemoveManager("NoSuchManager");
        _bed.Loop.Step();
        // The engine's own equality is wanted here: a destroyed component compares equal to null
        // although the C# reference is still set, which Assert.Null would not accept.
        Assert.True(timers == null);
        Assert.Null(AppFacade.Instance.GetManager<TimerManager>("TimeManager"));
    }

    [Fact]
    public void A_plain_object_registered_under_a_taken_name_is_ignored()
    {
        AppFacade.Instance.AddManager("Thing", "first");
        AppFacade.Instance.AddManager("Thing", "second");
        Assert.Equal("first", AppFacade.Instance.GetManager<string>("Thing"));
    }

    [Fact]
    public void A_scripted_panel_before_the_start_up_calls_no_script_and_asks_for_no_manager()
    {
        // The launcher's first panels carry the script forwarding before the shell has made the Lua manager.
        var panel = new GameObject("UI_Logo_Panel").AddComponent<LuaBehaviour>();
        _bed.Loop.Step();
        panel.OnClick();
        Assert.DoesNotContain(_bed.Logs.Messages, m => m.Type == LogType.Warning && m.Text.Contains("no manager", StringComparison.Ordinal));
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class CommandTests
{
    private sealed class RecordingView : IView
    {
        public List<string> Names { get; } = new();

        public void OnMessage(IMessage message) => Names.Add(message.Name);
    }

    private sealed class RecordingCommand : ICommand
    {
        /// <summary>
        /// Static because the controller makes the command through a factory and the test never
        /// holds the instance. The list outlives a test, so it is cleared before use.
        /// </summary>
        public static List<string> Runs { get; } = new();

        public void Execute(IMessage message) => Runs.Add(message.Name);
    }

    [Fact]
    public void A_message_without_body_and_type_prints_null_for_both()
    {
        Assert.Equal("Notification Name: X\nBody:null\nType:null", new Message("X").ToString());
        Assert.Equal("Notification Name: X\nBody:7\nType:t", new Message("X", 7, "t").ToString());
    }

    [Fact]
    public void View_subscriptions_keep_each_name_once_and_ignore_unknown_removals()
    {
        var view = new RecordingView();
        var controller = Controller.Instance;
        controller.RegisterViewCommand(view, ["test.a", "test.b"]);
        // The second call overlaps the first on "test.b" and must add only "test.c"; a double
        // entry would show as a repeated name after the loop.
        controller.RegisterViewCommand(view, ["test.b", "test.c"]);
        controller.RemoveViewCommand(view, ["test.never"]);
        foreach (var name in new[] { "test.a", "test.b", "test.c" }) controller.ExecuteCommand(new Message(name));
        Assert.Equal(["test.a", "test.b", "test.c"], view.Names);
        // Subscribed twice but held once: one removal ends it.
        controller.RemoveViewCommand(view, ["test.b"]);
        controller.ExecuteCommand(new Message("test.b"));
        Assert.Equal(["test.a", "test.b", "test.c"], view.Names);
        // The controller outlives the test, so the remaining subscriptions are taken back by hand.
        controller.RemoveViewCommand(view, ["test.a", "test.c"]);
    }

    [Fact]
    public void A_name_with_a_command_never_reaches_the_views()
    {
        var view = new RecordingView();
        var controller = Controller.Instance;
        controller.RegisterViewCommand(view, ["test.both"]);
        // The command is registered after the view, so the result does not come from the view
        // having subscribed too late.
        controller.RegisterCommand("test.both", () => new RecordingCommand());
        RecordingCommand.Runs.Clear();
        controller.ExecuteCommand(new Message("test.both"));
        Assert.Equal(["test.both"], RecordingCommand.Runs);
        Assert.Empty(view.Names);
        // The view stayed subscribed all along: once the command is gone, the same message reaches
        // it.
        controller.RemoveCommand("test.both");
        controller.ExecuteCommand(new Message("test.both"));
        Assert.Equal(["test.both"], view.Names);
        controller.RemoveViewCommand(view, ["test.both"]);
    }
}
