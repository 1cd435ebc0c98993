using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Spins the owner about its own vertical axis with a growing speed; the stop gives it back the rotation it had at the timeline's start.</summary>
public class StageCmdRotate : StageCmdBase
{
    public float RotateSpeed = 180f;
    public float Acceleration = 90f;

    private Quaternion _kOrgRot = Quaternion.Identity;
    private float _fElapsed;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _fElapsed = 0f;
        if (m_kOwnerCtrl != null) _kOrgRot = m_kOwnerCtrl.transform.rotation;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || m_kOwnerCtrl == null) return;
        float dt = FrameTime;
        _fElapsed += dt;
        m_kOwnerCtrl.transform.Rotate(new Vector3(0f, dt * (RotateSpeed + _fElapsed * Acceleration), 0f), Space.Self);
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        if (m_kOwnerCtrl != null) m_kOwnerCtrl.transform.rotation = _kOrgRot;
    }
}
