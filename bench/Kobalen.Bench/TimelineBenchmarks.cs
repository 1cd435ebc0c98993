/*
 * Drives the timeline module directly, so that a measurement holds the cost of its fixed update
 * and not of a whole engine frame. Set-up builds the engine loop, the game manager and looping
 * players with their commands, then runs two loop frames and 200 ticks before anything is
 * measured. Set-up and benchmark share one step counter, which Tick moves on before each pass, so
 * module time keeps rising from warm-up into the measured calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// 200 timelines of 20 commands each (moves, returns, turns, rotations, animations and animation pauses over
/// overlapping ranges), looping without end, ticked by the timeline module at its 30 frames a second. Reported
/// per timeline tick (OperationsPerInvoke) and in bytes per module pass (target: 0).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class TimelineBenchmarks
{
    private const int Timelines = 200, Commands = 20;
    private TimelineModule _module = null!;
    private ulong _step;

    [GlobalSetup]
    public void Setup()
    {
        Kobalen.Engine.Debug.WriteToConsole = false;
        var loop = new EngineLoop(new HeadlessBackend(1d / 60d));
        AppFacade.Reset();
        new GameObject(Facade.RootObjectName);
        var manager = AppFacade.Instance.AddManager<GameManager>("GameManager");
        _module = (TimelineModule)manager.GetGameModule("TimelineModule");
        for (int t = 0; t < Timelines; t++)
        {
            var owner = Actor("Owner " + t, new Vector3(t, 0, 0));
            var target = Actor("Target " + t, new Vector3(t, 0, 10));
            var root = new GameObject("Skill " + t);
            var player = root.AddComponent<StageCmdTimeLineCtrl>();
            player.Length = 90;
            player.IsLoop = true;
            player.LoopEnd = 89;
            for (int c = 0; c < Commands; c++)
            {
                var command = NewCommand(new GameObject("Command " + c), c);
                command.transform.SetParent(root.transform, false);
                // Starts repeat every ten commands and lengths every three, so ranges overlap and
                // the latest end is 3.0. For c = 19 the start is 9 * 0.25 = 2.25 and the end 2.25
                // + 0.5 + 0.25 = 3.0, which is 90 frames at 30 a second, the player's Length.
                command.Start = c % 10 * 0.25f;
                command.End = command.Start + 0.5f + c % 3 * 0.25f;
                player.TimeLines.Add(command);
            }
            player.SetReleaseFunc(_ => true);
            player.Initialize(owner.gameObject, target.gameObject, PlayTimeLineMode.DEFAULT_MODE, false, CameraAnimMode.PLAY);
        }
        loop.RunFrames(2);
        for (int i = 0; i < 200; i++) Tick();
    }

    /// <summary>
    /// One call passes over all the timelines, so the time is divided by their number; the two must
    /// stay equal.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Timelines)]
    public void TimelineTick() => Tick();

    private void Tick()
    {
        _step += TimelineModule.INTERVAL;
        _module.OnScaledFixedUpdate(_step);
    }

    /// <summary>
    /// Twenty commands over six kinds give four moves, four returns and three of each other kind.
    /// </summary>
    private static StageCmdBase NewCommand(GameObject go, int index) => (index % 6) switch
    {
        0 => go.AddComponent<StageCmdMove>(),
        1 => go.AddComponent<StageCmdReturn>(),
        2 => go.AddComponent<StageCmdTurnTo>(),
        3 => go.AddComponent<StageCmdRotate>(),
        4 => go.AddComponent<StageCmdAnimation>(),
        _ => go.AddComponent<StageCmdPauseAnimation>(),
    };

    /// <summary>
    /// The position is set before Initialize, and the actor gets a child object to serve as its
    /// body.
    /// </summary>
    private static StageActorCtrl Actor(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        new GameObject("Body").transform.SetParent(go.transform, false);
        var actor = go.AddComponent<StageActorCtrl>();
        actor.Initialize(1, 1);
        return actor;
    }
}
