/*
 * Approaches a stored goal pose by blending a fraction of the remaining way in each LateUpdate,
 * always starting from where the camera module stands now. The MoveTo overloads only record the
 * goal and restart the fraction, so a new call redirects a move in progress. Awake looks the
 * module up once; without one, LateUpdate does nothing. Swipes take a separate path, from the
 * recognizer through OnSwipe to OnPanFinished, and touch none of the movement state.
 */
using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// Glides the camera module to a pose, slowly at first and faster near the end, and says when it arrived; also
/// reports finished one-finger swipes.
/// </summary>
public sealed class LerpMoveCamera : Behaviour
{
    /// <summary>
    /// Fraction of the remaining way per LateUpdate, not units per second: at 0.01 a straight gap
    /// of 10 shrinks to 9.9, then 9.801.
    /// </summary>
    public float m_fSpeed = 0.01f;
    public float m_fFinishEpsilon = 0.005f;
    public float m_fSpeedUpEpsilon = 0.1f;
    public Action? OnMoveFinished;
    public Action<Vector3>? OnPanFinished;
    private readonly PanRecognizer _kPan = new(0.5f);
    private CameraModule? _kCameraModule;
    private bool _bMoving;
    private Vector3 _vTargetPos;
    private Quaternion _qTargetRot;
    private float _fFactor;

    protected override void Awake()
    {
        _kCameraModule = CameraModule.Find();
        // Subscribed once here, while enabling and disabling only register the recognizer, so
        // re-enabling does not double the reports.
        _kPan.gestureCompleteEvent += OnSwipe;
        if (Application.platform == RuntimePlatform.IPhonePlayer) _kPan.minimumNumberOfTouches = 1;
    }

    protected override void OnEnable() => Gestures.AddRecognizer(_kPan);

    protected override void OnDisable() => Gestures.RemoveRecognizer(_kPan);

    public bool EnableCameraModule
    {
        set
        {
            if (_kCameraModule is { } module) module.Enable = value;
        }
    }

    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        _vTargetPos = position;
        _qTargetRot = rotation;
        // Drops the speed-up gathered near the end of an earlier move.
        _fFactor = m_fSpeed;
        _bMoving = true;
    }

    public void MoveTo(Transform? marker)
    {
        if (marker is null || !marker) return;
        MoveTo(marker.position, marker.rotation);
    }

    public void SetTarget(Transform? marker)
    {
        if (_kCameraModule is not { } module || marker is null || !marker) return;
        module.Pos = marker.position;
        module.Rot = marker.rotation;
        _bMoving = false;
    }

    public void StopMove() => _bMoving = false;

    protected override void LateUpdate()
    {
        if (!_bMoving || _kCameraModule is not { } module) return;
        var position = SlerpVector(module.Pos, _vTargetPos, _fFactor);
        module.Pos = position;
        module.Rot = Rotation.Slerp(module.Rot, _qTargetRot, _fFactor);
        // Only position decides arrival, each axis on its own; rotation is not tested.
        var gap = Vector3.Abs(position - _vTargetPos);
        if (gap.X <= m_fFinishEpsilon && gap.Y <= m_fFinishEpsilon && gap.Z <= m_fFinishEpsilon)
        {
            // Cleared first, so that a move started from the callback goes on.
            _bMoving = false;
            OnMoveFinished?.Invoke();
        }
        else if (gap.X <= m_fSpeedUpEpsilon && gap.Y <= m_fSpeedUpEpsilon && gap.Z <= m_fSpeedUpEpsilon)
        {
            // A constant fraction would make ever smaller steps near the goal; at 60 frames a
            // second this adds about 0.017 per frame.
            _fFactor += Time.deltaTime;
        }
    }

    /// <summary>Spherical interpolation of two points seen from the origin: direction by angle, length linearly.</summary>
    private static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A point at the origin has no direction, and dividing by its length would yield NaN.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        // Rounding can push the dot product just past 1, for which Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 direction;
        if (angle < 1e-5f || MathF.PI - angle < 1e-5f)
        {
            var mid = Vector3.Lerp(na, nb, t);
            direction = mid.LengthSquared() > 1e-12f ? Vector3.Normalize(mid) : na;
        }
        else
        {
            float sin = MathF.Sin(angle);
            // From (2,0,0) to (0,0,4) at t = 0.5, both weights are 0.707 and the length is 3,
            // giving about (2.12, 0, 2.12).
            direction = na * (MathF.Sin((1f - t) * angle) / sin) + nb * (MathF.Sin(t * angle) / sin);
        }
        return direction * (la + (lb - la) * t);
    }

    private void OnSwipe(PanRecognizer pan)
    {
        if (pan.startedOverUI || OnPanFinished is null) return;
        var d = pan.endPoint - pan.startPoint;
        OnPanFinished(new Vector3(d.X, d.Y, 0f));
    }
}
