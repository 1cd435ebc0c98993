using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>
/// One battle frame of heavy presentation: 200 pooled effects spawned through the battle stage (four kinds, each
/// playing its particles and giving itself back a frame later) and 100 floating damage numbers on ten anchors, then
/// the headless frame that gives them back. Reported per frame, with bytes; the clean-up prints how many copies the
/// pools made after the warm-up (target 0: every spawn reuses a copy that came back).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class BattlePresentationBenchmarks
{
    private const int Effects = 200, Texts = 100;
    private static readonly string[] s_effectNames = ["Bench_Hit", "Bench_Spark", "Bench_Dust", "Bench_Glow"];
    private readonly PoolModule _pools = new();
    private readonly GameObject[] _anchors = new GameObject[10];
    private EngineLoop _loop = null!;
    private TextHPValueCtrl _texts = null!;
    private Func<PoolModule> _clientPools = null!;
    private int _copiesAfterWarmUp = -1;

    [GlobalSetup]
    public void Setup()
    {
        Kobalen.Engine.Debug.WriteToConsole = false;
        _loop = new EngineLoop(new HeadlessBackend(1d / 60d));
        _clientPools = AssetBundleServices.PoolModule;
        AssetBundleServices.PoolModule = () => _pools;
        foreach (var name in s_effectNames)
        {
            var effect = new GameObject(name);
            effect.AddComponent<ParticleSystem>();
            effect.SetActive(false);
            _pools.CreatePool(name, effect, 1, false, BattleStageEngine.GetPSRoot(), null);
        }
        var damage = new GameObject("Bench_Damage");
        var item = damage.AddComponent<BattleTextPoolCtrl>();
        item.textComponent = damage.AddComponent<Text>();
        item.DelayReleaseTime = 1f / 120f;
        damage.SetActive(false);
        _texts = new GameObject("Texts").AddComponent<TextHPValueCtrl>();
        _texts.m_kTextDamage = damage;
        _texts.m_damageOffset = new Vector3(0f, 0.3f, 0f);
        _texts.SetPoolItemData();
        for (var i = 0; i < _anchors.Length; i++)
        {
            _anchors[i] = new GameObject("Anchor " + i);
            _anchors[i].transform.position = new Vector3(i, 0f, 0f);
        }
        for (var i = 0; i < 3; i++) Frame();
        _copiesAfterWarmUp = Copies();
    }

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < Effects; i++) BattleStageEngine.CreateEffect(s_effectNames[i & 3], _anchors[i % _anchors.Length], false, 1f / 120f, true, null);
        _texts.ResetDamageOffset();
        for (var i = 0; i < Texts; i++) _texts.DisplayTextDamage(-i * 7, _anchors[i % _anchors.Length]);
        _loop.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// copies made by the pools after the warm-up: " + (Copies() - _copiesAfterWarmUp));
        AssetBundleServices.PoolModule = _clientPools;
    }

    private int Copies() => _pools.GetPools().Values.Sum(p => p.GetAllCount());
}
