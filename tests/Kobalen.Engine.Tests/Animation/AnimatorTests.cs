/*
 * Checks a state machine parsed from JSON through the state names, normalised times and blended
 * position it reports. Build joins the Door text and two constant clips into a controller on a new
 * Animator; a test then sets parameters, and the next Loop.Step evaluates the transitions. The
 * frame that enters DoorOpen leaves it at time 0, so the frame counts in the tests begin after
 * that one.
 */
using System.Text;

namespace Kobalen.Engine.Tests.Animation;

/// <summary>Frames of 0.25 s; a door whose "DoorOpen" state swings the door's y rotation.</summary>
public class AnimatorTests : EngineTest
{
    /// <summary>
    /// DoorOpen names both a Bool parameter and a state, so an edit must keep the two apart.
    /// Speed's default of 0.5 already passes the 0.25 threshold, which is why the trigger test
    /// lowers it first.
    /// </summary>
    private const string Door = """
        {"parameters": [{"name": "DoorOpen", "type": "Bool", "default": false}, {"name": "DoorClose", "type": "Bool"},
                        {"name": "Knock", "type": "Trigger"}, {"name": "Speed", "type": "Float", "default": 0.5}],
         "layers": [{"name": "Base Layer", "defaultState": "Default",
           "states": [{"name": "Default", "clip": "closed"}, {"name": "DoorOpen", "clip": "open"}, {"name": "Knocked", "clip": "closed", "speed": 2}],
           "transitions": [
             {"from": "Default", "to": "DoorOpen", "duration": 0, "conditions": [{"parameter": "DoorOpen", "mode": "If"}]},
             {"from": "DoorOpen", "to": "Default", "duration": 0.5, "exitTime": 1, "conditions": [{"parameter": "DoorClose", "mode": "If"}]},
             {"from": "Any", "to": "Knocked", "duration": 0, "conditions": [{"parameter": "Knock", "mode": "If"}, {"parameter": "Speed", "mode": "Greater", "threshold": 0.25}]}]}]}
        """;

    /// <summary>
    /// Both keys hold the same x, so the position tells which state is posed, whatever its time: 0
    /// for closed, 2 for open, and a value between them for a blend.
    /// </summary>
    private static AnimationClip Hold(string name, float x) => new(1f, 30f, false,
        [new AnimationCurveBinding("", "localPosition.x", [new AnimationKey(0f, x, 0f, 0f), new AnimationKey(1f, x, 0f, 0f)])], []) { name = name };

    private Animator Build()
    {
        var clips = new Dictionary<string, AnimationClip> { ["closed"] = Hold("closed", 0f), ["open"] = Hold("open", 2f) };
        // The lookup ties the clip names in the JSON to the dictionary's keys; a name missing
        // there yields null.
        var controller = RuntimeAnimatorController.Parse(Encoding.UTF8.GetBytes(Door), "door", n => clips.GetValueOrDefault(n));
        var animator = new GameObject("Door").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void The_animator_reaches_door_open_when_its_bool_is_set_and_reports_name_and_time()
    {
        var animator = Build();
        Loop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Default"));
        animator.SetBool("DoorOpen", true);
        Loop.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("DoorOpen"));
        // A state answers to its short name and to the name prefixed with its layer.
        Assert.True(info.IsName("Base Layer.DoorOpen"));
        Assert.Equal(Animator.StringToHash("DoorOpen"), info.shortNameHash);
        Assert.Equal(0f, info.normalizedTime);
        Assert.Equal(2f, animator.transform.localPosition.X, 3);
        Loop.RunFrames(2);
        // Two frames of 0.25 s on a 1 s clip, counted from 0 at entry, give 0.5.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void An_exit_time_waits_and_the_transition_blends_over_its_duration()
    {
        var animator = Build();
        animator.SetBool("DoorOpen", true);
        Loop.Step();
        // Cleared before the way back starts; left set, it would satisfy the transition from
        // Default to DoorOpen again.
        animator.SetBool("DoorOpen", false);
        animator.SetBool("DoorClose", true);
        Loop.RunFrames(3);  // normalised 0.75: below the exit time
        Assert.False(animator.IsInTransition(0));
        Loop.Step();        // 1.0: the move starts
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Default"));
        Loop.Step();        // half-way through 0.5 s
        // One frame is 0.25 s of the 0.5 s blend, so x is 0.5 * 2 + 0.5 * 0 = 1.
        Assert.Equal(1f, animator.transform.localPosition.X, 3);
        Loop.Step();
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Default"));
    }

    [Fact]
    public void A_trigger_fires_once_when_every_condition_holds()
    {
        var animator = Build();
        animator.SetFloat("Speed", 0.1f);
        animator.SetTrigger("Knock");
        Loop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Default"));
        // Knock is not set again: the trigger must have stayed pending through the step in which
        // Speed failed its condition.
        animator.SetFloat("Speed", 1f);
        Loop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Knocked"));
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).speed);
        animator.Play("Default");
        // Speed is still 1, so a Knock left pending would lead from Any back to Knocked in this
        // step; staying in Default shows that firing used it up.
        Loop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Default"));
    }

    [Fact]
    public void Speed_zero_freezes_the_state_machine()
    {
        var animator = Build();
        animator.SetBool("DoorOpen", true);
        // The first frame enters DoorOpen at 0 and the second brings it to 0.25, the value the
        // freeze must keep.
        Loop.RunFrames(2);
        animator.speed = 0f;
        Loop.RunFrames(3);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        animator.speed = 1f;
        Loop.Step();
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Unknown_parameters_warn_and_read_as_zero()
    {
        var animator = Build();
        animator.SetBool("Missing", true);
        Assert.False(animator.GetBool("Missing"));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Text.Contains("Missing"));
        // Readable without any step, as the default comes from the parsed JSON.
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
    }
}
