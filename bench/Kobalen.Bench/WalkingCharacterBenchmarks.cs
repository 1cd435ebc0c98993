using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Bench;

/// <summary>
/// 100 characters of a world scene walking to and fro over the winding mesh of <see cref="NavigationBenchmarks"/>:
/// dolls of the sample characters loaded through the client's bundle layer, each with its agent and movement
/// controller, sent by go-tos from one end of their band to the other, with the walk animation on their models.
/// One frame of the headless loop per operation, reported per character, and bytes per frame (target 0); its floor
/// is <see cref="NavigationBenchmarks.AgentsSteeringPerAgent"/>, the agents alone.
/// </summary>
[MemoryDiagnoser]
public class WalkingCharacterBenchmarks
{
    private const int Characters = 100;
    private static readonly string[] s_models = ["Hero_Kobalen", "Hero_Scout"];

    private SampleContentLoop _content = null!;
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = new SampleContentLoop("walk-bench-");
        _loop = _content.Loop;
        NavMesh.AddNavMeshData(NavigationBenchmarks.Maze());
        var random = new System.Random(9);
        var dolls = new List<DollControl>();
        for (int i = 0; i < Characters; i++)
        {
            var doll = DollControl.CreateDollAsync(s_models[i % 2], 100, "Character " + i, null, DollTypeEnum.OtherPlayer, true, false, false,
                random.Next(5, 95) + 0.5f, 0f, random.Next(0, 9) + 0.5f, 0f, 0f, 0f, null);
            var controller = doll.gameObject.AddComponent<PlayerMoveController>();
            controller.Init();
            controller.SetPlayerSpeed(3.5f, 8f);
            controller.SetStopDistance(0.5f);
            doll.gameObject.AddComponent<ToAndFro>();
            dolls.Add(doll);
        }
        _content.Until(() => dolls.All(d => d.ModelObj is not null));
        // Warm-up: every character has started, turned and arrived at least once.
        for (int i = 0; i < 60 * 40; i++) _loop.Step();
        int walking = dolls.Count(d => d.GetComponent<PlayerMoveController>()!.IsWalkingAniPlay);
        Console.WriteLine($"// Walking characters: {walking} of {Characters} walk at the end of the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _content.Dispose();
    }

    /// <summary>One frame of the 100 characters.</summary>
    [Benchmark(OperationsPerInvoke = Characters)]
    public void WalkingCharactersPerCharacter() => _loop.Step();

    /// <summary>Sends its character to the far end of its band and back, by go-tos.</summary>
    public sealed class ToAndFro : Behaviour
    {
        private PlayerMoveController _controller = null!;
        private bool _right;

        protected override void Start() => _controller = GetComponent<PlayerMoveController>()!;

        protected override void Update()
        {
            if (_controller.IsMovingToTarget) return;
            _right = !_right;
            var p = transform.position;
            _controller.GotoTarget(new Vector3(_right ? 95.5f : 4.5f, 0f, p.Z), false, out _);
        }
    }
}
