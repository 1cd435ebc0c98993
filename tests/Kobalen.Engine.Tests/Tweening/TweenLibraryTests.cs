/*
 * Starts tweens on objects or plain numbers, advances the engine loop frame by frame and checks
 * the values reached. A frame adds a quarter of a second, so a one-second tween takes four and the
 * expected numbers can be worked out by hand. Linear easing is set where a value in mid-flight is
 * checked. No test calls a start method: creating a tween is enough, and TweenRunner.Count shows
 * when none is left.
 */
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Tweening;

/// <summary>The tween library on quarter-second frames.</summary>
public sealed class TweenLibraryTests : EngineTest
{
    [Fact]
    public void A_property_tween_starts_from_the_value_it_finds_after_its_delay_and_lands_on_its_end()
    {
        var target = new GameObject("Target").transform;
        target.localPosition = new Vector3(1, 0, 0);
        bool done = false;
        PropertyTween.LocalPosition(target, new Vector3(5, 0, 0), 1f).SetEase(EaseType.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        // Two frames use up the half-second delay. The position changes to 2 within it, and the
        // tween takes that 2 as its start, not the 1 present at creation.
        Loop.Step();
        target.localPosition = new Vector3(2, 0, 0);
        Loop.Step();
        Assert.Equal(2f, target.localPosition.X);
        Loop.Step();
        // One frame is a quarter of the run after the delay: 2 + 0.25 * (5 - 2) = 2.75.
        Assert.Equal(2.75f, target.localPosition.X, 4);
        Loop.RunFrames(3);
        Assert.Equal((5f, true), (target.localPosition.X, done));
        Assert.Equal(0, TweenRunner.Count);
    }

    [Fact]
    public void A_tween_on_unscaled_time_runs_while_time_stands_still_and_a_scaled_one_waits()
    {
        var scaled = new FloatTween(0f, 1f, 1f).SetEase(EaseType.Linear);
        var unscaled = (FloatTween)new FloatTween(0f, 1f, 1f).SetEase(EaseType.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        // At time scale 0 the tween on unscaled time still gains 3 * 0.25 = 0.75, while the scaled
        // one gains nothing.
        Loop.RunFrames(3);
        Assert.Equal((0f, 0.75f), (scaled.value, unscaled.value));
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_last_round_ends()
    {
        var values = new List<float>();
        var tween = new FloatTween(0f, 1f, 0.5f).SetEase(EaseType.Linear).SetLoops(3, LoopType.Yoyo).OnUpdate(values.Add);
        Loop.RunFrames(6);
        // A round of 0.5 seconds is two frames: up through 0.5 and 1, back through 0.5 and 0, then
        // up again. An odd number of rounds therefore ends at 1.
        Assert.Equal([0.5f, 1f, 0.5f, 0f, 0.5f, 1f], values);
        Assert.True(tween.isComplete);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_the_callback_and_with_completing_jumps_to_the_end()
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        int completions = 0;
        var left = PropertyTween.LocalScale(a, new Vector3(3), 1f).SetEase(EaseType.Linear).OnComplete(() => completions++);
        var finished = PropertyTween.LocalScale(b, new Vector3(3), 1f).SetEase(EaseType.Linear).OnComplete(() => completions++);
        // Half of the second has passed, so both scales stand at 1 + 0.5 * (3 - 1) = 2 when the
        // tweens are killed.
        Loop.RunFrames(2);
        left.Kill();
        finished.Kill(complete: true);
        // Running past the planned end shows that the killed tween neither moves nor calls back
        // later.
        Loop.RunFrames(4);
        Assert.Equal(2f, a.localScale.X, 4);
        Assert.Equal(3f, b.localScale.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_chain_runs_its_steps_in_turn_and_carries_time_over_from_one_to_the_next()
    {
        var target = new GameObject("Target").transform;
        var journal = new List<string>();
        PropertyTween.Chain()
            .Append(PropertyTween.Position(target, new Vector3(1, 0, 0), 0.5f).SetEase(EaseType.Linear))
            .AppendCallback(() => journal.Add($"moved {target.position.X}"))
            .AppendInterval(0.25f)
            .Append(PropertyTween.Position(target, new Vector3(1, 2, 0), 0.5f).SetEase(EaseType.Linear))
            .OnComplete(() => journal.Add("done"));
        // The move ends on the second frame and the callback runs in that same frame. Its text is
        // built when it runs, so it holds the position reached.
        Loop.RunFrames(2);
        Assert.Equal(["moved 1"], journal);
        // The third frame goes to the interval. The fourth is half of the second move, y = 2 *
        // 0.25 / 0.5 = 1, and the fifth ends the chain at 1.25 seconds.
        Loop.Step();
        Assert.Equal(0f, target.position.Y);
        Loop.Step();
        Assert.Equal(1f, target.position.Y, 4);
        Loop.Step();
        Assert.Equal(["moved 1", "done"], journal);
    }

    [Fact]
    public void With_the_guard_on_a_tween_of_a_destroyed_target_is_dropped_without_completing()
    {
        TweenRunner.dropDestroyedTargets = true;
        var target = new GameObject("Target");
        bool done = false, called = false;
        PropertyTween.LocalPosition(target.transform, Vector3.One, 1f).OnComplete(() => done = true);
        PropertyTween.DelayedCall(target, 0.5f, () => called = true);
        Loop.Step();
        EngineObject.Destroy(target);
        // Eight frames are two seconds, well past the end of both the tween on the transform and
        // the call tied to the game object.
        Loop.RunFrames(8);
        Assert.False(done || called);
        Assert.Equal(0, TweenRunner.Count);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var times = new List<float>();
        PropertyTween.DelayedCall(null, 0.5f, () => times.Add(Time.time));
        Loop.RunFrames(6);
        Assert.Equal([0.5f], times);
    }

    [Fact]
    public void Float_properties_are_found_by_name_on_materials_and_registered_types()
    {
        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        var material = new Material(Shader.Find("Unlit"));
        PropertyTween.Float(group, "alpha", 0f, 0.25f);
        PropertyTween.Float(material, "_Cutoff", 1f, 0.25f);
        PropertyTween.MaterialColor(material, "_Color", Color.red, 0.25f);
        Loop.RunFrames(2);
        Assert.Equal((0f, 1f), (group.alpha, material.GetFloat("_Cutoff")));
        Assert.Equal(Color.red, material.GetColor("_Color"));
        // An unknown name fails in the call itself, so no frame has to run.
        Assert.Throws<ArgumentException>(() => PropertyTween.Float(group, "nothing", 1f, 1f));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_tweens_go_on()
    {
        ExpectError("boom");
        var other = new FloatTween(0f, 1f, 0.25f);
        new FloatTween(0f, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Loop.RunFrames(2);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Text.Contains("boom"));
        Assert.True(other.isComplete);
    }

    [Fact]
    public void A_typed_completion_callback_receives_its_tween_and_ints_are_rounded()
    {
        IntTween? seen = null;
        var values = new List<int>();
        var tween = new IntTween(0, 3, 1f).OnDone(t => seen = t);
        tween.SetEase(EaseType.Linear).OnUpdate(values.Add);
        Loop.RunFrames(5);
        Assert.Same(tween, seen);
        // The quarters give 0.75, 1.5, 2.25 and 3. The second 2 is reported as well, since updates
        // come per frame and not per change; the fifth frame adds nothing because the tween has
        // ended.
        Assert.Equal([1, 2, 2, 3], values);
    }
}
