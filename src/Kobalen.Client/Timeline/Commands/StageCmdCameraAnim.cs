/*
 * Places, scales and turns the camera rig, then lets an engine Animation component on the camera
 * play the clip. Play registers Restore with the camera module under this object's instance id
 * before it changes anything; Stop only asks the module to end that id, and the undoing happens in
 * Restore. While the command runs, Update moves the rig only for the SELF start, and the camera
 * module's own control and the battle camera are switched off. When the timeline skips camera
 * animation, Play, Update and Stop do nothing.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Plays a camera animation clip with the camera rig placed on an actor (mirrored for the side other than 1 when
/// <see cref="MirrorCamera"/> is set), sliding the rig toward a target farther than the formation's default
/// distance. The camera module's restore step puts back the rig and camera pose saved at the play.
/// </summary>
public class StageCmdCameraAnim : StageCmdCameraBase
{
    public enum CameraStartPos
    {
        SELF = 0,
        TARGET = 1,
        SELF_CENTER = 2,
        TARGET_CENTER = 3,
        SELF_NO_ROTATE = 4,
    }

    public const string ClipName = "CameraAnim";

    public CameraStartPos StartPos = CameraStartPos.SELF;
    public AnimationClip? m_kAnimClip;
    public bool MirrorCamera = true;
    public float FirstTime;
    public float ThirdTime;

    private Animation? _kAnimation;
    private Vector3 _kSavedPos;
    private Vector3 _kSavedParentPos;
    private Quaternion _kSavedParentRot = Quaternion.Identity;
    private Vector3 _kSlideStart;
    private Vector3 _kSlideEnd;

    private bool IsSkipped => m_kTimeLine != null && m_kTimeLine.CameraMode == CameraAnimMode.SKIP;

    /// <summary>
    /// Play, Stop and OnPause test this first, which is why they can use _kAnimation without a null
    /// check of their own.
    /// </summary>
    private bool CanPlay => _kAnimation != null && m_kAnimClip != null;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _kAnimation = m_kCameraModule?.GetCamera() is { } camera ? camera.gameObject.GetOrAddComponent<Animation>() : null;
    }

    public override void Play()
    {
        // Leaves before base.Play and before the registration, so nothing is saved that would
        // later need restoring.
        if (!CanPlay || IsSkipped || m_kCameraModule is not { } module || m_kOwnerCtrl == null) return;
        base.Play();
        CheckRigParent();
        // Registered before the pose is saved below: if another animation is taken over, its
        // restore should have run by then, so that its displaced pose is not saved as the
        // original.
        module.StartCameraAnim(GetInstanceID(), Restore);
        var owner = m_kOwnerCtrl.transform;
        // The mirror sign. In the default play mode with MirrorCamera set, an owner of ForceID 2
        // gets -1, so the rig's X scale turns negative and the yaw becomes +90 instead of -90
        // degrees.
        float s = m_kTimeLine!.PlayMode != PlayTimeLineMode.DEFAULT_MODE || m_kOwnerCtrl.ForceID == 1 ? 1f : MirrorCamera ? -1f : 1f;
        module.Enable = false;
        SetBattleCamera(false);
        _kSavedParentPos = module.ParentPos;
        _kSavedParentRot = module.ParentRot;
        _kSavedPos = module.Pos;
        // Only the X scale of the owner is read and used for all three axes: 1.2 with a mirrored
        // side gives (-1.2, 1.2, 1.2).
        float k = owner.localScale.X;
        module.ParentScale = new Vector3(s * k, k, k);
        var yaw = Rotation.AngleAxis(-90f * s, Vector3.UnitY);
        var target = m_kTargetCtrl;
        // A target start without a target matches no case and leaves the rig where it stands; the
        // two centre starts set the position but keep the rotation.
        switch (StartPos)
        {
            case CameraStartPos.SELF:
                var at = owner.position;
                if (!m_kOwnerCtrl.IsShow()) at.Y += 1000f;
                module.ParentPos = at;
                var rot = owner.rotation * yaw;
                // An owner targeting itself is left out because the direction between the two
                // positions would be zero.
                if (target != null && target != m_kOwnerCtrl)
                    rot *= Rotation.FromToRotation(owner.forward, target.transform.position - owner.position);
                module.ParentRot = rot;
                // Read back after the assignment, so both ends of the slide include the 1000 units
                // added for a hidden owner.
                _kSlideStart = module.ParentPos;
                _kSlideEnd = _kSlideStart + PullIn();
                break;
            case CameraStartPos.TARGET when target != null:
                module.ParentPos = target.transform.position;
                module.ParentRot = target.transform.rotation * yaw;
                break;
            case CameraStartPos.SELF_CENTER:
                module.ParentPos = BattleStageFormation.GetFormationCenterPos(m_kOwnerCtrl.ForceID);
                break;
            case CameraStartPos.TARGET_CENTER when target != null:
                module.ParentPos = BattleStageFormation.GetFormationCenterPos(target.ForceID);
                break;
            case CameraStartPos.SELF_NO_ROTATE:
                module.ParentPos = owner.position;
                module.ParentRot = owner.rotation * yaw;
                break;
        }
        _kAnimation!.AddClip(m_kAnimClip!, ClipName);
        _kAnimation.Play(ClipName);
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || IsSkipped || m_kCameraModule is not { } module) return;
        float e = m_fElapsed, end = Duration - ThirdTime;
        // With Duration 3 and both times 0.5 the slide runs from 0.5 to 2.5; at 1.5 the share is
        // 1.0 / 2.0, half way. The strict bounds also keep the divisor above zero.
        if (StartPos == CameraStartPos.SELF && FirstTime < e && e < end)
            module.ParentPos = Vector3.Lerp(_kSlideStart, _kSlideEnd, Math.Clamp((e - FirstTime) / (end - FirstTime), 0f, 1f));
        m_fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        if (!CanPlay || IsSkipped) return;
        base.Stop(immediate);
        m_kCameraModule?.StopCameraAnim(GetInstanceID());
    }

    public override void OnPause(bool pause)
    {
        if (!CanPlay || pause == m_bPause) return;
        m_bPause = pause;
        // With the clip's state present, speed 0 freezes it in place and the camera stays with
        // this command. Without it, the module and the battle camera take over during the pause.
        if (_kAnimation![ClipName] is { } state)
        {
            state.speed = pause ? 0f : 1f;
        }
        else
        {
            if (m_kCameraModule is { } module) module.Enable = pause;
            SetBattleCamera(pause);
        }
    }

    /// <summary>The target's distance beyond the formation's default distance, along the line from the owner.</summary>
    private Vector3 PullIn()
    {
        if (m_kTargetCtrl == null || m_kOwnerCtrl == null) return Vector3.Zero;
        var d = m_kTargetCtrl.transform.position - m_kOwnerCtrl.transform.position;
        float length = d.Length();
        // With a default distance of 10 and a target 14 away, the result is 4 units toward the
        // target; at 10 or less the rig does not slide.
        return length > BattleStageFormation.DefaultDis ? d / length * (length - BattleStageFormation.DefaultDis) : Vector3.Zero;
    }

    /// <summary>Run by the camera module when this animation is stopped or taken over.</summary>
    private void Restore()
    {
        if (_kAnimation != null && _kAnimation.GetClip(ClipName) != null) _kAnimation.RemoveClip(ClipName);
        if (m_kCameraModule is not { } module) return;
        module.ParentScale = Vector3.One;
        module.Enable = true;
        SetBattleCamera(true);
        module.ParentPos = _kSavedParentPos;
        module.ParentRot = _kSavedParentRot;
        module.OnLateUpdate();
        // Written after OnLateUpdate so that the saved position has the last word over what that
        // step does to the camera.
        module.Pos = _kSavedPos;
    }
}
