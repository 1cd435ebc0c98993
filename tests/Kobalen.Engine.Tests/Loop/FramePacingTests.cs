using System.Numerics;
using Kinetic.Tweening;

namespace Kobalen.Engine.Tests.Loop;

/// <summary>
/// Frames drop to the power-save rate once nothing has moved on the screen for a while, and come back to the full
/// rate with the next input, visible animation, tween or added activity. Each frame of the test loop is 0.25 s.
/// </summary>
public sealed class FramePacingTests : EngineTest
{
    public enum Activity { Nothing, MouseMoves, Tween, AddedActivity, VisibleAnimation, AnimationNobodySees }

    private static readonly Func<bool> s_alwaysRunning = () => true;

    public override void Dispose()
    {
        FramePacing.RemoveActivity(s_alwaysRunning);
        base.Dispose();
    }

    private GameObject AnimatedCube()
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0f, 0f, 5f);
        var player = cube.AddComponent<Engine.Animation>();
        player.clip = new AnimationClip(1f, 30f, true,
            [new AnimationCurveBinding("", "localScale.y", [new AnimationKey(0f, 1f, 0f, 0f), new AnimationKey(1f, 3f, 0f, 0f)])], []);
        return cube;
    }

    [Theory]
    [InlineData(Activity.Nothing, true)]
    [InlineData(Activity.MouseMoves, false)]
    [InlineData(Activity.Tween, false)]
    [InlineData(Activity.AddedActivity, false)]
    [InlineData(Activity.VisibleAnimation, false)]
    [InlineData(Activity.AnimationNobodySees, true)]
    public void Three_seconds_of_a_steady_screen_run_at_the_power_save_rate(Activity activity, bool quiet)
    {
        if (activity != Activity.AnimationNobodySees) new GameObject("Camera").AddComponent<Camera>();
        switch (activity)
        {
            case Activity.Tween: PropertyTween.LocalPosition(new GameObject("Moving").transform, new Vector3(5f, 0f, 0f), 100f); break;
            case Activity.AddedActivity: FramePacing.AddActivity(s_alwaysRunning); break;
            case Activity.VisibleAnimation:
            case Activity.AnimationNobodySees: AnimatedCube(); break;
        }
        for (int frame = 0; frame < 12; frame++)
        {
            if (activity == Activity.MouseMoves) Backend.SetMouse(new Vector2(frame * 3f, 10f), false);
            Loop.Step();
        }
        Assert.Equal(quiet, FramePacing.Quiet);
        Assert.Equal(quiet ? FramePacing.PowerSaveFrameRate : 60, FramePacing.FrameRate(60));
    }

    [Fact]
    public void The_full_rate_comes_back_with_the_next_input_and_stays_for_the_quiet_time()
    {
        Loop.RunFrames(12);
        Assert.True(FramePacing.Quiet);
        Backend.SetMouse(new Vector2(40f, 40f), false);
        Loop.Step();
        Assert.False(FramePacing.Quiet);
        // Under two seconds after it, still the full rate; past them, the power-save rate again.
        Loop.RunFrames(6);
        Assert.False(FramePacing.Quiet);
        Loop.RunFrames(3);
        Assert.True(FramePacing.Quiet);
    }

    [Fact]
    public void A_rate_at_or_below_the_power_save_rate_and_unpaced_frames_are_kept()
    {
        Loop.RunFrames(12);
        Assert.True(FramePacing.Quiet);
        Assert.Equal((20, 0), (FramePacing.FrameRate(20), FramePacing.FrameRate(0)));
    }
}
