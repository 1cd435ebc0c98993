using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Client.Tests.App;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.Login;

/// <summary>
/// The shell started on the sample content with its Lua side running, the login records, settings and server
/// clock reset, and a script table "Calls" that records the calls the client makes into the scripts' hooks.
/// </summary>
public sealed class LoginTestBed : IDisposable
{
    /// <summary>Script hooks the client calls by name; each records its arguments into Calls[name].</summary>
    private const string RecordingHooks = """
        Calls = {}
        local function recorder(name)
            return function(...)
                local list = Calls[name] or {}
                list[#list + 1] = table.pack(...)
                Calls[name] = list
            end
        end
        Player = Player or {}
        Player.OnValueChange = recorder("Player.OnValueChange")
        Player.OnLogin = recorder("Player.OnLogin")
        Player.OnLogout = recorder("Player.OnLogout")
        Player.OnRelease = recorder("Player.OnRelease")
        Guild = Guild or {}
        Guild.OnValueChange = recorder("Guild.OnValueChange")
        Rpc = Rpc or {}
        Rpc.OnCallScript = recorder("Rpc.OnCallScript")
        EnterGame = EnterGame or {}
        EnterGame.Enter = recorder("EnterGame.Enter")
        """;

    public LoginTestBed(bool recordHooks = true)
    {
        Shell = new ShellTestBed();
        PlayerPrefs.DeleteAll();
        LoginRecord.Reset();
        ServerTime.Reset();
        LoginSettings.KeyFolder = () => Shell.Bundles.Folders.Persistent;
        Shell.StartShell();
        Game = AppFacade.Instance.GetManager<GameManager>("GameManager")!;
        Lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!;
        Game.Init();
        Shell.Bundles.RunUntil(() => GameManager.initialize);
        if (recordHooks) State.DoString(RecordingHooks);
    }

    public ShellTestBed Shell { get; }

    /// <summary>Declares an error this test expects to be logged (see <see cref="BundleTestBed.ExpectError"/>).</summary>
    public IDisposable ExpectError(string text) => Shell.ExpectError(text);

    public GameManager Game { get; }

    public LuaManager Lua { get; }

    public LuaState State => Lua.State!;

    public LogCapture Logs => Shell.Logs;

    public LoginManager Login => LoginManager.Instance;

    /// <summary>How many times the hook was called.</summary>
    public int CallCount(string hook) => Convert.ToInt32(State.DoString($"return #(Calls['{hook}'] or {{}})")[0]);

    /// <summary>Argument <paramref name="index"/> (from 1) of call <paramref name="call"/> (from 1) of the hook.</summary>
    public object? Argument(string hook, int call, int index) => State.DoString($"return Calls['{hook}'][{call}][{index}]")[0];

    public void Dispose()
    {
        LoginRecord.Reset();
        ServerTime.Reset();
        PlayerPrefs.DeleteAll();
        Shell.Dispose();
    }
}
