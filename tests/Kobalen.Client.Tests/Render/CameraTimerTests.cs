/*
 * Checks the camera shake and zoom timers by what they write into the camera module: the rig
 * offset, the field-of-view offset and the base field of view. xUnit builds a new instance for
 * each test, so each one starts with its own bed, timer manager and 45-degree camera. The tests
 * advance the timers by hand, through Steps or OnUpdate, and step no frame after the constructor,
 * so they read the module's values and not a moved camera.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

[Collection(GlobalStateCollection.Name)]
public sealed class CameraTimerTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly TimerMgr _timers = new();
    private readonly Camera _camera;

    public CameraTimerTests()
    {
        _camera = _bed.MainCamera(new Vector3(0, 2, -5));
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The first update starts a timer at time zero, so the value at index i belongs to i * dt:
    /// index 25 at 0.02 s is 0.5 s.
    /// </summary>
    private List<float> Steps(int count, float dt, Func<float> read)
    {
        var seen = new List<float>();
        for (int i = 0; i < count; i++)
        {
            _timers.OnUpdate(dt);
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void A_fading_shake_reaches_zero_at_half_a_second_and_the_camera_ends_at_rest()
    {
        // The amplitude is 1 - 2t, which is zero from 0.5 s on, index 25.
        _timers.AddTimer(new CameraShakeTimer(0f, 1f, eShakeType.LeftAndRight, 1f, 3f, -2f));
        var offsets = Steps(60, 0.02f, () => _bed.Module.ParentPosOffset.X);
        Assert.Contains(offsets.Take(24), x => MathF.Abs(x) > 0.05f);
        Assert.All(offsets.Skip(25), x => Assert.Equal(0f, x, 5));
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void A_negative_amplitude_rises_towards_zero_and_stops_there()
    {
        // -0.5 + 2t reaches zero at 0.25 s, between index 12 (0.24 s) and index 13 (0.26 s).
        _timers.AddTimer(new CameraShakeTimer(0f, 1f, eShakeType.UpAndDown, -0.5f, 2f, 2f));
        var offsets = Steps(50, 0.02f, () => _bed.Module.ParentPosOffset.Y);
        Assert.Contains(offsets.Take(12), y => MathF.Abs(y) > 0.01f);
        Assert.All(offsets.Skip(13), y => Assert.Equal(0f, y, 5));
    }

    [Fact]
    public void A_zoom_shake_scales_by_the_current_field_of_view_including_the_offset()
    {
        _timers.AddTimer(new CameraShakeTimer(0f, 1f, eShakeType.ZoomInAndOut, 0.1f, 1f, 0f));
        _timers.OnUpdate(0.1f);
        _timers.OnUpdate(0.1f);
        float first = _bed.Module.FovOffset;
        Assert.Equal(MathF.Sin(0.1f * 6.2831855f) * 0.1f * 45f, first, 3);
        // No frame applies the offset, so the test writes it to the camera; the next offset then
        // scales by 45 + 2.645.
        _camera.fieldOfView = 45f + first;
        _timers.OnUpdate(0.1f);
        Assert.Equal(MathF.Sin(0.2f * 6.2831855f) * 0.1f * (45f + first), _bed.Module.FovOffset, 3);
    }

    [Fact]
    public void Stopping_a_shake_early_puts_the_rig_back_at_rest()
    {
        var shake = new CameraShakeTimer(0f, 5f, eShakeType.LeftAndRight, 1f, 1f, 0f);
        _timers.AddTimer(shake);
        Steps(10, 0.05f, () => 0f);
        Assert.NotEqual(Vector3.Zero, _bed.Module.ParentPosOffset);
        shake.Stop();
        Assert.Equal(Vector3.Zero, _bed.Module.ParentPosOffset);
    }

    [Fact]
    public void Zoom_in_then_back_moves_the_base_fov_to_the_target_and_to_the_saved_value()
    {
        _timers.AddTimer(new CameraScaleTimer(0f, 30f, 1f));
        // Given no target, this timer goes back to the saved 45 degrees; it waits 2 s, so index
        // 125 is halfway back.
        _timers.AddTimer(new CameraScaleTimer(2f, 1f));
        var fovs = Steps(200, 0.02f, () => _bed.Module.Fov);
        Assert.Equal(45f, fovs[0], 3);
        Assert.Equal(37.5f, fovs[25], 1);
        Assert.Equal(30f, fovs[80], 3);
        Assert.Equal(37.5f, fovs[125], 1);
        Assert.Equal(45f, fovs[199], 3);
        Assert.Equal(0, _timers.Count);
    }

    [Fact]
    public void A_zoom_of_no_duration_writes_its_target_on_the_first_step_and_stops()
    {
        _timers.AddTimer(new CameraScaleTimer(0f, 20f, 0f));
        _timers.OnUpdate(0.02f);
        Assert.Equal(20f, _bed.Module.Fov);
        _timers.OnUpdate(0.02f);
        Assert.Equal(0, _timers.Count);
    }
}
