using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Carries the owner from where it stood when the timeline started to a point found from itself, the target or the
/// target's formation; both ends are fixed at the timeline's start. The stop puts the owner on the end point.
/// </summary>
public class StageCmdMove : StageCmdBase
{
    public enum MovePosType
    {
        SELF = 0,
        TARGET = 1,
        FORMATION = 2,
        TARGET_FRONT = 3,
    }

    public MovePosType PosType = MovePosType.TARGET;
    public Vector3 OffsetPos;
    public float Acceleration;

    private Vector3 _kStartPos;
    private Vector3 _kEndPos;
    private float _fElapsed;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _fElapsed = 0f;
        if (m_kOwnerCtrl == null) return;
        _kStartPos = m_kOwnerCtrl.transform.position;
        GetEndPos();
    }

    /// <summary>Computes, keeps and returns the end point.</summary>
    public Vector3 GetEndPos()
    {
        var owner = m_kOwnerCtrl!.transform;
        var target = m_kTargetCtrl != null ? m_kTargetCtrl.transform : null;
        switch (PosType)
        {
            case MovePosType.SELF:
                _kEndPos = owner.position + Rotation.Rotate(owner.rotation, OffsetPos);
                break;
            case MovePosType.TARGET when target != null:
                var look = Rotation.LookRotation(owner.position - target.position, Vector3.UnitY);
                _kEndPos = target.position + Rotation.Rotate(look, OffsetPos);
                break;
            case MovePosType.TARGET_FRONT when target != null:
                _kEndPos = target.position + Rotation.Rotate(target.rotation, OffsetPos);
                break;
            case MovePosType.FORMATION when m_kTargetCtrl != null:
                var centre = BattleStageFormation.GetFormationCenterPos(m_kTargetCtrl.ForceID);
                float s = m_kOwnerCtrl.ForceID == 1 ? 1f : -1f;
                _kEndPos = new Vector3(centre.X + s * OffsetPos.X, centre.Y + OffsetPos.Y, centre.Z + s * OffsetPos.Z);
                break;
            default:
                Debug.LogError("[StageCmdMove]no TargetActor on StageCmdTimeLineCtrl for " + PosType);
                _kEndPos = owner.position;
                break;
        }
        return _kEndPos;
    }

    protected override void Update() => StepOwnerAlong(_kStartPos, _kEndPos, ref _fElapsed, Acceleration);

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        PlaceOwner(_kEndPos);
    }
}
