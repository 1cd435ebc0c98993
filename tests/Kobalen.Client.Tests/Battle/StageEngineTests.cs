/*
 * Drives BattleStageEngine through real scenes, pools and particle effects, covering the root
 * objects it looks up or makes, its pause and stop events, and the lifetime of the effects it
 * creates. The events are static, so each test that subscribes removes its handlers before it
 * ends. The private Effect helper builds the template objects that CreateEffect or a pool copies.
 * Time moves by Step and StepUntil, so a timed release or a scene unload shows up after the frames
 * have been stepped.
 */
using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Battle;

public sealed class StageEngineTests : BattleTest
{
    [Fact]
    public void A_root_it_makes_survives_a_scene_load_and_a_root_found_in_the_scene_is_looked_up_again()
    {
        // No skill root exists at this point, so the engine has to make one. The actor root on the
        // next line is put into the scene first, which gives the other case, a root found by name.
        var madeRoot = BattleStageEngine.GetSkillRoot();
        var sceneRoot = new GameObject("ActorRoot");
        Assert.Same(sceneRoot, BattleStageEngine.GetActorRoot());
        Assert.Same(madeRoot, BattleStageEngine.GetSkillRoot());

        var first = SceneManager.GetActiveScene();
        // Another scene must be active before the first can go. The step after the unload lets it
        // finish, taking the scene's own objects with it.
        SceneManager.SetActiveScene(SceneManager.CreateScene("Other"));
        SceneManager.UnloadSceneAsync(first.name);
        Step();

        Assert.True(madeRoot);
        Assert.Same(madeRoot, BattleStageEngine.GetSkillRoot());
        // Engine objects convert to bool, and a destroyed one gives false although the C#
        // reference is not null. The engine must therefore notice a dead cached root and replace
        // it, which the NotSame check below confirms.
        Assert.False(sceneRoot);
        var actorRoot = BattleStageEngine.GetActorRoot();
        Assert.True(actorRoot);
        Assert.NotSame(sceneRoot, actorRoot);
    }

    [Fact]
    public void Pause_stores_the_flag_then_tells_the_subscribers_as_they_stood_when_it_began()
    {
        var heard = new List<string>();
        BattleStageEngine.PauseEvent late = p => heard.Add("late " + p);
        BattleStageEngine.PauseEvent second = p => heard.Add("second " + p);
        BattleStageEngine.PauseEvent first = p =>
        {
            // The second value is read from IsPause inside the handler, so "first True True"
            // proves that the flag was stored before the event was raised.
            heard.Add("first " + p + " " + BattleStageEngine.IsPause);
            // Changing the event during a raise affects the next raise, because a delegate's
            // invocation list is immutable. The removed handler is still heard this time and the
            // added one is not.
            BattleStageEngine.OnPause -= second;
            BattleStageEngine.OnPause += late;
        };
        BattleStageEngine.OnPause += first;
        BattleStageEngine.OnPause += second;

        BattleStageEngine.Pause(true);

        Assert.Equal(["first True True", "second True"], heard);
        // The first handler has already removed the second one, so two handlers are left to take
        // off.
        BattleStageEngine.OnPause -= first;
        BattleStageEngine.OnPause -= late;
    }

    [Fact]
    public void Pause_without_subscribers_only_sets_the_flag_and_a_stop_without_subscribers_does_nothing()
    {
        BattleStageEngine.Pause(true);
        Assert.True(BattleStageEngine.IsPause);
        // A stop leaves the pause flag alone, unlike Clear and Release, which also end the pause.
        BattleStageEngine.StopAllTimeLine();
        Assert.True(BattleStageEngine.IsPause);
    }

    [Fact]
    public void StopAllTimeLine_reaches_every_subscriber()
    {
        var stops = 0;
        BattleStageEngine.StopEvent one = () => stops++;
        // Adding 1 and 10 makes the sum tell which handlers ran: 11 means both ran once, while 1
        // or 10 would mean that one was missed.
        BattleStageEngine.StopEvent two = () => stops += 10;
        BattleStageEngine.OnStop += one;
        BattleStageEngine.OnStop += two;
        BattleStageEngine.StopAllTimeLine();
        Assert.Equal(11, stops);
        BattleStageEngine.OnStop -= one;
        BattleStageEngine.OnStop -= two;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_or_releasing_the_stage_stops_the_timelines_and_ends_the_pause(bool clear)
    {
        var stopped = false;
        BattleStageEngine.StopEvent stop = () => stopped = true;
        BattleStageEngine.OnStop += stop;
        var effect = BattleStageEngine.CreateEffect("Spark", template: Effect("Spark"))!;
        BattleStageEngine.Pause(true);

        if (clear) BattleStageEngine.Clear();
        else BattleStageEngine.Release();

        Assert.True(stopped);
        Assert.False(BattleStageEngine.IsPause);
        // Clear destroys the effect, so its handle turns false. Release leaves the object alive
        // but inactive, so its gameObject can still be read.
        if (clear) Assert.False(effect);
        else Assert.False(effect.gameObject.activeSelf);
        BattleStageEngine.OnStop -= stop;
    }

    [Fact]
    public void A_pausable_effect_outlives_a_pause_by_its_length_and_another_one_does_not()
    {
        // The two effects differ in the flag after the 0.5 release time. With true, the time spent
        // paused does not count towards the release; with false, the effect is gone after the
        // eight steps although the pause still holds.
        var pausable = BattleStageEngine.CreateEffect("Burst", null, false, 0.5f, true, Effect("Burst"))!;
        var plain = BattleStageEngine.CreateEffect("Flash", null, false, 0.5f, false, Effect("Flash"))!;
        BattleStageEngine.Pause(true);
        Step(8);
        Assert.True(pausable.gameObject.activeSelf);
        Assert.False(plain.gameObject.activeSelf);
        BattleStageEngine.Pause(false);
        StepUntil(() => !pausable.gameObject.activeSelf);
    }

    [Fact]
    public void An_effect_plays_at_its_parent_and_one_released_after_0_stays()
    {
        var anchor = new GameObject("Anchor");
        anchor.transform.position = new Vector3(3f, 1f, 2f);
        // With the attach flag false the anchor supplies the position alone, and the effect hangs
        // under the particle root instead. A release time of 0 starts no timed release, so the
        // effect stays until Release is called.
        var effect = BattleStageEngine.CreateEffect("Glow", anchor, false, 0f, false, Effect("Glow"))!;
        Assert.Equal(new Vector3(3f, 1f, 2f), effect.transform.position);
        Assert.Same(BattleStageEngine.GetPSRoot().transform, effect.transform.parent);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isPlaying);
        Step(30);
        Assert.True(effect.gameObject.activeSelf);
        effect.Release();
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void An_attached_effect_whose_pool_exists_spawns_under_the_pool_s_parent()
    {
        var template = Effect("Ring");
        var first = new GameObject("First");
        var other = new GameObject("Other");
        var a = BattleStageEngine.CreateEffect("Ring", first, true, 0f, false, template)!;
        // The first call creates the "Ring" pool with its own anchor as parent. This call finds
        // that pool, so its copy also lands under the first anchor and not under the object passed
        // here.
        var b = BattleStageEngine.CreateEffect("Ring", other, true, 0f, false, template)!;
        Assert.Same(first.transform, a.transform.parent);
        Assert.Same(first.transform, b.transform.parent);
    }

    [Fact]
    public void An_effect_on_a_position_is_put_there()
    {
        // PlayEffectOnPosition gets a name and coordinates but no template, so the pool must exist
        // beforehand.
        Pools.CreatePool("Dust", Effect("Dust"), 1, false, null, null);
        var effect = BattleStageEngine.PlayEffectOnPosition("Dust", 1f, 2f, 3f)!;
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.transform.position);
    }

    private static GameObject Effect(string name)
    {
        var template = new GameObject(name);
        template.AddComponent<ParticleSystem>();
        // An inactive template does not play in the scene itself; the copies taken from it are
        // switched on when they spawn.
        template.SetActive(false);
        return template;
    }
}
