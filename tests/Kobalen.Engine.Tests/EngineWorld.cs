using Kobalen.Engine;

namespace Kobalen.Engine.Tests;

/// <summary>Tests that drive the process-wide engine loop; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorldCollection
{
    public const string Name = "Engine world";
}

/// <summary>A fresh headless loop per test, with the engine log captured.</summary>
[Collection(EngineWorldCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest(double frameTime = 0.25)
    {
        Debug.WriteToConsole = false;
        Debug.LogMessageReceived += OnLog;
        Recorder.Journal.Clear();
        Backend = new HeadlessBackend(frameTime);
        Loop = new EngineLoop(Backend);
    }

    protected HeadlessBackend Backend { get; }
    protected EngineLoop Loop { get; }
    protected List<(string Text, string Stack, LogType Type)> Logs { get; } = new();

    protected IEnumerable<string> Errors =>
        Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, stack, type));
    }

    public virtual void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        Debug.WriteToConsole = true;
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
