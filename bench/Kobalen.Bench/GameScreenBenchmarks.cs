using BenchmarkDotNet.Attributes;
using Kobalen.Client.Actors;
using Kobalen.Client.World;
using Kobalen.Desktop;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// One frame of the running client in its real window of 1334 × 600 under xvfb-run (frames not paced), on three of
/// its screens, each reached as a player reaches it (signed in through the login panel's fields and buttons): the
/// town with 20 players in it (the own one and 19 others strolling, with their pets, the guide and the ring of
/// characters), the battle while the skill plays (cast again each time it has hit), and the in-game panel over the
/// town (the player's portrait and figure on the blurred still of the town, which goes on behind it). Each beside the same screen with nothing moving: the game's clock stopped
/// (time scale 0), so that nothing walks, animates or plays on while every frame is still drawn whole. The set-up
/// prints the render size, the machine's load and the process's resident memory; the clean-up the frames stepped
/// and drawn while measured (equal: no frame was left undrawn) and the load again. One launch per case: each starts
/// the client afresh.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
[MedianColumn, MinColumn, MaxColumn]
public class GameScreenBenchmarks
{
    public enum GameScreen { Town, Battle, Panel }

    /// <summary>Players in the town: the own one and the others.</summary>
    public const int TownPlayers = 20;

    [Params(GameScreen.Town, GameScreen.Battle, GameScreen.Panel)]
    public GameScreen Screen { get; set; }

    [Params(true, false)]
    public bool Moving { get; set; }

    private DesktopClientRun _run = null!;
    private Kobalen.Engine.UI.Text? _battleState;
    private long _drawnBefore;
    private int _framesBefore;

    [GlobalSetup]
    public void Setup()
    {
        _run = new DesktopClientRun("kobalen-screen-bench-");
        _run.Play(DesktopClientRun.LoginSteps);
        switch (Screen)
        {
            case GameScreen.Town:
                EnterTown();
                break;
            case GameScreen.Battle:
                EnterBattle();
                break;
            case GameScreen.Panel:
                _run.Play(["frames 20", "click UI_Town_Panel/Button_Menu", "wait UI_Game_Panel/Bar/Text_Name Tester"]);
                // The portrait's model is in once its drag turns it.
                _run.Until(() => ScriptedInput.Find("UI_Game_Panel/Portrait")?.GetComponent<KobalenRotateController>()?.rotateGameObject is { } model && model,
                    "the portrait's model to load");
                break;
        }
        DesktopClientRun.Unpace();
        if (!Moving) Time.timeScale = 0f;
        for (int i = 0; i < 30; i++) _run.Loop.Step();
        _drawnBefore = _run.Window.FramesDrawn;
        _framesBefore = Time.frameCount;
        Console.WriteLine($"// {Screen}, {(Moving ? "moving" : "still")}: render size {Kobalen.Engine.Screen.width} x {Kobalen.Engine.Screen.height}, " +
            $"load average {DesktopClientRun.LoadAverage()}, resident memory {DesktopClientRun.ResidentBytes() / (1024 * 1024)} MB");
    }

    /// <summary>The town the login leads into; 13 more strolling players beside the sample's 6, each once on its way.</summary>
    private void EnterTown()
    {
        _run.UntilScript("Town.entered");
        var town = GameTownSceneControl.GetInst() ?? throw new InvalidOperationException("no town control");
        town.GetOwnPlayerPos(out var square);
        for (int id = 200; town.Players.Count < TownPlayers; id++)
        {
            GameTownSceneControl.RandomPoint(square, 8f, out var spot);
            town.CreateOtherPlayer(id % 2 == 0 ? "Hero_Scout" : "Hero_Kobalen", 100, id, "Walker " + id, spot, false, true, 230);
        }
        var walked = new HashSet<int>();
        _run.Until(() =>
        {
            foreach (var (id, player) in town.Players)
                if (player.IsMovingToTarget) walked.Add(id);
            return town.Players.Count(p => p.Value.PlayerDoll?.ModelObj is { } model && model) == TownPlayers && walked.Count >= TownPlayers - 1;
        }, "every other player in the town to have walked");
    }

    /// <summary>The battle from the town's battle button, the skill cast and half-way through.</summary>
    private void EnterBattle()
    {
        _run.UntilScript("Town.entered");
        _run.Play(["frames 20", "click UI_Town_Panel/Button_Go", "wait UI_Battle_Panel/Text_State ready"]);
        var state = ScriptedInput.Find("UI_Battle_Panel/Text_State")!.GetComponent<Kobalen.Engine.UI.Text>()!;
        _battleState = state;
        Cast();
        _run.Until(() => state.text == "mid-flight", "the skill to be half-way through");
    }

    private static void Cast() => DesktopClientRun.RunScript("Battle.Cast(1, 1, \"the benchmark\")");

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Screen}, {(Moving ? "moving" : "still")}: {Time.frameCount - _framesBefore} frames stepped and {_run.Window.FramesDrawn - _drawnBefore} drawn since the set-up, load average {DesktopClientRun.LoadAverage()}");
        Time.timeScale = 1f;
        _run.Dispose();
    }

    /// <summary>One frame of the screen; in the moving battle the skill is cast again once it has hit.</summary>
    [Benchmark]
    public void Frame()
    {
        _run.Loop.Step();
        if (Moving && _battleState is { text: "hit" or "settled" }) Cast();
    }
}
