/*
 * Exercises the stage actor on a small built model: node lookup, the hurt and death timers,
 * pausing, release, hiding, effects and drawing modes. Hero builds the model and its actor; the
 * tests then call the actor, advance frames with Step and look at the animation, the live effects
 * and the Released list. The frame counts assume about a tenth of a second per frame, so ten
 * frames make one second. An effect pool has to exist before a test calls for its effect.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Actors;

public sealed class StageActorCtrlTests : ActorTest
{
    /// <summary>
    /// One name serves for the pool, the call that plays the effect and the count of live effects,
    /// so the three must agree.
    /// </summary>
    private const string Fx = "Fx_Death";

    /// <summary>
    /// The clip lengths drive the timers: hurt lasts 0.5 s and death as long as the caller asks.
    /// The skeleton has a chest bone and a head socket but neither Socket_012 nor Socket_020, which
    /// the tests for missing nodes rely on.
    /// </summary>
    private StageActorCtrl Hero(float deathLength = 2f)
    {
        var model = Model("Hero", ("Ani_H_Idle_01", 1f), ("Ani_H_Hurt_01", 0.5f), ("Ani_H_Death_01", deathLength));
        var spine = Child(Child(Child(model, "Bip01"), "Bip01 Pelvis"), "Bip01 Spine1");
        Child(spine, "Socket_Head", new Vector3(0f, 0.5f, 0f));
        return Actor(model);
    }

    [Fact]
    public void A_node_is_found_deep_below_the_model_and_a_miss_is_remembered_and_logged_once()
    {
        ExpectError("[GetRoot]no this node On Actor:Hero,node:Socket_012");
        var actor = Hero();
        Assert.Equal("Bip01 Spine1", actor.GetRoot(RootType.CHEST)!.name);
        Assert.Equal("Body", actor.GetRoot(RootType.BODY)!.name);
        Assert.Null(actor.GetRoot(RootType.SOCKET_012));
        // The node now exists, yet the second lookup still gives null: the actor keeps the earlier
        // miss and does not search again. That is also why the error appears once for two lookups.
        Child(actor.gameObject, "Socket_012");
        Assert.Null(actor.GetRoot(RootType.SOCKET_012));
        Assert.Single(Log.Errors, "[GetRoot]no this node On Actor:Hero,node:Socket_012");
    }

    [Fact]
    public void A_second_hurt_restarts_the_clip_and_idle_comes_back_one_hurt_length_after_it()
    {
        var actor = Hero();
        actor.Hurt();
        Step(3);
        actor.Hurt();
        // Seven frames after the first hurt its 0.5 s are over, but only four have passed since
        // the second. Idle would already be back if the first timer were still running.
        Step(4);
        Assert.True(actor.IsPlayingAnim(AnimType.HURT));
        Assert.False(actor.IsPlayingAnim(AnimType.IDLE));
        // Six frames, about 0.6 s, after the second hurt its own timer has ended.
        Step(2);
        Assert.True(actor.IsPlayingAnim(AnimType.IDLE));
    }

    [Fact]
    public void A_death_plays_its_effect_a_second_before_its_end_and_gives_the_model_back_at_its_end()
    {
        EffectPool(Fx);
        var actor = Hero(deathLength: 2f);
        actor.Die(Fx);
        Assert.True(actor.IsPlayingAnim(AnimType.DIE));
        // The clip lasts 2 s, so the effect is due at 2 - 1 = 1 s. It is absent after 9 frames and
        // there after 11; the release is absent after 19 and done after 21.
        Step(9);
        Assert.Equal(0, LiveEffects(Fx));
        Step(2);
        Assert.Equal(1, LiveEffects(Fx));
        Assert.Empty(Released);
        Step(8);
        Assert.Empty(Released);
        // IsDie stays false while the death clip is still playing and turns true with the release.
        Assert.False(actor.IsDie());
        Step(2);
        Assert.Equal([actor.gameObject], Released);
        Assert.True(actor.IsDie());
    }

    [Fact]
    public void A_death_shorter_than_a_second_plays_its_effect_with_the_release()
    {
        EffectPool(Fx);
        // 0.5 - 1 is below zero, so there is no moment a second before the end. Effect and release
        // both come at 0.5 s: neither after 4 frames, both after 6.
        var actor = Hero(deathLength: 0.5f);
        actor.Die(Fx);
        Step(4);
        Assert.Equal((0, 0), (LiveEffects(Fx), Released.Count));
        Step(2);
        Assert.Equal((1, 1), (LiveEffects(Fx), Released.Count));
    }

    [Fact]
    public void Pausing_during_a_death_holds_the_effect_and_the_release_until_resumed()
    {
        EffectPool(Fx);
        var actor = Hero(deathLength: 2f);
        actor.Die(Fx);
        Step(5);
        actor.Pause(true);
        // Thirty frames are longer than the whole death, so a timer that ignored the pause would
        // have fired by now.
        Step(30);
        Assert.Equal((0, 0), (LiveEffects(Fx), Released.Count));
        actor.Pause(false);
        // Only running frames count: 5 before the pause and 17 after make 22, just past the 2 s of
        // the clip.
        Step(17);
        Assert.Equal((1, 1), (LiveEffects(Fx), Released.Count));
    }

    [Fact]
    public void An_animation_held_by_its_own_pause_stays_frozen_through_a_resume_of_the_actor()
    {
        var actor = Hero();
        var idle = actor.GetComponent<Kobalen.Engine.Animation>()!["Ani_H_Idle_01"]!;
        // The two pauses are separate holds. Ending the actor's pause must not lift the
        // animation's own, so the speed stays 0 until PauseAnime(false).
        actor.PauseAnime(true);
        actor.Pause(true);
        actor.Pause(false);
        Assert.Equal(0f, idle.speed);
        actor.PauseAnime(false);
        Assert.Equal(1f, idle.speed);
    }

    [Fact]
    public void A_release_from_outside_drops_the_pending_hurt_and_death_timers()
    {
        EffectPool(Fx);
        var actor = Hero();
        actor.Die(Fx);
        // Released at once, while the effect and the release of the death are still pending. The
        // 30 frames that follow outlast the 2 s clip, so a timer left alive would add a second
        // release or an effect.
        actor.Release();
        Assert.Single(Released);
        Step(30);
        Assert.Single(Released);
        Assert.Equal(0, LiveEffects(Fx));
        Assert.True(actor.IsShow());
    }

    [Fact]
    public void Hiding_twice_moves_down_once_and_showing_returns_to_the_height_of_initialisation()
    {
        var actor = Hero();
        // The position is set before Initialize because that call records the height, here 2, to
        // which showing returns.
        actor.transform.position = new Vector3(1f, 2f, 3f);
        actor.Initialize(1, 1);
        actor.Show(false);
        actor.Show(false);
        // Hiding lowers the actor by 1000: 2 - 1000 = -998. A second hide that moved it again
        // would give -1998.
        Assert.Equal(new Vector3(1f, -998f, 3f), actor.transform.position);
        // Moved while hidden: showing keeps the new X of 5 but replaces the height of 7 with the
        // recorded 2.
        actor.transform.position = new Vector3(5f, 7f, 3f);
        actor.Show(true);
        Assert.Equal(new Vector3(5f, 2f, 3f), actor.transform.position);
        Assert.True(actor.IsShow());
    }

    [Fact]
    public void An_effect_at_a_node_the_model_lacks_plays_at_the_actor_itself()
    {
        ExpectError("[GetRoot]no this node On Actor:Hero,node:Socket_020");
        EffectPool(Fx);
        var actor = Hero();
        actor.transform.position = new Vector3(4f, 0f, 2f);
        // The quarter turn makes the actor's forward differ from the default, so the direction
        // check fails if the effect does not take over the rotation.
        actor.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        var atHead = actor.PlayEffect(Fx, RootType.HEAD, true, 0f)!;
        Assert.Equal(actor.GetRoot(RootType.HEAD)!.transform, atHead.transform.parent);
        Assert.True(Vector3.Distance(actor.transform.forward, atHead.transform.forward) < 1e-4f);

        // The lookup gives no node, so the effect is parented to the actor's own transform and
        // appears at its position.
        var atMissing = actor.PlayEffect(Fx, RootType.SOCKET_020, true, 0f)!;
        Assert.Equal(actor.transform, atMissing.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 2f), atMissing.transform.position) < 1e-4f);
    }

    [Fact]
    public void The_drawing_modes_switch_only_toon_materials_and_set_every_renderer_s_sorting()
    {
        var actor = Hero();
        var renderer = actor.GetRoot(RootType.BODY)!.AddComponent<MeshRenderer>();
        var toon = new Material(Shader.Find(StageActorCtrl.ToonShader)!);
        // The second material uses another shader and an unusual queue, so any write to it would
        // show. Both sit on one renderer, which proves that the choice is made per material.
        var other = new Material(Shader.Find("Kobalen/Unlit")!) { renderQueue = 2450 };
        renderer.sharedMaterials = [toon, other];

        actor.OrthoGraphicMode("Top", 12);
        // Read after the mode is set, since the actor changes the renderer's own material
        // instances and not the two materials made above.
        var instances = renderer.materials;
        Assert.True(instances[0]!.IsKeywordEnabled(StageActorCtrl.OrthographicKeyword));
        Assert.Equal(4000, instances[0]!.renderQueue);
        Assert.False(instances[1]!.IsKeywordEnabled(StageActorCtrl.OrthographicKeyword));
        Assert.Equal(2450, instances[1]!.renderQueue);
        Assert.Equal(("Top", 12), (renderer.sortingLayerName, renderer.sortingOrder));

        // Going back clears the keyword and restores queue 2000 and the sorting values \"Default\"
        // and 0.
        actor.PerspectiveMode();
        Assert.False(renderer.materials[0]!.IsKeywordEnabled(StageActorCtrl.OrthographicKeyword));
        Assert.Equal(2000, renderer.materials[0]!.renderQueue);
        Assert.Equal(("Default", 0), (renderer.sortingLayerName, renderer.sortingOrder));
    }
}
