/*
 * Checks the behaviour the tween kinds share, using a float tween as the simplest one: play
 * styles, delay, finish callbacks, component reuse and the easing equations. Frames last 0.25
 * seconds and are stepped by hand; the first frame advances a fresh tween twice, once at its start
 * and once in its update. The easing tests need no tween and call the equations directly. The log
 * capture lets tests look at errors the tween reports in place of throwing, and an error a test
 * provokes is announced to the host beforehand.
 */
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Tween;

/// <summary>The tween base: styles, delays, easing, finish callbacks, on quarter-second frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TweenerTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(frameTime: 0.25);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly LogCapture _logs = new(thisThreadOnly: true);

    public TweenerTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    private static GameObject Target() => new("Target");

    [Fact]
    public void A_one_shot_of_no_duration_finishes_at_its_first_step_with_its_callbacks()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 5f, 1f, 0f)!;
        // Begin got a duration of 1 and so left the tween enabled. Setting 0 only now makes the
        // first step finish it and run the callbacks, whereas Begin with 0 would write the end
        // value and switch the tween off.
        tween.duration = 0f;
        var journal = new List<string>();
        tween.AddOnFinished(() => journal.Add("event"));
        tween.SetActionOnFinished(() => journal.Add("action"));
        _loop.Step();
        Assert.Equal(5f, tween.value);
        // The order is part of the contract: the finish event runs before the action.
        Assert.Equal(["event", "action"], journal);
        Assert.False(tween.enabled);
        // A duration of 0 cannot be divided by, so the step per second is a fixed 1000, enough to
        // pass the end in one frame.
        Assert.Equal(1000f, tween.amountPerDelta);
    }

    [Fact]
    public void A_new_loop_forgets_the_tweens_the_last_one_left_switched_on_and_drops_to_the_power_save_rate()
    {
        // At 100 seconds the tween is far from its end after 12 frames, so it keeps the frame rate
        // up until its loop is gone.
        TweenFloat.Begin(Target(), 0f, 1f, 100f, 0f);
        _loop.RunFrames(12);
        Assert.False(FramePacing.Quiet);

        // The loop ends with its tween still running; the next one (another test's, a restarted client's) has none.
        _host.Dispose();
        // The quiet flag is static and outlives a host, so a leftover count from the first loop
        // would show here. The test class disposes the first host again at the end, so a second
        // Dispose must do no harm.
        using var next = new ClientTestHost(new HeadlessBackend(frameTime: 0.25));
        next.Loop.RunFrames(12);
        Assert.True(FramePacing.Quiet);
    }

    [Fact]
    public void A_delay_on_real_time_passes_while_the_game_time_stands_still()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 1f, 2f)!;
        Kobalen.Engine.Time.timeScale = 0f;
        // Eight frames of 0.25 seconds make exactly the delay of 2 seconds, so the value is still
        // 0. The game clock stands still at scale 0, so only real time can have used the delay up.
        _loop.RunFrames(8);
        Assert.Equal(0f, tween.value);
        _loop.RunFrames(2);
        Assert.True(tween.value > 0f);
    }

    [Fact]
    public void Ping_pong_rises_over_one_second_falls_over_the_next_and_turns_its_direction()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 1f, 0f)!;
        tween.style = Tweener.Style.PingPong;
        var factors = new List<(float, Direction)>();
        // The direction is recorded with the factor because it has to turn while the tween runs
        // on; the style never finishes, so the tween is still enabled at the end.
        tween.onUpdate = () => factors.Add((tween.tweenFactor, tween.direction));
        _loop.RunFrames(8);
        // The start runs one step and the first update another in the first frame.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], factors.Take(4).Select(f => f.Item1));
        Assert.Contains(factors, f => f.Item2 == Direction.Reverse);
        Assert.True(tween.enabled);
    }

    [Fact]
    public void A_loop_past_its_end_continues_from_the_remainder()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 5f, 0f)!;
        tween.style = Tweener.Style.Loop;
        _backend.FrameTime = 0.25;
        // The first frame holds two steps. Running it now means the frame after the factor is set
        // advances exactly once.
        _loop.Step();
        tween.tweenFactor = 0.98f;
        _loop.Step();
        // One step is 0.25 / 5 = 0.05, so 0.98 becomes 1.03 and the loop goes on from 0.03 and not
        // from 0.
        Assert.Equal(0.03f, tween.tweenFactor, 4);
    }

    [Fact]
    public void A_finish_callback_that_plays_the_tween_again_does_not_run_the_callbacks_twice()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 0.25f, 0f)!;
        int finishes = 0;
        tween.AddOnFinished(() =>
        {
            finishes++;
            // Playing from inside the callback enables the tween again while its callbacks are
            // still being run, and the duration of 0 would let it finish on the spot. The count
            // must stay at 1 all the same.
            tween.Play(true, true);
            tween.duration = 0f;
            tween.Play(true);
        });
        _loop.RunFrames(3);
        Assert.Equal(1, finishes);
        // The static current tween is set only while callbacks run; left behind, it would point
        // later code at a finished tween.
        Assert.Null(Tweener.current);
    }

    [Fact]
    public void Without_an_easing_the_curve_is_applied_twice()
    {
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 1f, 0f)!;
        tween.method = EaseType.none;
        tween.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 1f));
        tween.Sample(0.5f, false);
        // The curve turns 0.5 into 0.25, and that result goes through the curve once more. As the
        // tween runs from 0 to 1, its value is the factor itself.
        Assert.Equal(tween.animationCurve.Evaluate(0.25f), tween.value, 5);
    }

    [Theory]
    [InlineData(EaseType.easeOutBounce, 0f, 10f, 0.5f, 7.65625f)]
    [InlineData(EaseType.punch, 0f, 1f, 0.3f, 0.3f)]
    [InlineData(EaseType.none, 0f, 1f, 1.5f, 1f)]
    [InlineData(EaseType.easeInQuad, 0f, 2f, 0.5f, 0.5f)]
    [InlineData(EaseType.linear, 0f, 1f, -1f, 0f)]
    public void Easing_by_type_follows_the_equations(EaseType type, float start, float end, float t, float expected)
    {
        // The cases with t = 1.5 and t = −1 give the end and the start, so t is held to 0 to 1.
        // Punch at 0.3 gives the same 0.3 as a straight line.
        Assert.Equal(expected, EaseManager.EasingFromType(start, end, t, type), 4);
    }

    /// <summary>Every equation from 2 to 6 at 0.3, 0.55 and 0.8, the values worked out from the equations as written.</summary>
    [Theory]
    [InlineData(EaseType.easeInQuad, 2.36000f, 3.21000f, 4.56000f)]
    [InlineData(EaseType.easeOutQuad, 4.04000f, 5.19000f, 5.84000f)]
    [InlineData(EaseType.easeInOutQuad, 2.72000f, 4.38000f, 5.68000f)]
    [InlineData(EaseType.easeInCubic, 2.10800f, 2.66550f, 4.04800f)]
    [InlineData(EaseType.easeOutCubic, 4.62800f, 5.63550f, 5.96800f)]
    [InlineData(EaseType.easeInOutCubic, 2.43200f, 4.54200f, 5.87200f)]
    [InlineData(EaseType.easeInQuart, 2.03240f, 2.36603f, 3.63840f)]
    [InlineData(EaseType.easeOutQuart, 5.03960f, 5.83597f, 5.99360f)]
    [InlineData(EaseType.easeInOutQuart, 2.25920f, 4.68780f, 5.94880f)]
    [InlineData(EaseType.easeInQuint, 2.00972f, 2.20131f, 3.31072f)]
    [InlineData(EaseType.easeOutQuint, 5.32772f, 5.92619f, 5.99872f)]
    [InlineData(EaseType.easeInOutQuint, 2.15552f, 4.81902f, 5.97952f)]
    [InlineData(EaseType.easeInSine, 2.43597f, 3.40221f, 4.76393f)]
    [InlineData(EaseType.easeOutSine, 3.81596f, 5.04162f, 5.80423f)]
    [InlineData(EaseType.easeInOutSine, 2.82443f, 4.31287f, 5.61803f)]
    [InlineData(EaseType.easeInExpo, 2.03125f, 2.17678f, 3.00000f)]
    [InlineData(EaseType.easeOutExpo, 5.50000f, 5.91161f, 5.98438f)]
    [InlineData(EaseType.easeInOutExpo, 2.12500f, 5.00000f, 5.96875f)]
    [InlineData(EaseType.easeInCirc, 2.18424f, 2.65934f, 3.60000f)]
    [InlineData(EaseType.easeOutCirc, 4.85657f, 5.57211f, 5.91918f)]
    [InlineData(EaseType.easeInOutCirc, 2.40000f, 4.87178f, 5.83303f)]
    [InlineData(EaseType.linear, 3.20000f, 4.20000f, 5.20000f)]
    [InlineData(EaseType.spring, 5.04568f, 6.31777f, 5.88943f)]
    [InlineData(EaseType.easeInBounce, 2.27750f, 2.72438f, 4.79000f)]
    [InlineData(EaseType.easeOutBounce, 4.72250f, 5.00062f, 5.76000f)]
    [InlineData(EaseType.easeInOutBounce, 2.18000f, 4.15125f, 5.54500f)]
    [InlineData(EaseType.easeInBack, 1.67920f, 1.73899f, 3.17679f)]
    [InlineData(EaseType.easeOutBack, 5.62853f, 6.39355f, 6.18580f)]
    [InlineData(EaseType.easeInOutBack, 1.68467f, 4.96238f, 6.37022f)]
    [InlineData(EaseType.easeInElastic, 1.98438f, 1.82322f, 1.50000f)]
    [InlineData(EaseType.easeOutElastic, 5.50000f, 5.95581f, 6.00781f)]
    [InlineData(EaseType.easeInOutElastic, 1.93750f, 6.50000f, 5.96875f)]
    public void Every_equation_follows_its_curve_between_its_ends(EaseType type, float at03, float at055, float at08)
    {
        // The three points cover both halves of the in-out equations: 0.3 lies before the middle,
        // 0.55 and 0.8 after it. For easeInQuad the first is 2 + 4 × 0.3² = 2.36. The tolerance of
        // 0.0005 leaves room for the rounded table, and some curves overshoot, so results outside
        // 2 to 6 are expected.
        Assert.Equal(at03, EaseManager.EasingFromType(2f, 6f, 0.3f, type), 0.0005f);
        Assert.Equal(at055, EaseManager.EasingFromType(2f, 6f, 0.55f, type), 0.0005f);
        Assert.Equal(at08, EaseManager.EasingFromType(2f, 6f, 0.8f, type), 0.0005f);
    }

    [Fact]
    public void The_easing_enumerations_of_the_components_and_of_the_library_number_their_equations_alike()
    {
        foreach (var type in Enum.GetValues<Kinetic.Tweening.EaseType>())
        {
            if (type is Kinetic.Tweening.EaseType.None) continue;
            // The cast goes by number alone, so inserting or moving a member in either enumeration
            // would silently pick another equation. Comparing the names without the "ease" prefix
            // and without case catches that.
            var own = (EaseType)(int)type;
            Assert.Equal(type.ToString().ToLowerInvariant(), own.ToString().Replace("ease", "").ToLowerInvariant());
        }
    }

    [Fact]
    public void Begin_adds_a_second_component_when_the_only_one_belongs_to_another_group()
    {
        var go = Target();
        var grouped = go.AddComponent<TweenFloat>();
        // Begin reuses a component only if it belongs to the group it looks for. This one is in
        // group 2, so a second is added, and the next Begin finds that second one and adds no
        // third.
        grouped.tweenGroup = 2;
        var tween = TweenFloat.Begin(go, 0f, 1f, 1f, 0f);
        Assert.NotSame(grouped, tween);
        Assert.Equal(2, go.GetComponents<TweenFloat>().Length);
        Assert.Same(tween, TweenFloat.Begin(go, 0f, 1f, 1f, 0f));
    }

    [Fact]
    public void Begin_on_a_destroyed_object_reports_that_it_cannot_add_the_kind()
    {
        // The error has to be announced before it is logged.
        _host.ExpectError("Unable to add TweenFloat to Target (GameObject)");
        var go = Target();
        EngineObject.DestroyImmediate(go);
        // Begin returns null here and does not throw, so callers must expect a missing tween.
        Assert.Null(TweenFloat.Begin(go, 0f, 1f, 1f, 0f));
        Assert.Contains(_logs.Errors, e => e.StartsWith("Unable to add TweenFloat to ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_finish_message_goes_to_the_event_receiver_with_the_tween()
    {
        var receiver = Target().AddComponent<Receiver>();
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 0.25f, 0f)!;
        tween.eventReceiver = receiver.gameObject;
        tween.callWhenFinished = "OnTweenDone";
        _loop.RunFrames(2);
        // The receiver gets the method name as text and the tween itself as the value, so one
        // handler can tell several tweens apart.
        Assert.Equal(("OnTweenDone", tween), receiver.Got);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_next_one_still_runs()
    {
        _host.ExpectError("System.InvalidOperationException: bad");
        var tween = TweenFloat.Begin(Target(), 0f, 1f, 0f, 0f)!;
        // Begin with a duration of 0 leaves the tween disabled, so it is switched on by hand to
        // get a step that finishes.
        tween.enabled = true;
        bool second = false;
        tween.onActionWhenFinished = () => throw new InvalidOperationException("bad");
        // Invoking a combined delegate as a whole stops at the first exception. For the second
        // action to run, each one has to be called and guarded by itself.
        tween.onActionWhenFinished += () => second = true;
        _loop.Step();
        Assert.True(second);
        Assert.Contains(_logs.Messages, m => m.Type == LogType.Exception && m.Text.Contains("bad"));
    }

    /// <summary>
    /// Stands at the receiving end of the finish message. It keeps only the last message and
    /// returns true to say that it was handled.
    /// </summary>
    private sealed class Receiver : Behaviour, IMessageReceiver
    {
        public (string, object?) Got;

        public bool OnMessage(string methodName, object? value)
        {
            Got = (methodName, value);
            return true;
        }
    }
}
