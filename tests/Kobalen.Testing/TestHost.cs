using Kobalen.Engine;

namespace Kobalen.Testing;

/// <summary>
/// What every test that runs an engine loop stands on: a new loop on its backend, the log check, the input driver
/// and the output folder. The test beds of the test projects are presets of it (a client bed adds the client
/// host's disposal to the teardown); disposing it runs every teardown, last added first, and then fails the test
/// when one threw or when an error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
public class TestHost : IDisposable
{
    private readonly LogCheck _logCheck;
    private readonly List<Action> _teardowns = new();
    private InputDriver? _driver;
    private bool _disposed;

    public TestHost(IEngineBackend backend)
    {
        Debug.WriteToConsole = false;
        _logCheck = new LogCheck();
        Backend = backend;
        Loop = new EngineLoop(backend);
    }

    public IEngineBackend Backend { get; }

    public EngineLoop Loop { get; }

    /// <summary>The mouse, fingers and keyboard of the test, on the headless backend.</summary>
    public InputDriver Driver => _driver ??= new InputDriver(
        Backend as HeadlessBackend ?? throw new InvalidOperationException("the input driver drives the headless backend only"), Loop);

    /// <summary>The path of a file of that name in the test output folder, which stays after the run.</summary>
    public static string OutputPath(string name) => TestOutputFolder.PathFor(name);

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    public IDisposable ExpectError(string text) => _logCheck.Expect(text);

    /// <summary>Lets an error that depends on the machine's timing be logged or not (see <see cref="LogCheck.Allow"/>).</summary>
    public IDisposable AllowError(string text) => _logCheck.Allow(text);

    /// <summary>Runs <paramref name="teardown"/> when the host is disposed, before the log is checked.</summary>
    public void OnTeardown(Action teardown) => _teardowns.Add(teardown);

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Loop.Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var failures = new List<Exception>();
        for (var i = _teardowns.Count - 1; i >= 0; i--)
        {
            try
            {
                _teardowns[i]();
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
        Debug.WriteToConsole = true;
        try
        {
            _logCheck.Verify();
        }
        catch (LogCheckException e)
        {
            failures.Add(e);
        }
        if (failures.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failures[0]);
        if (failures.Count > 1) throw new AggregateException("the test's teardown failed", failures);
    }
}
