using Kobalen.Client.Assets;
using Kobalen.Client.App;
using Kobalen.Client.Sdk;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.App;

/// <summary>The bundle test bed with the shell's process-wide state reset: an empty registry, a fresh start-up command, clean flags.</summary>
public sealed class ShellTestBed : IDisposable
{
    public ShellTestBed(double frameTime = 1d / 60d)
    {
        // With the shell running, the pools are the game manager's registry, as in the client.
        Bundles = new BundleTestBed(clientPools: true);
        Bundles.Backend.FrameTime = frameTime;
        GameManager.Now = () => Clock;
        SDKManager.Instance.Initialize();
        Time.maximumDeltaTime = 1000f;
    }

    public BundleTestBed Bundles { get; }

    public EngineLoop Loop => Bundles.Loop;

    public HeadlessBackend Backend => Bundles.Backend;

    /// <summary>The mouse, fingers and keyboard of the test.</summary>
    public InputDriver Driver => _driver ??= new InputDriver(Backend, Loop);

    private InputDriver? _driver;

    public LogCapture Logs => Bundles.Logs;

    /// <summary>Declares an error this test expects to be logged (see <see cref="BundleTestBed.ExpectError"/>).</summary>
    public IDisposable ExpectError(string text) => Bundles.ExpectError(text);

    /// <summary>The wall clock the game manager measures pauses with.</summary>
    public DateTime Clock { get; set; } = new(2026, 1, 1, 12, 0, 0);

    /// <summary>Runs the start-up chain: the root object's <see cref="Main"/> starts the shell on its first frame.</summary>
    public GameObject StartShell()
    {
        Main.CreateGameManagerObj();
        Loop.Step();
        return Facade.RootObject!;
    }

    /// <summary>Steps one frame of the given length in seconds.</summary>
    public void Frame(double seconds)
    {
        Backend.FrameTime = seconds;
        Loop.Step();
    }

    public void Dispose()
    {
        try
        {
            // The panels still loading reach their scripts before the Lua side closes.
            Bundles.FinishLoads();
        }
        finally
        {
            Close();
        }
    }

    private void Close()
    {
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.Close();
        Bundles.Dispose();
    }
}
