/*
 * Eases a follow camera from one framing to the next. SetTarget picks the target and the mode:
 * curve mode for the player or an area, with the camera on a zoom curve carried along by the look
 * point, or point mode at a fixed angle and distance. Step, run by Update, blends a working config
 * toward the target config, finds the wanted position, corrects it for walls and height, and moves
 * CameraModule's pose part of the way there. CameraAniState lends the camera to an animation by
 * switching the module's Enable flag, which also stops ordinary steps.
 */
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The hub scenes' follow camera: keeps the camera module on the target (the player, a point or an area), looking
/// at it from the configured angle, sliding along the zoom curve, pulled in front of colliders tagged "Block_01",
/// and gliding whenever the framing changes. It writes only the module's <c>Pos</c>, <c>Rot</c> and <c>Fov</c>.
/// </summary>
public sealed class HeadLookCamera : Behaviour
{
    public const string BlockTag = "Block_01";

    /// <summary>
    /// Zoom along the curve in percent, static so that it outlives a single camera; 0 counts as not
    /// set yet and makes Awake take m_DistancePect_Init.
    /// </summary>
    private static float s_fPatchDistancePect;

    /// <summary>
    /// Step tweens this property by its name, so the accessors must be registered before an
    /// instance can start that tween.
    /// </summary>
    static HeadLookCamera() =>
        PropertyTween.RegisterFloat<HeadLookCamera>(nameof(tempCameraChangeSpeed), c => c.tempCameraChangeSpeed, (c, v) => c.tempCameraChangeSpeed = v);

    private Transform? _kTarget;
    public float m_DistancePect_Init = 50f;
    public float m_ZoomScale = 0.02f;
    private HeadLookCameraConfigObj? _kConfigObj;
    private CameraModule? _kCameraModule;
    private HeadLookCameraConfig? _kTargetConfig;
    private HeadLookCameraConfig? _kNowConfig;
    private bool _bCurveMode = true;
    private bool _bSnap = true;
    private HeadLookCameraType _eTargetType = HeadLookCameraType.None;
    private Vector3 _vLastPos;
    private Vector3 _vSwitchOffset;
    /// <summary>
    /// While true, the tween owns tempCameraChangeSpeed and Step does not overwrite it with the
    /// configured speed.
    /// </summary>
    private bool _bSpeedTweenRunning = true;
    private Vector3 _vDesired;
    private Vector3 _vLookPoint;
    private Vector3 _vCurvePoint;
    private Vector3 _vLookDir;
    private float _fChangeRate;
    private bool _bBlocked;
    private Vector3 _vBlockPoint;
    public bool IsUseCameraBlock;
    private Vector3 _vTransitionOffset;
    private Vector3 _vCapturedPos;
    private bool _bStartTransition;

    public static float Patch_DistancePect
    {
        get => s_fPatchDistancePect;
        set => s_fPatchDistancePect = value;
    }

    public bool ChangeCameraImmediately { get; set; }

    public float tempCameraChangeSpeed { get; set; }

    public HeadLookCameraConfig? NowConfig => _kNowConfig;

    private CameraModule? Module => _kCameraModule ??= CameraModule.Find();

    protected override void Awake()
    {
        if (s_fPatchDistancePect == 0f) s_fPatchDistancePect = m_DistancePect_Init;
        if (_kConfigObj is null)
        {
            _kConfigObj = GetComponent<HeadLookCameraConfigObj>();
            // The setter builds the curve as well as setting the flag; Step has nothing to sample
            // without it.
            if (_kConfigObj is not null) _kConfigObj.HasCurve = true;
        }
    }

    protected override void Update() => Step(Time.deltaTime, false);

    public void SetTarget(Transform? target, HeadLookCameraConfig? config, bool area)
    {
        _kTarget = target;
        if (config is null || area)
        {
            // Leaving a point view makes the framing values jump to the new config, while the
            // position still glides, because _vSwitchOffset carries the old view over.
            if (_eTargetType == HeadLookCameraType.Point) _bSnap = true;
            if (config is not null)
            {
                _eTargetType = HeadLookCameraType.Area;
            }
            else
            {
                config = _kConfigObj?.m_Config;
                _eTargetType = HeadLookCameraType.Player;
            }
            _kTargetConfig = config;
            _bCurveMode = true;
        }
        else
        {
            _kTargetConfig = config;
            _bCurveMode = false;
            // Zero tells the first point-mode step to measure the offset anew.
            _vSwitchOffset = Vector3.Zero;
            _eTargetType = HeadLookCameraType.Point;
        }
        // The working config is a separate copy, since Step overwrites its values and must not
        // alter the authored record.
        if (_kNowConfig is null && _kTargetConfig is not null) _kNowConfig = new HeadLookCameraConfig(_kTargetConfig);
    }

    public void CameraAniState(bool playing, bool immediately)
    {
        if (Module is not { } module) return;
        // Only a real end of an animation passes: the module must still be disabled, so a repeated
        // call does not restart the transition.
        if (!playing && !module.Enable && module.GetCamera() is { } camera)
        {
            _bStartTransition = true;
            if (immediately)
            {
                // Enable is still false here, so the step has to be forced.
                Step(Time.deltaTime, true);
            }
            else
            {
                // The module's base pose is stale after an animation, so it is set to where the
                // camera really stands and the glide starts there.
                _vCapturedPos = camera.transform.position;
                module.Pos = _vCapturedPos;
                module.Rot = camera.transform.rotation;
            }
        }
        module.Enable = !playing;
    }

    public void ChangeCameraDistanceByOffset(float offset)
    {
        // With the default scale of 0.02, an offset of 100 moves the zoom by 2 percent; the lower
        // limit depends on the current target.
        s_fPatchDistancePect += m_ZoomScale * offset;
        if (s_fPatchDistancePect > 100f) s_fPatchDistancePect = 100f;
        else if (_kTargetConfig is { } t && s_fPatchDistancePect < t.m_DistancePectMin) s_fPatchDistancePect = t.m_DistancePectMin;
    }

    /// <summary>A point on a chain of cubic Bézier segments given by 3n + 1 control points.</summary>
    public static Vector3 getPoint(Vector3[] points, float t)
    {
        // Needs at least four points. Seven points give n = 2, and t = 0.75 gives s = 1.5, so
        // segment 1 (points 3 to 6) is evaluated at u = 0.5.
        int n = (points.Length - 1) / 3;
        int i;
        float u;
        if (t >= 1f)
        {
            // At t = 1 the general formula would pick segment n, past the end of the array, so the
            // last segment's end is taken instead.
            i = n - 1;
            u = 1f;
        }
        else
        {
            if (t < 0f) t = 0f;
            float s = t * n;
            i = (int)s;
            u = s - i;
        }
        var p0 = points[3 * i];
        var p1 = points[3 * i + 1];
        var p2 = points[3 * i + 2];
        var p3 = points[3 * i + 3];
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    /// <summary>
    /// A direction of almost no length has no heading, so the caller's fallback rotation is kept.
    /// </summary>
    private static Quaternion Look(Vector3 direction, Quaternion fallback) =>
        direction.LengthSquared() > 1e-12f ? Rotation.LookRotation(direction, Vector3.UnitY) : fallback;

    private void Step(float dt, bool force)
    {
        if (dt <= 0f || _kTarget is null || !_kTarget || Module is not { } module || !(module.Enable || force)) return;
        if (_kTargetConfig is not { } T || _kNowConfig is not { } C) return;
        // Share of the remaining gap closed in this step: a change speed of 1 and a dt of 0.02
        // close 2 percent.
        float rate = T.m_ChangeSpeed * dt;
        _fChangeRate = rate;
        if (_bSnap || ChangeCameraImmediately)
        {
            _bSnap = false;
            C.m_CameraSpeed = T.m_CameraSpeed;
            C.m_ChangeSpeed = T.m_ChangeSpeed;
            C.m_CameraFOV = T.m_CameraFOV;
            C.m_Distance = T.m_Distance;
            C.m_YawAngle = T.m_YawAngle;
            C.m_PitchAngle = T.m_PitchAngle;
            C.m_DistancePect = T.m_DistancePect;
            C.m_CameraLookOffset = T.m_CameraLookOffset;
            C.m_DistancePectMin = T.m_DistancePectMin;
        }
        C.m_CameraSpeed = Mathf.Lerp(C.m_CameraSpeed, T.m_CameraSpeed, rate);
        C.m_CameraFOV = Mathf.Lerp(C.m_CameraFOV, T.m_CameraFOV, rate);
        C.m_Distance = Mathf.Lerp(C.m_Distance, T.m_Distance, rate);
        C.m_YawAngle = Mathf.Lerp(C.m_YawAngle, T.m_YawAngle, rate);
        C.m_PitchAngle = Mathf.Lerp(C.m_PitchAngle, T.m_PitchAngle, rate);
        C.m_DistancePect = Mathf.Lerp(C.m_DistancePect, T.m_DistancePect, rate);
        C.m_CameraLookOffset = Vector3.Lerp(C.m_CameraLookOffset, T.m_CameraLookOffset, Mathf.Clamp01(rate));

        var targetPos = _kTarget.position;
        _vLookPoint = targetPos + C.m_CameraLookOffset;
        if (_bCurveMode)
        {
            if (_kConfigObj is { } obj)
            {
                var root = obj.CurveRootObj.transform;
                // The curve hangs under this root, so the root must be placed and turned before
                // the curve is sampled below.
                root.position = _vLookPoint;
                root.rotation = Rotation.Euler(C.m_PitchAngle, C.m_YawAngle, 0f);
                obj.LerpToNewCurve(T.CurvePoints, rate);
            }
            // A new target may demand a higher minimum than the present zoom; the zoom drifts up
            // to it instead of jumping.
            if (s_fPatchDistancePect < T.m_DistancePectMin) s_fPatchDistancePect = Mathf.Lerp(s_fPatchDistancePect, T.m_DistancePectMin, rate);
            C.m_DistancePect = s_fPatchDistancePect;
            _vCurvePoint = Vector3.Zero;
            if (_kConfigObj?.m_Curve is { } curve && curve) _vCurvePoint = curve.GetPointAt(s_fPatchDistancePect / 100f, out _);
            if (_vCurvePoint.Y < _vLookPoint.Y) _vCurvePoint.Y = _vLookPoint.Y;
            // A cut writes the pose directly and returns, skipping the wall check and smoothing.
            // Updating _vCapturedPos makes a transition still pending start from this spot.
            if (ChangeCameraImmediately)
            {
                module.Pos = _vCurvePoint;
                module.Rot = Look(_vLookPoint - _vCurvePoint, module.Rot);
                _vSwitchOffset = Vector3.Zero;
                ChangeCameraImmediately = false;
                _vCapturedPos = _vCurvePoint;
                return;
            }
            _vSwitchOffset = Vector3.Lerp(_vSwitchOffset, Vector3.Zero, Mathf.Clamp01(rate));
            _vDesired = _vCurvePoint + _vSwitchOffset;
        }
        else
        {
            // Backs away from the target along the configured angles; a distance of 20 at 100
            // percent gives 20 units.
            _vCurvePoint = targetPos + Rotation.Rotate(Rotation.Euler(T.m_PitchAngle, T.m_YawAngle, 0f), -Vector3.UnitZ)
                * T.m_Distance * T.m_DistancePect / 100f;
            // Remembers how far the point view lies from the view before it. If that was (0, 5,
            // -10) and the point view is (3, 5, -10), the offset is (3, 0, 0), which curve mode
            // later adds and fades out, so the way back starts near the point view.
            if (_vSwitchOffset.LengthSquared() < 1e-10f) _vSwitchOffset = _vCurvePoint - _vLastPos;
            _vDesired = Vector3.Lerp(_vLastPos, _vCurvePoint, Mathf.Clamp01(rate));
        }
        // Stored before the wall and height corrections, so the next point-mode step continues
        // from the uncorrected path.
        _vLastPos = _vDesired;
        _vLookDir = _vLookPoint - _vDesired;

        if (IsUseCameraBlock)
        {
            var away = _vDesired - _vLookPoint;
            var hits = Physics.RaycastAll(targetPos, away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.UnitY,
                Vector3.Distance(targetPos, _vDesired), Physics.AllLayers);
            // The loop stops at the first tagged hit, so this order decides which wall counts.
            Array.Sort(hits, RayHitComparer.Comparer);
            _bBlocked = false;
            foreach (var hit in hits)
            {
                if (hit.collider is null || hit.collider.gameObject.tag != BlockTag) continue;
                _vBlockPoint = hit.point;
                _bBlocked = true;
                break;
            }
            if (_bBlocked)
            {
                _vDesired = _vBlockPoint;
                _vLookDir = _vLookPoint - _vBlockPoint;
            }
            else
            {
                // Smooths once more on top of the follow step below: with both speeds at 10 and a
                // dt of 0.02, the camera covers 0.2 * 0.2, or 4 percent, of the gap.
                _vDesired = Vector3.Lerp(module.Pos, _vDesired, Mathf.Clamp01(C.m_CameraSpeed * dt));
            }
        }
        else
        {
            _bBlocked = false;
        }
        if (_vDesired.Y < targetPos.Y) _vDesired.Y = targetPos.Y;

        if (_bStartTransition)
        {
            // The offset puts the wanted position back at the captured one and then fades, while
            // the follow speed climbs from 1 to 10, so the camera leaves the animation's end pose
            // gently.
            _vTransitionOffset = _vCapturedPos - _vDesired;
            _bStartTransition = false;
            tempCameraChangeSpeed = 1f;
            _bSpeedTweenRunning = true;
            PropertyTween.Float(this, nameof(tempCameraChangeSpeed), 10f, 1f).OnComplete(() => _bSpeedTweenRunning = false);
        }
        if (!_bSpeedTweenRunning) tempCameraChangeSpeed = C.m_CameraSpeed;
        _vTransitionOffset = Vector3.Lerp(_vTransitionOffset, Vector3.Zero, Mathf.Clamp01(rate));
        float follow = Mathf.Clamp01(tempCameraChangeSpeed * dt);
        module.Pos = Vector3.Lerp(module.Pos, _vDesired + _vTransitionOffset, follow);
        module.Fov = C.m_CameraFOV;
        // Against a wall only position and field of view are updated; the rotation stays as it
        // was.
        if (_bBlocked) return;
        module.Rot = Rotation.Lerp(module.Rot, Look(_vLookDir, module.Rot), follow);
    }
}
