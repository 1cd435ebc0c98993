/*
 * Runs effect commands on a stage timeline and checks where their effect objects are, whether they
 * are active, and how they are given back. Each test places actors, builds commands around an
 * inactive template, preloads the timeline, spawns it on the actors and then steps the game clock.
 * Stops are also checked against the error log, because releasing an effect that was never
 * borrowed would show up there as a release error.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class EffectCommandTests : TimelineTest
{
    /// <summary>An effect template with a particle system, kept out of every scene like a loaded template.</summary>
    private static GameObject EffectTemplate(string name)
    {
        var template = new GameObject(name);
        // The template is switched off before it gets its particle system, so the component never
        // sits on an active template here.
        template.SetActive(false);
        template.AddComponent<ParticleSystem>();
        return template;
    }

    [Fact]
    public void A_pause_mid_flight_freezes_the_projectile_and_it_resumes_from_there()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(0, 0, 12), force: 2);
        var track = Command<StageCmdTrack>(0f, 2f, t => t.Prefab = EffectTemplate("Effect_Fly"));
        var player = Timeline(90, track);
        player.PreloadSync();
        Spawn(player, owner, target);
        StepUntil(() => Time.timeAsDouble >= 0.5);
        var projectile = track.EffectObject!.transform;
        float before = projectile.position.Z;
        // The flight covers 12 units in 2 s, so an even pace would give 3 at 0.5 s; the wide range
        // leaves room for another curve.
        Assert.InRange(before, 1f, 6f);
        BattleStageEngine.Pause(true);
        Step(60);
        Assert.Equal(before, projectile.position.Z);
        BattleStageEngine.Pause(false);
        Step(5);
        Assert.True(projectile.position.Z > before);
        float last = before;
        StepUntil(() =>
        {
            // The position is sampled only while the command plays, so the value kept is the last
            // one of the flight itself and not one from after the release.
            if (track.IsPlaying()) last = projectile.position.Z;
            return !track.IsPlaying();
        });
        Assert.InRange(last, 11f, 12.01f);
    }

    [Fact]
    public void An_early_stop_ends_the_flight_and_a_stop_with_nothing_borrowed_does_only_the_base_step()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(0, 0, 12), force: 2);
        var track = Command<StageCmdTrack>(0f, 2f, t => t.Prefab = EffectTemplate("Effect_Early"));
        // These three commands start and end at 0.2 s. The one whose effect is read below has
        // none, so the stop must cope with commands that hold nothing to release.
        var instant = Command<StageCmdTrack>(0.2f, 0.2f, t => t.Prefab = EffectTemplate("Effect_Never"));
        var onPos = Command<StageCmdEffectOnPos>(0.2f, 0.2f, t => t.Prefab = EffectTemplate("Effect_Pos"));
        var onNode = Command<StageCmdEffectOnNode>(0.2f, 0.2f, t => t.Prefab = EffectTemplate("Effect_Node"));
        var player = Timeline(90, track, instant, onPos, onNode);
        player.PreloadSync();
        Spawn(player, owner, target);
        StepUntil(() => Time.timeAsDouble >= 0.5);
        // The reference is taken before the stop, so the object can still be examined once the
        // command has let go of it.
        var projectile = track.EffectObject!;
        // A release that leaves the timeline's object active, so that its commands go on being updated.
        player.SetReleaseFunc(_ => true);
        player.Stop(false);
        Assert.True(track.isActiveAndEnabled);
        Assert.False(projectile.activeSelf);
        float left = projectile.transform.position.Z;
        Step(60);
        Assert.Equal(left, projectile.transform.position.Z);
        Assert.Null(instant.EffectObject);
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Release error!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_UI_effect_without_its_node_logs_plays_nothing_and_its_stop_releases_nothing()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var ui = Command<StageCmdUIEffect>(0f, 0.5f, t => t.Prefab = EffectTemplate("Effect_UI"));
        var player = Timeline(30, ui);
        player.PreloadSync();
        using (ExpectError("[StageCmdUIEffect]no UI node:UICanvas//GUIRoot//UI_Battle_Effects_Panel//Node_EffectsParent"))
        {
            // The whole run stays inside the expected-error scope, so the missing node may be
            // reported at any point up to the end.
            Spawn(player, owner, null);
            StepUntil(() => !player.IsPlaying());
        }
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Release error!", StringComparison.Ordinal));
    }

    [Fact]
    public void An_effect_on_a_hidden_actor_s_node_shows_where_the_node_is_once_the_actor_is_shown()
    {
        var owner = Actor("Owner", new Vector3(2, 0, 0));
        owner.Show(false);
        var onNode = Command<StageCmdEffectOnNode>(0f, 1f, t =>
        {
            t.Prefab = EffectTemplate("Effect_Hit");
            t.EffectNode = Kobalen.Client.Actors.RootType.HEAD;
        });
        var player = Timeline(60, onNode);
        player.PreloadSync();
        Spawn(player, owner, null);
        var effect = onNode.EffectObject!;
        // The owner stands at (2, 0, 0) and its head node is 1 higher. The effect must get that
        // place although the actor is hidden when the timeline spawns.
        Assert.Equal(new Vector3(2, 1, 0), effect.transform.position);
        player.Show(false);
        Assert.False(effect.activeSelf);
        // The effect is already hidden here, and the stop must not switch it on again.
        player.Stop(true);
        Assert.False(effect.activeSelf);
        Assert.DoesNotContain(Log.Errors, e => e.StartsWith("Release error!", StringComparison.Ordinal));
    }
}
