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

    private static float s_fPatchDistancePect;

    static HeadLookCamera() =>
        PropertyTween.RegisterFloat<HeadLookCamera>(nameof(tempCameraChangeSpeed), c => c.tempCameraChangeSpeed, (c, v) => c.tempCameraChangeSpeed = v);

    private Transform? m_kTarget;
    public float m_DistancePect_Init = 50f;
    public float m_ZoomScale = 0.02f;
    private HeadLookCameraConfigObj? m_kConfigObj;
    private CameraModule? m_kCameraModule;
    private HeadLookCameraConfig? m_kTargetConfig;
    private HeadLookCameraConfig? m_kNowConfig;
    private bool m_bCurveMode = true;
    private bool m_bSnap = true;
    private HeadLookCameraType m_eTargetType = HeadLookCameraType.None;
    private Vector3 m_vLastPos;
    private Vector3 m_vSwitchOffset;
    private bool m_bSpeedTweenRunning = true;
    private Vector3 m_vDesired;
    private Vector3 m_vLookPoint;
    private Vector3 m_vCurvePoint;
    private Vector3 m_vLookDir;
    private float m_fChangeRate;
    private bool m_bBlocked;
    private Vector3 m_vBlockPoint;
    public bool IsUseCameraBlock;
    private Vector3 m_vTransitionOffset;
    private Vector3 m_vCapturedPos;
    private bool m_bStartTransition;

    public static float Patch_DistancePect
    {
        get => s_fPatchDistancePect;
        set => s_fPatchDistancePect = value;
    }

    public bool ChangeCameraImmediately { get; set; }

    public float tempCameraChangeSpeed { get; set; }

    public HeadLookCameraConfig? NowConfig => m_kNowConfig;

    private CameraModule? Module => m_kCameraModule ??= CameraModule.Find();

    protected override void Awake()
    {
        if (s_fPatchDistancePect == 0f) s_fPatchDistancePect = m_DistancePect_Init;
        if (m_kConfigObj is null)
        {
            m_kConfigObj = GetComponent<HeadLookCameraConfigObj>();
            if (m_kConfigObj is not null) m_kConfigObj.HasCurve = true;
        }
    }

    protected override void Update() => Step(Time.deltaTime, false);

    public void SetTarget(Transform? target, HeadLookCameraConfig? config, bool area)
    {
        m_kTarget = target;
        if (config is null || area)
        {
            if (m_eTargetType == HeadLookCameraType.Point) m_bSnap = true;
            if (config is not null)
            {
                m_eTargetType = HeadLookCameraType.Area;
            }
            else
            {
                config = m_kConfigObj?.m_Config;
                m_eTargetType = HeadLookCameraType.Player;
            }
            m_kTargetConfig = config;
            m_bCurveMode = true;
        }
        else
        {
            m_kTargetConfig = config;
            m_bCurveMode = false;
            m_vSwitchOffset = Vector3.Zero;
            m_eTargetType = HeadLookCameraType.Point;
        }
        if (m_kNowConfig is null && m_kTargetConfig is not null) m_kNowConfig = new HeadLookCameraConfig(m_kTargetConfig);
    }

    public void CameraAniState(bool playing, bool immediately)
    {
        if (Module is not { } module) return;
        if (!playing && !module.Enable && module.GetCamera() is { } camera)
        {
            m_bStartTransition = true;
            if (immediately)
            {
                Step(Time.deltaTime, true);
            }
            else
            {
                m_vCapturedPos = camera.transform.position;
                module.Pos = m_vCapturedPos;
                module.Rot = camera.transform.rotation;
            }
        }
        module.Enable = !playing;
    }

    public void ChangeCameraDistanceByOffset(float offset)
    {
        s_fPatchDistancePect += m_ZoomScale * offset;
        if (s_fPatchDistancePect > 100f) s_fPatchDistancePect = 100f;
        else if (m_kTargetConfig is { } t && s_fPatchDistancePect < t.m_DistancePectMin) s_fPatchDistancePect = t.m_DistancePectMin;
    }

    /// <summary>A point on a chain of cubic Bézier segments given by 3n + 1 control points.</summary>
    public static Vector3 getPoint(Vector3[] points, float t)
    {
        int n = (points.Length - 1) / 3;
        int i;
        float u;
        if (t >= 1f)
        {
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

    private static Quaternion Look(Vector3 direction, Quaternion fallback) =>
        direction.LengthSquared() > 1e-12f ? Rotation.LookRotation(direction, Vector3.UnitY) : fallback;

    private void Step(float dt, bool force)
    {
        if (dt <= 0f || m_kTarget is null || !m_kTarget || Module is not { } module || !(module.Enable || force)) return;
        if (m_kTargetConfig is not { } T || m_kNowConfig is not { } C) return;
        float rate = T.m_ChangeSpeed * dt;
        m_fChangeRate = rate;
        if (m_bSnap || ChangeCameraImmediately)
        {
            m_bSnap = false;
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

        var targetPos = m_kTarget.position;
        m_vLookPoint = targetPos + C.m_CameraLookOffset;
        if (m_bCurveMode)
        {
            if (m_kConfigObj is { } obj)
            {
                var root = obj.CurveRootObj.transform;
                root.position = m_vLookPoint;
                root.rotation = Rotation.Euler(C.m_PitchAngle, C.m_YawAngle, 0f);
                obj.LerpToNewCurve(T.CurvePoints, rate);
            }
            if (s_fPatchDistancePect < T.m_DistancePectMin) s_fPatchDistancePect = Mathf.Lerp(s_fPatchDistancePect, T.m_DistancePectMin, rate);
            C.m_DistancePect = s_fPatchDistancePect;
            m_vCurvePoint = Vector3.Zero;
            if (m_kConfigObj?.m_Curve is { } curve && curve) m_vCurvePoint = curve.GetPointAt(s_fPatchDistancePect / 100f, out _);
            if (m_vCurvePoint.Y < m_vLookPoint.Y) m_vCurvePoint.Y = m_vLookPoint.Y;
            if (ChangeCameraImmediately)
            {
                module.Pos = m_vCurvePoint;
                module.Rot = Look(m_vLookPoint - m_vCurvePoint, module.Rot);
                m_vSwitchOffset = Vector3.Zero;
                ChangeCameraImmediately = false;
                m_vCapturedPos = m_vCurvePoint;
                return;
            }
            m_vSwitchOffset = Vector3.Lerp(m_vSwitchOffset, Vector3.Zero, Mathf.Clamp01(rate));
            m_vDesired = m_vCurvePoint + m_vSwitchOffset;
        }
        else
        {
            m_vCurvePoint = targetPos + Rotation.Rotate(Rotation.Euler(T.m_PitchAngle, T.m_YawAngle, 0f), -Vector3.UnitZ)
                * T.m_Distance * T.m_DistancePect / 100f;
            if (m_vSwitchOffset.LengthSquared() < 1e-10f) m_vSwitchOffset = m_vCurvePoint - m_vLastPos;
            m_vDesired = Vector3.Lerp(m_vLastPos, m_vCurvePoint, Mathf.Clamp01(rate));
        }
        m_vLastPos = m_vDesired;
        m_vLookDir = m_vLookPoint - m_vDesired;

        if (IsUseCameraBlock)
        {
            var away = m_vDesired - m_vLookPoint;
            var hits = Physics.RaycastAll(targetPos, away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.UnitY,
                Vector3.Distance(targetPos, m_vDesired), Physics.AllLayers);
            Array.Sort(hits, RayHitComparer.Comparer);
            m_bBlocked = false;
            foreach (var hit in hits)
            {
                if (hit.collider is null || hit.collider.gameObject.tag != BlockTag) continue;
                m_vBlockPoint = hit.point;
                m_bBlocked = true;
                break;
            }
            if (m_bBlocked)
            {
                m_vDesired = m_vBlockPoint;
                m_vLookDir = m_vLookPoint - m_vBlockPoint;
            }
            else
            {
                m_vDesired = Vector3.Lerp(module.Pos, m_vDesired, Mathf.Clamp01(C.m_CameraSpeed * dt));
            }
        }
        else
        {
            m_bBlocked = false;
        }
        if (m_vDesired.Y < targetPos.Y) m_vDesired.Y = targetPos.Y;

        if (m_bStartTransition)
        {
            m_vTransitionOffset = m_vCapturedPos - m_vDesired;
            m_bStartTransition = false;
            tempCameraChangeSpeed = 1f;
            m_bSpeedTweenRunning = true;
            PropertyTween.Float(this, nameof(tempCameraChangeSpeed), 10f, 1f).OnComplete(() => m_bSpeedTweenRunning = false);
        }
        if (!m_bSpeedTweenRunning) tempCameraChangeSpeed = C.m_CameraSpeed;
        m_vTransitionOffset = Vector3.Lerp(m_vTransitionOffset, Vector3.Zero, Mathf.Clamp01(rate));
        float follow = Mathf.Clamp01(tempCameraChangeSpeed * dt);
        module.Pos = Vector3.Lerp(module.Pos, m_vDesired + m_vTransitionOffset, follow);
        module.Fov = C.m_CameraFOV;
        if (m_bBlocked) return;
        module.Rot = Rotation.Lerp(module.Rot, Look(m_vLookDir, module.Rot), follow);
    }
}
