/*
 * Holds the settings that HeadLookCamera frames a target with, and ties them to a scene object
 * that owns a zoom curve and a sound. Setting HasCurve to true finds or makes the curve under the
 * "CurveRoot" child, and must come before LoadToCurve or LerpToNewCurve, which otherwise log an
 * error and do nothing. Both read a flat array in which each curve point takes two entries, its
 * position and then its first handle. HeadLookCamera moves the curve root and blends the curve on
 * its curve-mode steps.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>What a follow-camera configuration frames.</summary>
public enum HeadLookCameraType
{
    None = 0,
    Player = 1,
    Point = 2,
    /// <summary>
    /// FollowCameraDirector starts an area framing only for a record of this type.
    /// </summary>
    Area = 3,
}

/// <summary>How the follow camera frames a target: angles, distance, speeds, look-at offset and the zoom curve's shape.</summary>
public sealed class HeadLookCameraConfig
{
    public string? m_Name;
    public HeadLookCameraType m_HeadLookCameraType = HeadLookCameraType.None;
    public int m_Level;
    public float m_CameraFOV = 45f;
    /// <summary>
    /// HeadLookCamera places the camera by this only in point mode; in curve mode the distance
    /// comes from the zoom curve.
    /// </summary>
    public float m_Distance = 20f;
    public float m_YawAngle = -15f;
    public float m_PitchAngle = 30f;
    public float m_CameraSpeed = 10f;
    /// <summary>
    /// Multiplied by the frame time to give the share of the gap to a new framing closed per step,
    /// so higher is faster.
    /// </summary>
    public float m_ChangeSpeed = 1f;
    public float m_DistancePectMin = 20f;
    public Vector3 m_CameraLookOffset;
    public float m_ActionTimeDelay = -1f;
    /// <summary>
    /// A negative id means no sound, and PlaySound returns at once.
    /// </summary>
    public int m_AudioID = -1;
    public float m_MaxDis = -1f;
    public Vector3[]? CurvePoints;
    /// <summary>
    /// Scales m_Distance in point mode; in curve mode the camera's shared zoom replaces it in the
    /// working copy.
    /// </summary>
    public float m_DistancePect = 100f;
    public bool m_HasCurve;

    public HeadLookCameraConfig() { }

    /// <summary>A copy of the framing of another record; name, level, change speed, zoom minimum, curve and zoom keep their defaults.</summary>
    public HeadLookCameraConfig(HeadLookCameraConfig other)
    {
        // HeadLookCamera's snap fills in change speed, zoom minimum and zoom afterwards; the curve
        // points are read from the target config, not from this copy.
        m_HeadLookCameraType = other.m_HeadLookCameraType;
        m_CameraFOV = other.m_CameraFOV;
        m_Distance = other.m_Distance;
        m_YawAngle = other.m_YawAngle;
        m_PitchAngle = other.m_PitchAngle;
        m_CameraSpeed = other.m_CameraSpeed;
        m_CameraLookOffset = other.m_CameraLookOffset;
        m_ActionTimeDelay = other.m_ActionTimeDelay;
        m_AudioID = other.m_AudioID;
        m_MaxDis = other.m_MaxDis;
        m_HasCurve = other.m_HasCurve;
    }

    public float CameraSpeed
    {
        get => m_CameraSpeed;
        set => m_CameraSpeed = value;
    }

    public Vector3 CameraLookOffset
    {
        get => m_CameraLookOffset;
        set => m_CameraLookOffset = value;
    }
}

/// <summary>
/// A scene object's follow-camera configuration, with the zoom curve under its "CurveRoot" child and the object's sound.
/// </summary>
public sealed class HeadLookCameraConfigObj : Behaviour
{
    /// <summary>
    /// Array entries per curve point: position, then handle1.
    /// </summary>
    private const int Stride = 2;

    public bool m_IsSetConfigToTarget = true;
    public HeadLookCameraConfig m_Config = new();
    public BezierCurve? m_Curve;
    private GameObject? _kCurveRoot;
    private AudioSource? _kSound;

    protected override void Awake() => m_Config.m_Name = gameObject.name;

    public bool HasCurve
    {
        get => m_Config.m_HasCurve;
        // Writing m_Config.m_HasCurve directly would change the flag without building or removing
        // the curve.
        set
        {
            m_Config.m_HasCurve = value;
            ApplyHasCurve();
        }
    }

    private void ApplyHasCurve()
    {
        if (!m_Config.m_HasCurve)
        {
            // Both references are dropped along with the object, so that switching the curve on
            // again looks it up or builds it anew.
            if (_kCurveRoot is { } root && root) DestroyImmediate(root);
            _kCurveRoot = null;
            m_Curve = null;
            return;
        }
        if (m_Curve is not null && m_Curve) return;
        var rootObj = CurveRootObj;
        m_Curve = UtilityHelp.GetOrAddComponent<BezierCurve>(rootObj)!;
        // A curve that already has points is kept, so the default shape below never replaces an
        // authored one.
        if (m_Curve.pointCount > 0) return;
        m_Curve.drawColor = Color.red;
        for (int i = 0; i < 3; i++) m_Curve.AddPointAt(Vector3.Zero, true);
        // Default shape in the root's local space: zoom 0 lies on the look point and zoom 100 lies
        // 30 units behind it, with a middle point 18 units back.
        SetPoint(0, new Vector3(0, 0, 0), new Vector3(0, 3, 4));
        SetPoint(1, new Vector3(0, -3, -18), new Vector3(0, 0, 2));
        SetPoint(2, new Vector3(0, 0, -30), new Vector3(0, -2, 0));
        rootObj.transform.localRotation = Rotation.Euler(m_Config.m_PitchAngle, m_Config.m_YawAngle, 0f);
    }

    private void SetPoint(int index, Vector3 localPosition, Vector3 handle1)
    {
        var point = m_Curve![index]!;
        point.localPosition = localPosition;
        point.handle1 = handle1;
    }

    /// <summary>The "CurveRoot" child, found or made, kept as the first child.</summary>
    public GameObject CurveRootObj
    {
        get
        {
            // The second test fails for a destroyed object, in which case the child is searched
            // for or made again.
            if (_kCurveRoot is { } known && known) return known;
            var found = transform.Find("CurveRoot");
            if (found is not null)
            {
                _kCurveRoot = found.gameObject;
            }
            else
            {
                _kCurveRoot = new GameObject("CurveRoot");
                var t = _kCurveRoot.transform;
                t.SetParent(transform, false);
                t.localPosition = Vector3.Zero;
                t.localRotation = Quaternion.Identity;
                t.localScale = Vector3.One;
            }
            _kCurveRoot.transform.SetAsFirstSibling();
            return _kCurveRoot;
        }
    }

    private bool CheckCurveInput(Vector3[]? points)
    {
        // A missing curve is logged, but a null, empty or odd-length array is refused silently, so
        // a config without curve points leaves the curve as it is.
        if (!m_Config.m_HasCurve || m_Curve is null || !m_Curve)
        {
            Debug.LogError(string.Format("m_HasCurve[{0}],m_Curve == {1}", m_Config.m_HasCurve, m_Curve is null || !m_Curve ? "null" : m_Curve.ToString()));
            return false;
        }
        return points is { Length: >= 1 } && points.Length % Stride == 0;
    }

    public void LoadToCurve(Vector3[]? points)
    {
        if (!CheckCurveInput(points)) return;
        m_Curve!.ClearPoint();
        for (int i = 0; i < points!.Length; i += Stride)
        {
            m_Curve.AddPointAt(points[i], true);
            // lastPt is the point just added, so its handle must be set before the next one is
            // appended.
            m_Curve.lastPt!.handle1 = points[i + 1];
        }
    }

    public void LerpToNewCurve(Vector3[]? points, float t)
    {
        if (!CheckCurveInput(points)) return;
        // Points are blended pair by pair, so the counts must match: a curve of 3 points needs 6
        // entries, and otherwise it stays unchanged.
        if (m_Curve!.pointCount != points!.Length / Stride) return;
        for (int k = 0; k < m_Curve.pointCount; k++)
        {
            var point = m_Curve[k]!;
            // Blends from the present shape rather than a stored start, so repeated calls with a
            // small t close in on the new curve gradually.
            point.localPosition = Vector3.Lerp(point.localPosition, points[2 * k], Mathf.Clamp01(t));
            point.handle1 = Vector3.Lerp(point.handle1, points[2 * k + 1], Mathf.Clamp01(t));
        }
    }

    public void PlaySound()
    {
        // A held sound blocks a second start until StopSound clears it. If no audio manager is
        // found, the field stays null and a later call tries again.
        if (m_Config.m_AudioID < 0 || _kSound is not null) return;
        var audio = AppFacade.Instance.GetManager<AudioManager>("AudioMgr");
        _kSound = audio?.Play(SoundType.SE, m_Config.m_AudioID, transform.position, m_Config.m_MaxDis);
    }

    public void StopSound()
    {
        if (_kSound is null) return;
        AppFacade.Instance.GetManager<AudioManager>("AudioMgr")?.Stop(_kSound);
        _kSound = null;
    }
}
