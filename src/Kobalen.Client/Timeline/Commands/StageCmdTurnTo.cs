using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Turns the owner towards the target over <see cref="FirstTime"/>, holds, and turns it back over
/// <see cref="ThirdTime"/>; the stop restores the rotation recorded by a play of this run (a command stopped
/// without having played leaves the owner as it is).
/// </summary>
public class StageCmdTurnTo : StageCmdBase
{
    public float FirstTime;
    public float ThirdTime;

    private Quaternion _kTurnRot = Quaternion.Identity;
    private Quaternion _kOrgRot = Quaternion.Identity;
    private bool _bRecorded;
    private float _fElapsed;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _fElapsed = 0f;
        _bRecorded = false;
    }

    public override void Play()
    {
        base.Play();
        if (m_kOwnerCtrl == null) return;
        var owner = m_kOwnerCtrl.transform;
        _kOrgRot = owner.rotation;
        var toTarget = m_kTargetCtrl != null ? m_kTargetCtrl.transform.position - owner.position : owner.forward;
        _kTurnRot = _kOrgRot * Rotation.FromToRotation(owner.forward, toTarget);
        _bRecorded = true;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || m_kOwnerCtrl == null) return;
        float t = _fElapsed, back = Duration - ThirdTime;
        Quaternion rotation;
        if (t >= back) rotation = Rotation.Lerp(_kTurnRot, _kOrgRot, ThirdTime > 0f ? (t - back) / ThirdTime : 1f);
        else if (t >= FirstTime) rotation = _kTurnRot;
        else rotation = Rotation.Lerp(_kOrgRot, _kTurnRot, t / FirstTime);
        m_kOwnerCtrl.transform.rotation = rotation;
        _fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        if (m_kOwnerCtrl == null || !_bRecorded) return;
        m_kOwnerCtrl.transform.rotation = _kOrgRot;
        _bRecorded = false;
    }
}
