using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// A timer that moves an object to a destination over a move time, optionally eased by an exponent, turned towards
/// the destination, or following a moving target. Each step moves a share of the remaining way, so the mover ends
/// on the destination even when something else pushed it off course.
/// </summary>
public class LinearMoveTimer : Timer
{
    private readonly float m_fMoveTime;
    private float m_fMoveElapsed;
    private readonly Transform m_kMover;
    private readonly Transform? m_kTarget;
    private readonly Vector3 m_vOffset;
    private Vector3 m_vDestination;
    private readonly float m_fAcceleration;
    private readonly bool m_bLookAt;
    private readonly bool m_bFollowTarget;
    private readonly bool m_bLocalOffset;

    public LinearMoveTimer(float triggerTime, float holdTime, float moveTime, GameObject mover, GameObject? target,
        Vector3 offset, float acceleration, bool lookAt, bool followTarget, bool localOffset)
        : base(triggerTime, holdTime)
    {
        m_fMoveTime = moveTime;
        m_kMover = mover.transform;
        m_kTarget = target is null ? null : target.transform;
        m_fAcceleration = acceleration;
        m_bLookAt = lookAt;
        m_bFollowTarget = followTarget;
        m_bLocalOffset = localOffset;
        // The local-to-world mapping multiplies by the target's scale again, so the destination keeps the offset's
        // length from the target while that scale does not change.
        if (localOffset && m_kTarget is not null && offset != Vector3.Zero)
        {
            var scale = m_kTarget.lossyScale;
            offset = new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
        }
        m_vOffset = offset;
    }

    /// <summary>The world destination as last computed.</summary>
    public Vector3 Destination => m_vDestination;

    protected virtual void UpdateDestination()
    {
        if (m_kTarget is null || !m_kTarget) m_vDestination = m_vOffset;
        else if (m_bLocalOffset) m_vDestination = m_kTarget.TransformPoint(m_vOffset);
        else m_vDestination = m_kTarget.position + m_vOffset;
    }

    protected override void OnTimerInit()
    {
        if (!m_bFollowTarget) UpdateDestination();
    }

    protected override void OnTimerUpdate(float step)
    {
        if (m_bFollowTarget) UpdateDestination();
        if (!m_kMover) return;
        if (m_bLookAt) m_kMover.LookAt(m_vDestination, Vector3.UnitY);

        float d = m_fMoveTime, e = m_fMoveElapsed;
        if (e >= d)
        {
            m_kMover.position = m_vDestination;
        }
        else if (e > 0.0001f && d - e + step > 0.0001f)
        {
            float cur = e, prev = e - step;
            if (m_fAcceleration != 0f)
            {
                cur = d * MathF.Pow(e / d, m_fAcceleration);
                // Below the threshold the exponent is not applied: the plain previous time keeps the first eased
                // step finite and close to the start of the move.
                float prevShare = (e - step) / d;
                if (prevShare > 0.0001f) prev = d * MathF.Pow(prevShare, m_fAcceleration);
            }
            float share = Math.Clamp((cur - prev) / (d - e + step), 0f, 1f);
            var position = m_kMover.position;
            m_kMover.position = position + share * (m_vDestination - position);
        }
        m_fMoveElapsed += step;
    }

    private static float Divide(float value, float scale) => scale == 0f ? value : value / scale;
}
