/*
 * Moves the rig between two points fixed in Play: its position at that moment and the focus.
 * Update blends them by the share Envelope gives for the elapsed time, and Stop writes the start
 * position back and returns control to the battle camera.
 */
using System.Numerics;
using Kobalen.Client.Battle;

namespace Kobalen.Client.Timeline;

/// <summary>Slides the camera rig to a focus point and back on the three-phase envelope; the stop puts the rig back where it stood at the play.</summary>
public class StageCmdCameraFocus : StageCmdCameraBase
{
    public enum CameraTargetPos
    {
        SELF = 0,
        TARGET = 1,
        SELF_CENTER = 2,
        TARGET_CENTER = 3,
    }

    public float FirstTime;
    public float ThirdTime;
    public CameraTargetPos TargetPos = CameraTargetPos.SELF;

    private Vector3 _kStart;
    private Vector3 _kFocus;

    public override void Play()
    {
        base.Play();
        if (m_kCameraModule is not { } module) return;
        CheckRigParent();
        SetBattleCamera(false);
        // Evaluated once, so later movement of the actors is not followed. If the needed actor is
        // missing, the focus is the rig's own position and the slide goes nowhere.
        _kFocus = TargetPos switch
        {
            CameraTargetPos.SELF when m_kOwnerCtrl != null => m_kOwnerCtrl.transform.position,
            CameraTargetPos.TARGET when m_kTargetCtrl != null => m_kTargetCtrl.transform.position,
            CameraTargetPos.SELF_CENTER when m_kOwnerCtrl != null => BattleStageFormation.GetFormationCenterPos(m_kOwnerCtrl.ForceID),
            CameraTargetPos.TARGET_CENTER when m_kTargetCtrl != null => BattleStageFormation.GetFormationCenterPos(m_kTargetCtrl.ForceID),
            _ => module.ParentPos,
        };
        _kStart = module.ParentPos;
        m_bRecorded = true;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || m_kCameraModule is not { } module) return;
        if (Envelope(m_fElapsed, Duration, FirstTime, ThirdTime, out var share)) module.ParentPos = Vector3.Lerp(_kStart, _kFocus, share);
        m_fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        // The flag is set at the end of Play and cleared below, so a second stop does not write an
        // outdated position.
        if (!m_bRecorded || m_kCameraModule is not { } module) return;
        module.ParentPos = _kStart;
        SetBattleCamera(true);
        m_bRecorded = false;
    }
}
