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
    private readonly float _fMoveTime;
    private float _fMoveElapsed;
    private readonly Transform _kMover;
    private readonly Transform? _kTarget;
    private readonly Vector3 _vOffset;
    private Vector3 _vDestination;
    private readonly float _fAcceleration;
    private readonly bool _bLookAt;
    private readonly bool _bFollowTarget;
    private readonly bool _bLocalOffset;

    public LinearMoveTimer(float triggerTime, float holdTime, float moveTime, GameObject mover, GameObject? target,
        Vector3 offset, float acceleration, bool lookAt, bool followTarget, bool localOffset)
        : base(triggerTime, holdTime)
    {
        _fMoveTime = moveTime;
        _kMover = mover.transform;
        _kTarget = target is null ? null : target.transform;
        _fAcceleration = acceleration;
        _bLookAt = lookAt;
        _bFollowTarget = followTarget;
        _bLocalOffset = localOffset;
        // The local-to-world mapping multiplies by the target's scale again, so the destination keeps the offset's
        // length from the target while that scale does not change.
        if (localOffset && _kTarget is not null && offset != Vector3.Zero)
        {
            var scale = _kTarget.lossyScale;
            offset = new Vector3(Divide(offset.X, scale.X), Divide(offset.Y, scale.Y), Divide(offset.Z, scale.Z));
        }
        _vOffset = offset;
    }

    /// <summary>The world destination as last computed.</summary>
    public Vector3 Destination => _vDestination;

    protected virtual void UpdateDestination()
    {
        if (_kTarget is null || !_kTarget) _vDestination = _vOffset;
        else if (_bLocalOffset) _vDestination = _kTarget.TransformPoint(_vOffset);
        else _vDestination = _kTarget.position + _vOffset;
    }

    protected override void OnTimerInit()
    {
        if (!_bFollowTarget) UpdateDestination();
    }

    protected override void OnTimerUpdate(float step)
    {
        if (_bFollowTarget) UpdateDestination();
        if (!_kMover) return;
        if (_bLookAt) _kMover.LookAt(_vDestination, Vector3.UnitY);

        float d = _fMoveTime, e = _fMoveElapsed;
        if (e >= d)
        {
            _kMover.position = _vDestination;
        }
        else if (e > 0.0001f && d - e + step > 0.0001f)
        {
            float cur = e, prev = e - step;
            if (_fAcceleration != 0f)
            {
                cur = d * MathF.Pow(e / d, _fAcceleration);
                // Below the threshold the exponent is not applied: the plain previous time keeps the first eased
                // step finite and close to the start of the move.
                float prevShare = (e - step) / d;
                if (prevShare > 0.0001f) prev = d * MathF.Pow(prevShare, _fAcceleration);
            }
            float share = Math.Clamp((cur - prev) / (d - e + step), 0f, 1f);
            var position = _kMover.position;
            _kMover.position = position + share * (_vDestination - position);
        }
        _fMoveElapsed += step;
    }

    private static float Divide(float value, float scale) => scale == 0f ? value : value / scale;
}
