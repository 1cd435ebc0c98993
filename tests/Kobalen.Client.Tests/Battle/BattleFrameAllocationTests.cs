using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Battle;

/// <summary>
/// A battle frame of pooled effects and damage numbers that give themselves back a frame later reuses what came
/// back: once the pools hold a copy for each, spawning, playing, counting down and returning allocate nothing.
/// </summary>
public sealed class BattleFrameAllocationTests : BattleTest
{
    private static readonly string[] s_effects = ["Hit", "Spark"];

    [Fact]
    public void Effects_and_damage_texts_spawned_and_given_back_every_frame_allocate_nothing_after_the_warm_up()
    {
        foreach (var name in s_effects)
        {
            var effect = new GameObject(name);
            Child(effect, "Trail").AddComponent<ParticleSystem>();
            effect.AddComponent<ParticleSystem>();
            effect.SetActive(false);
            Pools.CreatePool(name, effect, 1, false, BattleStageEngine.GetPSRoot(), null);
        }
        var damage = new GameObject("Damage");
        var item = damage.AddComponent<BattleTextPoolCtrl>();
        item.textComponent = damage.AddComponent<Text>();
        item.DelayReleaseTime = FrameTime / 2f;
        damage.SetActive(false);
        var texts = new GameObject("Texts").AddComponent<TextHPValueCtrl>();
        // Only damage numbers are shown; the other kinds share the template so that every pool has one.
        texts.m_kTextDamage = texts.m_kTextRecover = texts.m_kTextCritical = texts.m_kTextAbsorb = texts.m_kImgDefense = damage;
        texts.m_kTextSkillDescribe = texts.m_kTextBuffBenefit = texts.m_kTextBuffHarmful = texts.m_kImageBuffIcon = damage;
        texts.SetPoolItemData();
        var anchors = new GameObject[4];
        for (var i = 0; i < anchors.Length; i++) anchors[i] = new GameObject("Anchor " + i) { transform = { position = new Vector3(i, 0f, 0f) } };

        long Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) BattleStageEngine.CreateEffect(s_effects[i & 1], anchors[i % anchors.Length], false, FrameTime / 2f, true, null);
            texts.ResetDamageOffset();
            for (var i = 0; i < 10; i++) texts.DisplayTextDamage(-(250 + i * 70), anchors[i % anchors.Length]);
            Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        for (var i = 0; i < 5; i++) Frame();
        var allocated = new long[5];
        for (var i = 0; i < allocated.Length; i++) allocated[i] = Frame();
        Assert.Equal(new long[allocated.Length], allocated);
    }
}
