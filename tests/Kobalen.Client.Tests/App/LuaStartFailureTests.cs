using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>
/// A Lua start that raises, on resources that were loaded before the shell started (as the desktop and the
/// resource update panel start it): the game manager's first frame starts the Lua side, then the login call asks again.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LuaStartFailureTests : IDisposable
{
    private sealed class StartProbe : GameModule
    {
        public int Starts { get; private set; }

        public override void OnStart() => Starts++;
    }

    /// <summary>Starts right after the start-up command made the game manager and before the manager starts.</summary>
    private sealed class ProbeInstaller : Behaviour
    {
        public StartProbe? Probe { get; set; }

        protected override void Start() => AppFacade.Instance.GetManager<GameManager>("GameManager")!.AddGameModule("Probe", Probe!);
    }

    private readonly ShellTestBed _bed = new();
    private readonly GameManager _manager;
    private readonly LuaManager _lua;
    private readonly StartProbe _probe = new();

    public LuaStartFailureTests()
    {
        // Without the base scripts' bundles the start fails while it runs the scripts.
        _bed.ExpectError("lua_base");
        _bed.ExpectError("module 'Base/EventManager' not found");
        var content = Path.Combine(_bed.Bundles.Folders.Content, Application.platformName);
        foreach (var bundle in Directory.GetFiles(content, "lua_base*")) File.Delete(bundle);
        ResourceManager.GetInst().LoadResource(null);
        _bed.Bundles.RunUntil(() => ResourceManager.GetInst().ResourceLoadOk);

        Main.CreateGameManagerObj();
        Facade.RootObject!.AddComponent<ProbeInstaller>().Probe = _probe;
        // The game manager's first frame: the resources are there, so it starts the Lua side itself.
        _bed.Loop.Step();
        _manager = AppFacade.Instance.GetManager<GameManager>("GameManager")!;
        _lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!;
    }

    public void Dispose() => _bed.Dispose();

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _bed.Loop.Step();
    }

    [Fact]
    public void The_modules_start_although_the_Lua_start_raised()
    {
        Assert.Contains(_bed.Logs.Errors, e => e.Contains("lua_base"));
        Assert.False(GameManager.initialize);
        Assert.Equal(1, _probe.Starts);
    }

    [Fact]
    public void The_failed_first_frame_start_is_reported_once_and_the_login_call_does_not_run_it_again()
    {
        var errors = _bed.Logs.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("lua_base"));
        var state = _lua.State;
        Assert.NotNull(state);

        _manager.Init();
        Frames(3);
        _manager.Init();
        Frames(3);

        Assert.Equal(errors, _bed.Logs.Errors);
        Assert.Same(state, _lua.State);
        Assert.False(state!.IsClosed);
        Assert.False(GameManager.initialize);
    }

    [Fact]
    public void After_a_soft_reset_the_next_Init_starts_the_Lua_side_again()
    {
        var failed = _lua.State;
        var errors = _bed.Logs.Errors.Count();
        var reset = _manager.StartTask(_manager.Reset());
        _bed.Bundles.RunUntil(() => reset.IsDone);
        Assert.Null(_lua.State);
        Assert.Empty(AssetBundleModule.LoadedBundles);

        // The reset closed the script bundles: the next start loads them again before it runs the scripts, which
        // then fail as before, on the base scripts this content lacks.
        _manager.Init();
        _bed.Bundles.RunUntil(() => _lua.State is not null);

        Assert.NotSame(failed, _lua.State);
        Assert.Equal(LoadedABType.RESIDENT, AssetBundleModule.LoadedBundles["lua.stage3d"].Type);
        Assert.DoesNotContain(_bed.Logs.Errors.Skip(errors), e => e.Contains("must preload before use this method:lua.stage3d", StringComparison.Ordinal));
        Assert.Contains(_bed.Logs.Errors.Skip(errors), e => e.Contains("module 'Base/EventManager' not found", StringComparison.Ordinal));
        Assert.False(GameManager.initialize);
    }
}
