/*
 * Plays move, return, turn and rotate commands on short timelines and checks where the owner
 * stands or faces during the run and after it ends. Each case builds actors, wraps a command in a
 * timeline with Timeline, starts it through Spawn and steps frames until a frame, a time or the
 * end is reached. Several cases change the owner after Spawn, which is how they tell a value
 * recorded at the timeline's start from one read later.
 */
using System.Numerics;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

public sealed class MovementCommandTests : TimelineTest
{
    [Fact]
    public void A_zero_length_move_puts_its_owner_on_its_end_point_on_its_frame()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(0, 0, 10), force: 2);
        // The target stands at 10 and the offset of 2 comes off on the owner's side, so the end
        // point is 10 - 2 = 8.
        var move = Command<StageCmdMove>(0.2f, 0.2f, m => m.OffsetPos = new Vector3(0, 0, 2));
        var player = Spawn(Timeline(30, move), owner, target);
        StepUntil(() => player.GetCurrentFrame() > 6);
        Assert.False(move.IsPlaying());
        AssertClose(new Vector3(0, 0, 8), owner.transform.position);
    }

    [Fact]
    public void A_move_starts_at_the_owner_s_place_runs_linearly_and_an_immediate_stop_still_ends_on_the_end_point()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(0, 0, 10), force: 2);
        var move = Command<StageCmdMove>(0f, 1f, m => m.OffsetPos = new Vector3(0, 0, 2));
        var player = Spawn(Timeline(60, move), owner, target);
        Step();
        AssertClose(Vector3.Zero, owner.transform.position);
        // Half of a one-second run from 0 to 8 is 4; the 0.5 allowed on either side covers the
        // frame that overshoots 0.5 s.
        StepUntil(() => Time.timeAsDouble >= 0.5);
        Assert.InRange(owner.transform.position.Z, 3.5f, 4.5f);
        player.Stop(true);
        AssertClose(new Vector3(0, 0, 8), owner.transform.position);
    }

    [Fact]
    public void A_return_brings_the_owner_back_to_where_it_stood_when_the_timeline_started()
    {
        var owner = Actor("Owner", new Vector3(1, 0, 1));
        var player = Timeline(60, Command<StageCmdReturn>(0.5f, 1f));
        Spawn(player, owner, null);
        // The owner is displaced before the command begins at 0.5, so a place recorded at the
        // command's own start would give (5, 0, 5) and fail.
        owner.transform.position = new Vector3(5, 0, 5);
        StepUntil(() => !player.IsPlaying());
        AssertClose(new Vector3(1, 0, 1), owner.transform.position);
    }

    [Fact]
    public void A_turn_restores_the_rotation_its_play_recorded_and_one_that_never_played_leaves_the_owner_alone()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var target = Actor("Target", new Vector3(10, 0, 0), force: 2);
        var turn = Command<StageCmdTurnTo>(0f, 1f, t => t.FirstTime = 0.2f);
        var player = Spawn(Timeline(60, turn), owner, target);
        StepUntil(() => Time.timeAsDouble >= 0.5);
        AssertClose(Vector3.UnitX, owner.transform.forward);
        var turned = Rotation.Euler(0, 45, 0);
        // No frame is stepped after the stop, so the recorded rotation, facing +Z, must be back
        // within this call.
        player.Stop(true);
        AssertClose(Vector3.UnitZ, owner.transform.forward);

        var instant = Command<StageCmdTurnTo>(0.2f, 0.2f);
        var second = Spawn(Timeline(30, instant), owner, target);
        // Unlike a zero-length move, a zero-length turn must leave no trace: this 45 degree
        // rotation, set after the start, has to survive to the end.
        owner.transform.rotation = turned;
        StepUntil(() => !second.IsPlaying());
        Assert.True(Rotation.Angle(turned, owner.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_rotate_spins_the_owner_and_its_stop_gives_back_the_rotation_of_the_timeline_s_start()
    {
        var owner = Actor("Owner", Vector3.Zero);
        var start = Rotation.Euler(0, 30, 0);
        owner.transform.rotation = start;
        var player = Spawn(Timeline(60, Command<StageCmdRotate>(0f, 1f)), owner, null);
        StepUntil(() => Time.timeAsDouble >= 0.25);
        Assert.True(Rotation.Angle(start, owner.transform.rotation) > 20f);
        StepUntil(() => !player.IsPlaying());
        Assert.True(Rotation.Angle(start, owner.transform.rotation) < 0.01f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
