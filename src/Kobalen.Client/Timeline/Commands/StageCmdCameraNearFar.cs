/*
 * Shifts the camera itself, not its rig, between its position at the play and an offset one. Play
 * computes both points once, Update blends them by the envelope's share, and Stop writes the first
 * one back.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Pushes the camera nearer to or farther from the two actors and back; the stop puts the camera back where it stood at the play.</summary>
public class StageCmdCameraNearFar : StageCmdCameraBase
{
    public float OffsetY;
    public float FirstTime;
    public float ThirdTime;
    public float Distance;

    private Vector3 _kStart;
    private Vector3 _kTarget;

    public override void Play()
    {
        base.Play();
        if (m_kCameraModule is not { } module || module.GetCamera() is not { } camera) return;
        CheckRigParent();
        var view = camera.transform;
        // The sideways place of each actor as the camera sees it, 0 for a missing one. With -2 and
        // 4 the mean shifts the camera 1 unit, centring it between them.
        float xo = m_kOwnerCtrl != null ? view.InverseTransformPoint(m_kOwnerCtrl.transform.position).X : 0f;
        float xt = m_kTargetCtrl != null ? view.InverseTransformPoint(m_kTargetCtrl.transform.position).X : 0f;
        _kStart = module.Pos;
        // The offset is in the camera's own axes, so it is rotated into the rig's space before
        // being added.
        _kTarget = _kStart + Rotation.Rotate(module.Rot, new Vector3((xo + xt) * 0.5f, OffsetY, Distance));
        SetBattleCamera(false);
        m_bRecorded = true;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || m_kCameraModule is not { } module) return;
        if (Envelope(m_fElapsed, Duration, FirstTime, ThirdTime, out var share)) module.Pos = Vector3.Lerp(_kStart, _kTarget, share);
        m_fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        if (!m_bRecorded || m_kCameraModule is not { } module) return;
        module.Pos = _kStart;
        SetBattleCamera(true);
        m_bRecorded = false;
    }
}
