/*
 * Play fixes a start and a target rotation, and Update blends between them over a turn, a hold and
 * a way back. The blended rotation is either applied to the camera directly or, with a pivot, used
 * as the direction from which the camera looks at the pivot from a constant distance. Stop
 * restores the recorded pose and forgets the pivot.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Turns the camera, or orbits it about a node of an actor, to a rotation and back; the stop puts back the
/// camera's position and rotation of the play.
/// </summary>
public class StageCmdCameraRotate : StageCmdCameraBase
{
    public enum CameraRotateType
    {
        ROTATE_TO = 0,
        ROTATE_BY = 1,
        ROTATE_TO_TARGET = 2,
    }

    public enum RotationAxisType
    {
        Camera = 0,
        Self = 1,
        Target = 2,
    }

    public CameraRotateType RotateType = CameraRotateType.ROTATE_TO;
    public float FirstTime;
    public float ThirdTime;
    public Vector3 m_kRotate;
    public RotationAxisType m_eRotationAxis = RotationAxisType.Camera;
    public RootType m_eEffectNode = RootType.ROOT;

    private Vector3 _kStartPos;
    private Quaternion _kStartRot = Quaternion.Identity;
    private Quaternion _kTargetRot = Quaternion.Identity;
    private Transform? _kPivot;
    private float _fRadius;

    public Vector3 Rotate
    {
        get => m_kRotate;
        set => m_kRotate = value;
    }

    public RotationAxisType RotationAxis
    {
        get => m_eRotationAxis;
        set => m_eRotationAxis = value;
    }

    public RootType EffectNode
    {
        get => m_eEffectNode;
        set => m_eEffectNode = value;
    }

    public override void Play()
    {
        base.Play();
        if (m_kCameraModule is not { } module) return;
        CheckRigParent();
        SetBattleCamera(false);
        var rot = module.Rot;
        var pos = module.Pos;
        // ROTATE_BY and ROTATE_TO_TARGET build on the current rotation, while ROTATE_TO replaces
        // it. ROTATE_TO_TARGET without a target falls to the last case and uses m_kRotate as an
        // absolute rotation.
        _kTargetRot = RotateType switch
        {
            CameraRotateType.ROTATE_BY => Rotation.Euler(m_kRotate) * rot,
            CameraRotateType.ROTATE_TO_TARGET when m_kTargetCtrl != null => YawTowards(rot, pos, m_kTargetCtrl.transform.position) * rot,
            _ => Rotation.Euler(m_kRotate),
        };
        _kStartRot = rot;
        _kStartPos = pos;
        var actor = m_eRotationAxis == RotationAxisType.Self ? m_kOwnerCtrl : m_kTargetCtrl;
        // An actor lacking the chosen node is orbited about its own object. A pivot already found
        // is kept until Stop clears it.
        _kPivot ??= actor != null ? (actor.GetRoot(m_eEffectNode) ?? actor.gameObject).transform : null;
        _fRadius = _kPivot != null ? Vector3.Distance(pos, _kPivot.position) : 0f;
        m_bRecorded = true;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause || m_kCameraModule is not { } module) return;
        float e = m_fElapsed, back = Duration - ThirdTime;
        Quaternion r;
        // With Duration 2 and both times 0.5: at 0.25 the turn is half done, from 0.5 to 1.5 it
        // holds, at 1.75 it is half way back. A ThirdTime of 0 goes straight to the start
        // rotation, which avoids dividing by zero.
        if (e >= back) r = Rotation.Lerp(_kTargetRot, _kStartRot, ThirdTime > 0f ? (e - back) / ThirdTime : 1f);
        else if (e >= FirstTime) r = _kTargetRot;
        else r = Rotation.Lerp(_kStartRot, _kTargetRot, e / FirstTime);
        if (m_eRotationAxis == RotationAxisType.Camera || _kPivot == null)
        {
            module.Rot = r;
        }
        else
        {
            // Steps back from the pivot along the rotation's reverse direction: with no rotation
            // and a radius of 5 the camera stands at the pivot plus (0, 0, -5), looking along +Z.
            var pos = _kPivot.position + Rotation.Rotate(r, new Vector3(0f, 0f, -1f)) * _fRadius;
            module.Pos = pos;
            module.Rot = Rotation.LookRotation(_kPivot.position - pos, Vector3.UnitY);
        }
        m_fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        _kPivot = null;
        if (!m_bRecorded || m_kCameraModule is not { } module) return;
        module.Pos = _kStartPos;
        module.Rot = _kStartRot;
        SetBattleCamera(true);
        m_bRecorded = false;
    }

    /// <summary>The turn about the vertical axis alone that would bring the camera's forward onto the target.</summary>
    private static Quaternion YawTowards(Quaternion rot, Vector3 from, Vector3 to)
    {
        // The full turn may also tilt the view, so only its Y angle is kept.
        var q = Rotation.FromToRotation(Rotation.Rotate(rot, Vector3.UnitZ), to - from);
        return Rotation.AngleAxis(Rotation.ToEuler(q).Y, Vector3.UnitY);
    }
}
