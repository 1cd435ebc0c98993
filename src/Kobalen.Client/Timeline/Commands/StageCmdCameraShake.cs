using Kobalen.Client.Common;
using Kobalen.Client.Render;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Shakes the camera over the command's span on a timer of its own; when the timeline's object goes inactive the
/// shake ends at once with the camera's offsets at zero.
/// </summary>
public class StageCmdCameraShake : StageCmdBase
{
    public eShakeType ShakeType = eShakeType.UpAndDown;
    public float Amplitude = 1f;
    public float Frequency = 1f;
    public float Acceleration;

    private readonly TimerMgr _kTimerMgr = new();
    private bool _bShaking;

    public override void Play()
    {
        base.Play();
        _kTimerMgr.AddTimer(new CameraShakeTimer(0f, Duration, ShakeType, Amplitude, Frequency, Acceleration));
        _bShaking = true;
    }

    protected override void Update()
    {
        if (m_bPause) return;
        _kTimerMgr.OnUpdate(FrameTime);
        if (_bShaking && _kTimerMgr.Count == 0) _bShaking = false;
    }

    protected override void OnDisable()
    {
        if (_bShaking)
        {
            _bShaking = false;
            _kTimerMgr.Foreach(timer => timer.Stop());
            _kTimerMgr.Clear();
            if (CameraModule.Find() is { } module)
            {
                module.ParentPosOffset = System.Numerics.Vector3.Zero;
                module.FovOffset = 0f;
            }
        }
        base.OnDisable();
    }
}
