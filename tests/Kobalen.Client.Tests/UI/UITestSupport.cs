using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.UI;

/// <summary>
/// A fresh headless engine loop per test, the UI services replaced by fakes, the engine log captured; the test fails
/// when an error it did not declare through <see cref="ExpectError"/> was logged.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public abstract class UITest : IDisposable
{
    protected UITest(double frameTime = 0.1, int width = 1334, int height = 750, float dpi = 96f)
    {
        Log = new LogCapture();
        Host = new ClientTestHost(new HeadlessBackend(frameTime, width, height, dpi));
        UIHost.Clock = Clock;
        UIHost.Lua = Lua;
        UIHost.Panels = Panels;
        UIHost.InterfaceText = id => "<" + id + ">";
    }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    protected ClientTestHost Host { get; }

    protected HeadlessBackend Backend => (HeadlessBackend)Host.Backend;
    protected EngineLoop Loop => Host.Loop;

    /// <summary>The mouse, fingers and keyboard of the test.</summary>
    protected InputDriver Driver => Host.Driver;
    protected LogCapture Log { get; }
    protected FakeServerClock Clock { get; } = new();
    protected RecordingLua Lua { get; } = new();
    protected ScriptedPanelHost Panels { get; } = new();

    /// <summary>Declares an error this test expects to be logged (see <see cref="LogCheck.Expect"/>).</summary>
    protected IDisposable ExpectError(string text) => Host.ExpectError(text);

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>Records the chunks and calls that native code sends to Lua.</summary>
public sealed class RecordingLua : IUILuaHost
{
    public List<string> Chunks { get; } = new();
    public List<(string Function, object?[] Args)> Calls { get; } = new();

    public void DoString(string chunk) => Chunks.Add(chunk);

    public object?[]? CallMethod(string module, string function, params object?[] args)
    {
        Calls.Add((module + "." + function, args));
        return null;
    }

    /// <summary>The flags sent with "OnWaittingPanelVisible", in order.</summary>
    public List<bool> WaitingPanelEvents() =>
        Calls.Where(c => c.Function == "EventManager.OnGlobalEvent" && (string?)c.Args[0] == "OnWaittingPanelVisible")
            .Select(c => (bool)c.Args[1]!).ToList();
}

/// <summary>
/// Panels made from templates that tests build in code. Local requests arrive at once; others wait for
/// <see cref="Deliver"/> unless <see cref="DeliverAtOnce"/> is set. Clicks added through it are recorded.
/// </summary>
public sealed class ScriptedPanelHost : IUIPanelHost
{
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly List<(string Name, Action<GameObject> Callback)> _pending = new();

    public bool DeliverAtOnce { get; set; }
    public List<string> Requests { get; } = new();
    public List<(GameObject Panel, bool KeepResource)> Closed { get; } = new();
    public Dictionary<GameObject, Action<GameObject>> Clicks { get; } = new();

    public void AddTemplate(string name, Func<GameObject> build) => _templates[name] = build;

    public void CreatePanel(string name, Action<GameObject> callback, bool local)
    {
        Requests.Add(name);
        if (!_templates.ContainsKey(name)) return;
        if (local || DeliverAtOnce) callback(Build(name));
        else _pending.Add((name, callback));
    }

    /// <summary>Completes every pending request for the name.</summary>
    public void Deliver(string name)
    {
        foreach (var request in _pending.Where(p => p.Name == name).ToList())
        {
            _pending.Remove(request);
            request.Callback(Build(name));
        }
    }

    public void ClosePanelUI(GameObject? panel, bool keepResource = false)
    {
        if (panel is null) return;
        Closed.Add((panel, keepResource));
        EngineObject.Destroy(panel);
    }

    public void AddClick(GameObject obj, Action<GameObject> action) => Clicks[obj] = action;

    /// <summary>Presses a button registered through <see cref="AddClick"/>.</summary>
    public void Click(GameObject obj) => Clicks[obj](obj);

    private GameObject Build(string name)
    {
        var panel = _templates[name]();
        panel.name = Kobalen.Client.App.PanelManager.ShortName(name);
        return panel;
    }
}
