/*
 * Drives the animation player with several clips at once and checks which states play, their times
 * and weights, and the resulting pose. Line makes the clips and Build adds them to a player that
 * starts nothing by itself; a test then calls Play, CrossFade or their variants and advances with
 * Loop. Layers decide which states stop or fade each other, while weights decide how much each
 * adds to the pose. Sample applies the current weights without letting time pass.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Animation;

/// <summary>Frames of 0.25 s. Each clip moves the child's x linearly from 0 to its value over one second.</summary>
public class ClipPlayerTests : EngineTest
{
    /// <summary>
    /// The tangents equal the slope to / length, which keeps the curve a straight line: 10 over 2 s
    /// gives 5 at both keys. Expected positions can therefore be read straight off the clip time.
    /// </summary>
    private static AnimationClip Line(string name, float to, float length = 1f, WrapMode wrap = WrapMode.Default) =>
        new(length, 30f, wrap == WrapMode.Loop,
            [new AnimationCurveBinding("child", "localPosition.x", [new AnimationKey(0f, 0f, to / length, to / length), new AnimationKey(length, to, to / length, to / length)])], [])
        {
            name = name,
            wrapMode = wrap,
        };

    private (Engine.Animation Player, Transform Child) Build(params AnimationClip[] clips)
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var player = root.AddComponent<Engine.Animation>();
        // Switched off so that a state runs only when a test asks for it; otherwise an unrequested
        // clip could join the pose.
        player.playAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip, clip.name);
        return (player, child.transform);
    }

    /// <summary>
    /// For a 1 s clip, Loop takes the remainder and lifts negatives into range (-0.25 becomes
    /// 0.75). PingPong repeats every 2 s and runs backwards in the second half: 1.25 gives 2 - 1.25
    /// = 0.75, and 2.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 0.5f, 0.5f)]
    [InlineData(WrapMode.Once, 1.5f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    [InlineData(WrapMode.ClampForever, 3f, 1f)]
    public void Wrap_modes_sample_the_right_clip_time(WrapMode mode, float stateTime, float clipTime) =>
        Assert.Equal(clipTime, AnimationState.Wrap(stateTime, 1f, mode), 4);

    [Fact]
    public void A_once_state_stops_at_its_end_and_a_clamp_forever_state_holds_its_last_pose()
    {
        var (player, child) = Build(Line("once", 10f), Line("hold", 20f, wrap: WrapMode.ClampForever));
        // Set before Play, so that starting this state does not stop the one on layer 0.
        player["hold"]!.layer = 1;
        player.Play("once");
        player.Play("hold");
        player["hold"]!.weight = 0.5f;
        Loop.RunFrames(5);  // 1.25 s
        Assert.False(player.IsPlaying("once"));
        // A finished Once state goes back to time 0, whereas the ClampForever state keeps counting
        // past its length and only its pose is clamped.
        Assert.Equal(0f, player["once"]!.time);
        Assert.True(player.IsPlaying("hold"));
        Assert.Equal(1.25f, player["hold"]!.time, 4);
        // Layer 1 takes its half of the pose at its end (20); the ended once-state no longer claims the other
        // half, which falls back to the rest pose (0).
        Assert.Equal(0.5f * 20f + 0.5f * 0f, child.localPosition.X, 3);
    }

    [Fact]
    public void Ping_pong_plays_back_and_forth_and_loop_repeats()
    {
        var (player, child) = Build(Line("ping", 10f, wrap: WrapMode.PingPong), Line("loop", 10f, wrap: WrapMode.Loop));
        player.Play("ping");
        Loop.RunFrames(6);  // 1.5 s → clip time 0.5
        Assert.Equal(5f, child.localPosition.X, 3);
        player.Play("loop");
        Loop.RunFrames(5);  // 1.25 s → 0.25
        // This is the loop's pose alone: ping, had it gone on, would stand at 2.75 s, clip time
        // 0.75, and pull x towards 7.5.
        Assert.Equal(2.5f, child.localPosition.X, 3);
        // The state's time is not wrapped; only the time used for sampling the clip is.
        Assert.Equal(1.25f, player["loop"]!.time, 4);
    }

    [Fact]
    public void Cross_fade_fades_out_the_other_states_of_its_layer_only()
    {
        var (player, child) = Build(Line("a", 10f, wrap: WrapMode.Loop), Line("b", 10f, wrap: WrapMode.Loop), Line("c", 10f, wrap: WrapMode.Loop));
        player["c"]!.layer = 1;
        player.Play("a");
        player.Play("c");
        player["c"]!.weight = 0.5f;
        player.CrossFade("b", 0.5f);
        Loop.Step();
        // A 0.25 s frame covers half of the 0.5 s fade, so a falls from 1 to 0.5 while b rises
        // from 0 to 0.5.
        Assert.Equal(0.5f, player["a"]!.weight, 4);
        Assert.Equal(0.5f, player["b"]!.weight, 4);
        Loop.Step();
        // Reaching weight 0 at the end of the fade also stops the state.
        Assert.False(player.IsPlaying("a"));
        Assert.Equal(1f, player["b"]!.weight, 4);
        Assert.True(player.IsPlaying("c"));
        Assert.Equal(0.5f, player["c"]!.weight, 4);
    }

    [Fact]
    public void A_higher_layer_overrides_a_lower_one_by_its_weight()
    {
        var (player, child) = Build(Line("low", 4f, 1f, WrapMode.ClampForever), Line("high", 12f, 1f, WrapMode.ClampForever));
        player["high"]!.layer = 2;
        player.Play("low");
        player.Play("high");
        Loop.RunFrames(4);
        // At full weight the higher layer leaves nothing for the lower one, whose own value is 4.
        Assert.Equal(12f, child.localPosition.X, 3);
        player["high"]!.weight = 0.25f;
        player.Sample();
        // The upper layer takes 0.25 and the lower gets the remaining 0.75: 3 + 3 = 6.
        Assert.Equal(0.25f * 12f + 0.75f * 4f, child.localPosition.X, 3);
    }

    [Fact]
    public void A_cross_fade_queued_state_starts_when_the_others_end_and_stops_them()
    {
        var (player, child) = Build(Line("attack", 10f), Line("idle", 10f, 2f, WrapMode.Loop), Line("next", 10f, wrap: WrapMode.Loop));
        player.Play("attack");
        var queued = player.CrossFadeQueued("next", 0f);
        // The queued state is the player's own entry, not a copy, so later lookups by name see it
        // start.
        Assert.Same(player["next"], queued);
        Loop.RunFrames(3);  // 0.75 s: attack still plays
        Assert.False(player.IsPlaying("next"));
        Assert.True(player.IsPlaying("attack"));
        Loop.Step();        // 1 s: attack ends, next starts
        Assert.False(player.IsPlaying("attack"));
        Assert.True(player.IsPlaying("next"));
        Assert.Equal(1f, player["next"]!.weight);

        // A looping state completes at the end of its current cycle.
        player.Play("idle");
        player.CrossFadeQueued("attack", 0f, QueueMode.CompleteOthers, PlayMode.StopAll);
        // Seven frames reach 1.75 s of idle's 2 s cycle; the eighth completes it and lets attack
        // in.
        Loop.RunFrames(7);
        Assert.True(player.IsPlaying("idle"));
        Assert.False(player.IsPlaying("attack"));
        Loop.Step();
        Assert.True(player.IsPlaying("attack"));
        Assert.False(player.IsPlaying("idle"));
    }

    [Fact]
    public void Speed_zero_freezes_a_state_and_stop_rewinds_it()
    {
        var (player, child) = Build(Line("walk", 10f, wrap: WrapMode.Loop));
        player.Play("walk");
        Loop.RunFrames(2);
        player["walk"]!.speed = 0f;
        Loop.RunFrames(3);
        // Two frames brought the clip to 0.5 s, x = 5, and three more at speed 0 leave it there.
        Assert.Equal(5f, child.localPosition.X, 3);
        Assert.Equal(0.5f, player["walk"]!.normalizedTime, 4);
        player.Stop();
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["walk"]!.time);
    }

    [Fact]
    public void Sample_animation_poses_a_target_at_a_time()
    {
        var (player, child) = Build(Line("walk", 10f));
        // Poses the object directly with nothing playing; the "child" path is resolved below the
        // object passed in.
        player.GetClip("walk")!.SampleAnimation(player.gameObject, 0.3f);
        Assert.Equal(3f, child.localPosition.X, 3);
        player.RemoveClip("walk");
        Assert.Null(player.GetClip("walk"));
        Assert.Equal(0, player.GetClipCount());
    }

    [Fact]
    public void Rotations_blend_on_the_shorter_arc_and_stay_normalised()
    {
        var root = new GameObject("r");
        var player = root.AddComponent<Engine.Animation>();
        player.playAutomatically = false;
        // Writes each quaternion component as its own constant curve, so the pose does not depend
        // on time and only the blending is tested.
        AnimationClip Turn(string name, Quaternion q) => new(1f, 30f, false,
            new[] { "x", "y", "z", "w" }.Select((axis, i) => new AnimationCurveBinding("", "localRotation." + axis,
                [new AnimationKey(0f, q[i], 0f, 0f), new AnimationKey(1f, q[i], 0f, 0f)])).ToArray(), []) { name = name, wrapMode = WrapMode.ClampForever };
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var b = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f); // the same turn written with the other sign
        player.AddClip(Turn("a", a), "a");
        player.AddClip(Turn("b", b), "b");
        player.Play("a");
        player.Blend("b", 0.5f, 0f);
        // Set by hand to make the two shares equal, which puts the expected angle midway between
        // 0.2 and 0.6.
        player["a"]!.weight = 0.5f;
        player.Sample();
        // The absolute value accepts either sign of the same rotation, and the clamp keeps
        // rounding above 1 from turning Acos into NaN. Adding a and b without aligning their signs
        // would, once normalised, give about 2.74 instead of 0.4.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(root.transform.localRotation.W), 0f, 1f));
        Assert.Equal(0.4f, angle, 3);
    }
}
