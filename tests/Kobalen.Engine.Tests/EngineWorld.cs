using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Engine.Tests;

/// <summary>Tests that drive the process-wide engine loop; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorldCollection
{
    public const string Name = "Engine world";
}

/// <summary>
/// A fresh headless loop per test on the shared test host, with the engine log captured; the test fails when an
/// error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
[Collection(EngineWorldCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest(double frameTime = 0.25)
    {
        Recorder.Journal.Clear();
        _host = new TestHost(new HeadlessBackend(frameTime));
        Debug.LogMessageReceived += OnLog;
    }

    /// <summary>The loop and the log check of the test.</summary>
    private readonly TestHost _host;

    protected HeadlessBackend Backend => (HeadlessBackend)_host.Backend;
    protected EngineLoop Loop => _host.Loop;

    /// <summary>The mouse, fingers and keyboard of the test.</summary>
    protected InputDriver Driver => _host.Driver;
    protected List<(string Text, string Stack, LogType Type)> Logs { get; } = new();

    protected IEnumerable<string> Errors =>
        Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    protected IDisposable ExpectError(string text) => _host.ExpectError(text);

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, stack, type));
    }

    public virtual void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        _host.Dispose();
    }
}

/// <summary>Records the callbacks it receives into one journal shared by all recorders, as "object.Callback".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    protected void Note(string what) => Journal.Add($"{name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A recorder that also notes its fixed steps.</summary>
public sealed class FixedRecorder : Recorder
{
    protected override void FixedUpdate() => Note("FixedUpdate");
}
