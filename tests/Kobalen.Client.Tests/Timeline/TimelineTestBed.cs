using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Render;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>
/// A headless loop of 1/60 s frames with the game manager registered (its timeline, pool and camera modules are
/// the ones the timeline code finds by name), and the engine log checked: a test fails when an error it did not
/// declare through <see cref="ExpectError"/> was logged.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public abstract class TimelineTest : IDisposable
{
    protected const double FrameTime = 1d / 60d;

    protected TimelineTest()
    {
        Log = new LogCapture(thisThreadOnly: true);
        Host = new ClientTestHost(new HeadlessBackend(FrameTime, 1334, 750));
        new GameObject(Facade.RootObjectName);
        Manager = AppFacade.Instance.AddManager<GameManager>("GameManager");
        // The game's base time scale is the game manager's own static value, which an earlier test may have changed.
        Manager.SetTimeScale(1f);
    }

    /// <summary>The loop, the log check and the client host of the test.</summary>
    protected ClientTestHost Host { get; }

    protected LogCapture Log { get; }
    protected EngineLoop Loop => Host.Loop;
    protected GameManager Manager { get; }
    protected TimelineModule Timelines => (TimelineModule)Manager.GetGameModule("TimelineModule");
    protected CameraModule Cameras => (CameraModule)Manager.GetGameModule("CameraModule");

    protected IDisposable ExpectError(string text) => Host.ExpectError(text);

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Loop.Step();
    }

    /// <summary>Steps frames until the condition holds, failing after a generous number of them.</summary>
    protected void StepUntil(Func<bool> condition, int limit = 2000)
    {
        for (var i = 0; i < limit && !condition(); i++) Loop.Step();
        Assert.True(condition(), "the condition did not come true within " + limit + " frames");
    }

    /// <summary>A battle actor at a place, facing +z, initialised on a side and slot, with a body and a head node one unit up.</summary>
    protected static StageActorCtrl Actor(string name, Vector3 at, int force = 1, int slot = 1)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        new GameObject("Root").transform.SetParent(go.transform, false);
        new GameObject("Body").transform.SetParent(go.transform, false);
        var head = new GameObject("Socket_Head");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, 1f, 0f);
        var actor = go.AddComponent<StageActorCtrl>();
        actor.Initialize(slot, force);
        return actor;
    }

    /// <summary>
    /// A timeline of the given length whose commands sit on children in list order, its object inactive until
    /// spawned; <see cref="Spawn"/> activates it with a release function that deactivates it, as a pool does.
    /// </summary>
    protected static StageCmdTimeLineCtrl Timeline(int length, params StageCmdBase[] commands)
    {
        var root = new GameObject("Skill_Test");
        root.SetActive(false);
        var player = root.AddComponent<StageCmdTimeLineCtrl>();
        player.Length = length;
        foreach (var command in commands)
        {
            command.transform.SetParent(root.transform, false);
            player.TimeLines.Add(command);
        }
        return player;
    }

    /// <summary>A command of a type on its own object, spanning start to end seconds.</summary>
    protected static T Command<T>(float start, float end, Action<T>? setup = null) where T : StageCmdBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        var command = go.AddComponent<T>();
        command.Start = start;
        command.End = end;
        setup?.Invoke(command);
        return command;
    }

    /// <summary>Activates the timeline (registering its tick), installs a release that deactivates it, and starts it.</summary>
    protected static StageCmdTimeLineCtrl Spawn(StageCmdTimeLineCtrl player, StageActorCtrl? owner, StageActorCtrl? target,
        PlayTimeLineMode mode = PlayTimeLineMode.DEFAULT_MODE, bool fromLoop = false, CameraAnimMode camera = CameraAnimMode.PLAY)
    {
        player.gameObject.SetActive(true);
        player.SetReleaseFunc(go =>
        {
            go.SetActive(false);
            return true;
        });
        player.Initialize(owner ? owner!.gameObject : null, target ? target!.gameObject : null, mode, fromLoop, camera);
        return player;
    }

    public virtual void Dispose()
    {
        Time.timeScale = 1f;
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>A command that records the calls it gets and can be told to throw in one of them.</summary>
public sealed class ProbeCommand : StageCmdBase
{
    public List<string> Calls { get; } = new();
    public string? ThrowIn { get; set; }

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        Record("Init");
    }

    public override void Play()
    {
        Record("Play");
        base.Play();
    }

    public override void Stop(bool immediate)
    {
        Record(immediate ? "Stop(true)" : "Stop(false)");
        base.Stop(immediate);
    }

    public override void OnPause(bool pause)
    {
        Record("OnPause(" + pause + ")");
        base.OnPause(pause);
    }

    public override void Show(bool show) => Record("Show(" + show + ")");

    private void Record(string call)
    {
        Calls.Add(call);
        if (ThrowIn is { } failing && call.StartsWith(failing, StringComparison.Ordinal)) throw new InvalidOperationException("probe failed in " + call);
    }
}
