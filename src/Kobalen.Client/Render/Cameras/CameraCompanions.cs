using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Device-tilt parallax: tilts the camera a little when the device's attitude changes, and settles back.</summary>
public sealed class GravityCameraTilt
{
    private GravityCameraCfg? _kCfg;
    // Starts with all four components zero, so the first step lands exactly on its target.
    private Quaternion _qSmoothed = new(0f, 0f, 0f, 0f);
    private float _fBaseX;
    private float _fBaseY;

    public void OnCameraChange(Camera? camera)
    {
        _kCfg = camera is null ? null : camera.GetComponent<GravityCameraCfg>();
        var a = Input.acceleration;
        _fBaseX = a.X;
        _fBaseY = a.Y;
    }

    public void OnLateUpdate()
    {
        if (_kCfg is not { } cfg || !cfg) return;
        var a = Input.acceleration;
        float dt = Time.deltaTime, k = dt * cfg.SmoothRotateSpeed;
        float bx = _fBaseX, by = _fBaseY;
        _fBaseX = Mathf.Lerp(bx, a.X, k);
        _fBaseY = Mathf.Lerp(by, a.Y, k);
        var target = Rotation.Euler((a.Y - by) * cfg.XSpeed, -(a.X - bx) * cfg.YSpeed, 0f);
        _qSmoothed = Rotation.Lerp(_qSmoothed, target, k);
    }

    /// <summary>The smoothed tilt while the camera has a tilt configuration, identity otherwise.</summary>
    public Quaternion GetGravityRotate() => _kCfg is { } cfg && cfg ? _qSmoothed : Quaternion.Identity;
}

/// <summary>Widens a camera's vertical field of view once, so a screen narrower than authored keeps the authored horizontal view.</summary>
public sealed class CameraFovFitter
{
    private float _fFactor = 1f;

    public void OnCameraChange(Camera? camera)
    {
        if (camera is null)
        {
            Debug.LogError("_kCamera == null");
            return;
        }
        if (camera.GetComponent<AdjustCamFovCfg>() is not { } cfg || cfg.IsAdjust) return;
        float design = cfg.DefaultWidth / cfg.DefaultHeight;
        float screen = (float)Screen.width / Screen.height;
        if (screen < 1f) screen = 1f / screen;
        // A screen as wide as authored or wider needs no fitting: the factor is 1, whatever an earlier camera needed.
        _fFactor = design > screen ? design / screen : 1f;
        camera.fieldOfView = 2f * MathF.Atan(MathF.Tan(camera.fieldOfView / 2f * 0.017453292f) * _fFactor) * 57.29578f;
        cfg.IsAdjust = true;
    }
}

/// <summary>Tilt settings of a camera for <see cref="GravityCameraTilt"/>.</summary>
public sealed class GravityCameraCfg : Behaviour
{
    public float XSpeed = 5f;
    public float YSpeed = 7.5f;
    public float SmoothRotateSpeed = 5f;
}

/// <summary>The aspect ratio a camera's field of view was authored for, and whether it was fitted already.</summary>
public sealed class AdjustCamFovCfg : Behaviour
{
    public float DefaultWidth = 1334f;
    public float DefaultHeight = 750f;
    private bool _bIsAdjust;

    public bool IsAdjust
    {
        get => _bIsAdjust;
        set => _bIsAdjust = value;
    }
}

/// <summary>Keeps a camera's authored local pose and its rig parent's, to put them back after others moved them.</summary>
public sealed class ResetCameraTransform : Behaviour
{
    public Vector3 CameraLocalPosition;
    public Quaternion CameraLocalRotation = Quaternion.Identity;
    public Vector3 CameraLocalScale = Vector3.One;
    public Vector3 ParentLocalPosition;
    public Quaternion ParentLocalRotation = Quaternion.Identity;
    public Vector3 ParentLocalScale = Vector3.One;

    public void Save()
    {
        if (GetComponent<Camera>() is null) return;
        var t = transform;
        CameraLocalPosition = t.localPosition;
        CameraLocalRotation = t.localRotation;
        CameraLocalScale = t.localScale;
        if (t.parent is not { } parent) return;
        ParentLocalPosition = parent.localPosition;
        ParentLocalRotation = parent.localRotation;
        ParentLocalScale = parent.localScale;
    }

    public void Reset()
    {
        if (GetComponent<Camera>() is null) return;
        var t = transform;
        t.localPosition = CameraLocalPosition;
        t.localRotation = CameraLocalRotation;
        t.localScale = CameraLocalScale;
        if (t.parent is not { } parent) return;
        parent.localPosition = ParentLocalPosition;
        parent.localRotation = ParentLocalRotation;
        parent.localScale = ParentLocalScale;
    }
}
