using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kobalen.Client.App;

namespace Kobalen.Bench;

/// <summary>
/// The process's resident memory over the game's loop, played five times in the client's real window under xvfb-run
/// as a player plays it (<see cref="DesktopClientRun"/>): from the login screen, sign in into the town, tap the guide
/// and read her dialogue to its end, go to the battle and cast the skill, come back to the town, and log out to the
/// launcher's login screen. The set-up starts the client on a fresh device (the update from the file server) and
/// creates the role, so that every loop is the same. Each iteration is one loop; after it the clean-up of the
/// iteration collects the managed heap and reads the resident memory. The clean-up prints it after the first and
/// the fifth loop (target: at most 10 % more), with the managed heap and the Lua state's memory beside it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: Loops, invocationCount: 1)]
public class LoopMemoryBenchmarks
{
    public const int Loops = 5;

    private const string Enter = "ui_login_panel/Node_SwitchServer/Button_GameEnter";
    private const string Line = "UI_Dialogue_Panel/Box/Text_Line";

    private static readonly string[] s_loop =
    [
        "wait " + Enter,
        "click? UI_ServerNotice2_Panel/Box/Button_Goto",
        "frames 10",
        "click " + Enter,
        "type ui_login_panel/Node_Login/InputField_Account test",
        "type ui_login_panel/Node_Login/InputField_Password test",
        "click ui_login_panel/Node_Login/Button_Login",
        "wait UI_Town_Panel/Button_Logout",
        "wait __TutorialNav",
        "frames 240",
        "click Town/SceneObjs/Npc_root/Npc_1",
        "wait " + Line + " Welcome to town, traveller! <color=#FFD200>The square</color> is yours to walk.",
        "frames 40",
        "click UI_Dialogue_Panel/Button_Next",
        "wait " + Line + " Beyond the gate the arena waits: press Battle when you are ready.",
        "frames 40",
        "click UI_Dialogue_Panel/Button_Next",
        "wait " + Line + " And when the fight is over, Town brings you back here.",
        "frames 40",
        "click UI_Dialogue_Panel/Button_Next",
        "gone UI_Dialogue_Panel",
        "frames 20",
        "wait UI_Town_Panel/Button_Go/Text Battle",
        "click UI_Town_Panel/Button_Go",
        "wait UI_Battle_Panel/Text_State ready",
        "frames 20",
        "click UI_Battle_Panel/Button_Skill",
        "wait UI_Battle_Panel/Text_State hit",
        "click UI_Battle_Panel/Button_Leave",
        "wait UI_MaskSwitch/Image_Mask",
        "wait UI_Town_Panel/Button_Logout",
        "gone UI_MaskSwitch/Image_Mask",
        "frames 20",
        "click UI_Town_Panel/Button_Logout",
        "wait " + Enter,
        "frames 60",
    ];

    private DesktopClientRun _run = null!;
    private readonly List<(long Resident, long Managed, int LuaKilobytes)> _after = new();

    [GlobalSetup]
    public void Setup()
    {
        _run = new DesktopClientRun("kobalen-loop-bench-");
        _run.Play([.. DesktopClientRun.LoginSteps, "click UI_Town_Panel/Button_Logout", "wait " + Enter]);
        Console.WriteLine($"// set-up: resident memory {Megabytes(DesktopClientRun.ResidentBytes())} at the login screen, load average {DesktopClientRun.LoadAverage()}");
    }

    [Benchmark]
    public void Loop() => _run.Play(s_loop);

    [IterationCleanup]
    public void Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var lua = AppFacade.Instance.GetManager<LuaManager>("LuaManager")?.State?.MemoryKilobytes ?? 0;
        _after.Add((DesktopClientRun.ResidentBytes(), GC.GetTotalMemory(false), lua));
        var (resident, managed, kilobytes) = _after[^1];
        Console.WriteLine($"// after loop {_after.Count}: resident {Megabytes(resident)}, managed heap {Megabytes(managed)}, Lua {kilobytes / 1024.0:0.0} MB, load average {DesktopClientRun.LoadAverage()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_after.Count >= Loops)
        {
            var (first, last) = (_after[0].Resident, _after[Loops - 1].Resident);
            Console.WriteLine($"// resident memory after loop 1: {Megabytes(first)}, after loop {Loops}: {Megabytes(last)} ({(last - first) * 100.0 / first:+0.0;-0.0} %, target at most +10 %)");
        }
        _run.Dispose();
    }

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
}
