using Kobalen.Client.Common;
using Kobalen.Client.Render;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Zooms the camera to a field of view and back on two timers of its own, which run on after the stop until they
/// end; when the timeline's object goes inactive they end at once with the field of view at its return goal.
/// </summary>
public class StageCmdCameraScale : StageCmdBase
{
    public float Fov = 1f;
    public float FirstMotionDuration;
    public float LastMotionDuration;

    private readonly TimerMgr _kTimerMgr = new();
    private float _fReturnFov;
    private bool _bZooming;

    public override void Play()
    {
        base.Play();
        float d = Duration;
        CameraScaleTimer zoom, back;
        if (FirstMotionDuration != 0f || LastMotionDuration != 0f)
        {
            zoom = new CameraScaleTimer(0f, Fov, FirstMotionDuration);
            back = new CameraScaleTimer(d - LastMotionDuration, LastMotionDuration);
            _kTimerMgr.AddTimer(zoom);
            _kTimerMgr.AddTimer(back);
        }
        else
        {
            float h = d * 0.5f;
            zoom = new CameraScaleTimer(0f, Fov, h);
            back = new CameraScaleTimer(h, h);
            _kTimerMgr.AddTimer(back);
            _kTimerMgr.AddTimer(zoom);
        }
        _fReturnFov = CameraModule.Find()?.LoadFov() ?? 0f;
        _bZooming = true;
    }

    protected override void Update()
    {
        if (m_bPause) return;
        _kTimerMgr.OnUpdate(FrameTime);
        if (_bZooming && _kTimerMgr.Count == 0) _bZooming = false;
    }

    protected override void OnDisable()
    {
        if (_bZooming)
        {
            _kTimerMgr.Clear();
            if (CameraModule.Find() is { } module) module.Fov = _fReturnFov;
            _bZooming = false;
        }
        base.OnDisable();
    }
}
