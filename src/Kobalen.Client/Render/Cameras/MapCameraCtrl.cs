/*
 * Handles map gestures by changing the follow camera's config, reached through HeadLook, instead
 * of moving a camera itself. OnPan and CameraFollowTarget both write the look offset there, so
 * following a target discards what was panned before. InitSceneBound has to run before pans count,
 * because the corners start at zero and would pin the look point to the origin in x and z. Begin
 * and End form a pair around the static HeadLookCamera.Patch_DistancePect, which is zeroed in
 * between and then restored.
 */
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The world map's camera control: taps are cast into the scene and the object hit reported; pans shift the follow
/// camera's look offset, kept inside the map's bounds; it also tells the follow camera which target to follow.
/// Its map-scene controller calls <see cref="InitSceneBound"/> when it starts, <see cref="Begin"/> when enabled and
/// <see cref="End"/> when disabled.
/// </summary>
public sealed class MapCameraCtrl
{
    public LayerMask EventLayer;
    /// <summary>
    /// World units per unit of pan translation: a pan of 100 shifts the look point by 0.8.
    /// </summary>
    public float DragSpeed = 0.008f;
    public Vector3 _playerLookPoint = new(0f, 1f, 0f);
    public Action<GameObject>? OnTapAction;
    public Action<float, float>? OnPanAction;
    private float _pathDistance;
    private readonly TapRecognizer _tapRecognizer = new();
    private readonly PanRecognizer _panRecognizer = new(0.5f);
    private Camera? _sceneCam;
    public HeadLookCameraConfigObj? _headLookObj;
    public HeadLookCamera? _camFollow;
    public Transform? Target;
    private Quaternion _dragRot = Quaternion.Identity;
    /// <summary>
    /// Read only while InitSceneBound runs, so it must be set before that call; its Y is ignored.
    /// </summary>
    public Vector3 BoundsOffset;
    private Vector3 _minCorner;
    private Vector3 _maxCorner;

    public MapCameraCtrl()
    {
        _tapRecognizer.gestureRecognizedEvent += OnTap;
        _panRecognizer.gestureRecognizedEvent += OnPan;
    }

    public HeadLookCameraConfig? HeadLook => _headLookObj?.m_Config;

    public Camera? SceneCamera
    {
        get
        {
            // The second test rejects a cached camera that no longer exists, which leads to a new
            // lookup.
            if (_sceneCam is { } known && known) return known;
            _sceneCam = CameraModule.Find()?.GetCamera() ?? Camera.main;
            return _sceneCam;
        }
    }

    /// <summary>The bounds' corners in x and z (for the scene's checks).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (_minCorner, _maxCorner);

    /// <summary>
    /// Takes a flat list of x, z pairs and keeps their extremes: [0, 5, 10, -3] gives x from 0 to
    /// 10 and z from -3 to 5. An odd last value is ignored.
    /// </summary>
    public void InitSceneBound(float[] points)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i + 1 < points.Length; i += 2)
        {
            minX = MathF.Min(minX, points[i]);
            maxX = MathF.Max(maxX, points[i]);
            minZ = MathF.Min(minZ, points[i + 1]);
            maxZ = MathF.Max(maxZ, points[i + 1]);
        }
        // Without a pair the minimum would stay above the maximum, and Math.Clamp in OnPan throws
        // on such a range.
        if (points.Length < 2) minX = minZ = maxX = maxZ = 0f;
        _minCorner = new Vector3(minX + BoundsOffset.X, 0f, minZ + BoundsOffset.Z);
        _maxCorner = new Vector3(maxX + BoundsOffset.X, 0f, maxZ + BoundsOffset.Z);
    }

    public void Begin()
    {
        // Must be followed by End before the next Begin, or the saved value is overwritten with
        // the zero set below.
        _pathDistance = HeadLookCamera.Patch_DistancePect;
        HeadLookCamera.Patch_DistancePect = 0f;
        Gestures.AddRecognizer(_tapRecognizer);
        Gestures.AddRecognizer(_panRecognizer);
        // The yaw is sampled here, so a later change to it reaches the drag direction only at the
        // next Begin.
        _dragRot = Rotation.AngleAxis(HeadLook?.m_YawAngle ?? 0f, Vector3.UnitY);
    }

    public void End()
    {
        Gestures.RemoveRecognizer(_tapRecognizer);
        Gestures.RemoveRecognizer(_panRecognizer);
        HeadLookCamera.Patch_DistancePect = _pathDistance;
    }

    public void CameraFollowTarget(Transform? target)
    {
        Target = target;
        if (_camFollow is not { } follow) return;
        follow.SetTarget(target, null, false);
        follow.CameraAniState(true, false);
        follow.CameraAniState(false, false);
        if (HeadLook is not { } config) return;
        config.m_CameraLookOffset = _playerLookPoint;
        follow.tempCameraChangeSpeed = config.m_CameraSpeed;
    }

    public void MoveCameraOffset(Vector3 offset, float time, Action? onComplete = null)
    {
        if (HeadLook is not { } config) return;
        var tween = new Vector3Tween(config, () => config.CameraLookOffset, v => config.CameraLookOffset = v, config.CameraLookOffset + offset, time);
        if (onComplete is not null) tween.OnComplete(onComplete);
    }

    private void OnTap(TapRecognizer tap)
    {
        if (tap.startedOverUI) return;
        GameObject? hitObject = null;
        if (SceneCamera is { } camera && Physics.Raycast(camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f)), out var hit, 1000f, EventLayer))
            hitObject = hit.collider?.gameObject;
        // A tap that hits nothing is reported too, with null, so handlers have to check their
        // argument.
        OnTapAction?.Invoke(hitObject!);
    }

    private void OnPan(PanRecognizer pan)
    {
        if (pan.startedOverUI) return;
        var translation = pan.deltaTranslation;
        // Negated so that the map seems to follow the finger, then turned by the camera's yaw: at
        // yaw 0 a pan of (100, 0) gives (-0.8, 0, 0).
        var shift = Rotation.Rotate(_dragRot, new Vector3(-translation.X, 0f, -translation.Y) * DragSpeed);
        if (Target is { } target && target && HeadLook is { } config)
        {
            // Limits apply to the look point, not to the offset: with the target at x = 5, offset
            // 2, shift -10 and minimum 0, the point -3 becomes 0 and the stored offset -5.
            var p = target.position + config.m_CameraLookOffset + shift;
            p.X = Math.Clamp(p.X, _minCorner.X, _maxCorner.X);
            p.Z = Math.Clamp(p.Z, _minCorner.Z, _maxCorner.Z);
            config.m_CameraLookOffset = p - target.position;
        }
        OnPanAction?.Invoke(shift.X, shift.Z);
    }
}
