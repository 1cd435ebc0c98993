using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.World;

/// <summary>
/// The camera of the adventure world map: it rides the scene's Bezier curve at a fraction that horizontal drags move
/// (a full drag scale of 1000 screen units spans the curve), smoothed over time, facing the direction stored at the
/// curve's points; taps on the map report the name of the object hit to the script's tap function.
/// </summary>
public sealed class AdventureMapCtrl : Behaviour
{
    public const float DragScale = 1000f;
    public const float SmoothSpeed = 5f;

    /// <summary>The camera is driven along the curve only while this is set.</summary>
    public bool IsCanMoveCamera;

    private BezierCurve? _kCurve;
    private CameraModule? _kCameraModule;
    private Camera? _kFallbackCamera;
    private float _fCurvePect;
    private float _fCurrentPect;
    private readonly PanRecognizer _kPan = new(0.5f);
    private readonly TapRecognizer _kTap = new();
    private Action<LuaTable, string>? _kTapFunc;
    private LuaTable? _kTapTable;
    private bool _bTapAdded;
    private bool _bNoCurveLogged;

    /// <summary>The fraction along the curve the camera heads for, within [0, 1].</summary>
    public float CurvePect
    {
        get => _fCurvePect;
        set => _fCurvePect = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Registers the tap with the gestures (only while the component is active and enabled) or removes it.</summary>
    public bool EnableTap
    {
        set
        {
            if (value)
            {
                if (_bTapAdded || !isActiveAndEnabled) return;
                Gestures.AddRecognizer(_kTap);
                _bTapAdded = true;
            }
            else if (_bTapAdded)
            {
                Gestures.RemoveRecognizer(_kTap);
                _bTapAdded = false;
            }
        }
    }

    protected override void Awake()
    {
        BubbleInfo.SetUICanvas3DObjShow(true);
        _kCameraModule = CameraModule.Find();
        if (_kCameraModule is null) _kFallbackCamera = Camera.main;
        _kPan.gestureRecognizedEvent += OnMapPan;
        _kTap.boundaryFrame = new Rect(0f, 0f, Screen.width, Screen.height);
        _kTap.gestureRecognizedEvent += OnMapTap;
        _kCurve = FindObjectOfType<BezierCurve>();
    }

    protected override void OnEnable()
    {
        EnableTap = true;
        Gestures.AddRecognizer(_kPan);
    }

    protected override void OnDisable()
    {
        EnableTap = false;
        Gestures.RemoveRecognizer(_kPan);
    }

    protected override void OnDestroy() => EnableTap = false;

    /// <summary>Sets the function a map tap calls with the table and the name of the object hit; a later call replaces both.</summary>
    public void InitCallback(Action<LuaTable, string>? tap, LuaTable? table)
    {
        _kTapFunc = tap;
        _kTapTable = table;
    }

    /// <summary>
    /// Moves the shown fraction one smoothing step toward <see cref="CurvePect"/> and gives the curve's pose there.
    /// Without a curve the camera's own pose comes back, so that nothing moves.
    /// </summary>
    public void GetCurrentCamPosAndRot(out Vector3 position, out Quaternion rotation)
    {
        if (!HasCurve())
        {
            (position, rotation) = CameraPose();
            return;
        }
        _fCurrentPect += (_fCurvePect - _fCurrentPect) * Math.Clamp(Time.deltaTime * SmoothSpeed, 0f, 1f);
        position = _kCurve!.GetPointAt(_fCurrentPect, out var direction);
        rotation = Rotation.Euler(direction);
    }

    protected override void Update()
    {
        if (!IsCanMoveCamera || !HasCurve()) return;
        GetCurrentCamPosAndRot(out var position, out var rotation);
        if (_kCameraModule is { } module)
        {
            if (Same(module.Pos, position) && Same(module.Rot, rotation)) return;
            module.Pos = position;
            module.Rot = rotation;
            module.OnLateUpdate();
            return;
        }
        if (_kFallbackCamera is not { } camera || !camera) return;
        float step = Time.deltaTime * SmoothSpeed;
        var t = camera.transform;
        t.position = Vector3.Lerp(t.position, position, Math.Clamp(step, 0f, 1f));
        t.rotation = Rotation.Lerp(t.rotation, rotation, step);
    }

    // A map scene without its curve is a content fault: said once, and the camera stays where it is.
    private bool HasCurve()
    {
        if (_kCurve is not null && _kCurve) return true;
        if (!_bNoCurveLogged) Debug.LogWarning("[AdventureMapCtrl]no BezierCurve in the scene for the map camera");
        _bNoCurveLogged = true;
        return false;
    }

    private (Vector3, Quaternion) CameraPose()
    {
        if (_kCameraModule is { } module) return (module.Pos, module.Rot);
        if (_kFallbackCamera is { } camera && camera) return (camera.transform.position, camera.transform.rotation);
        return (Vector3.Zero, Quaternion.Identity);
    }

    private void OnMapPan(PanRecognizer pan)
    {
        if (WorldServices.Host.IsClickInCountDown() || WorldServices.IsOverUI(pan)) return;
        CurvePect -= pan.deltaTranslation.X / DragScale;
    }

    private void OnMapTap(TapRecognizer tap)
    {
        var shell = WorldServices.Host;
        // A tap on the UI is the UI's: restarting the shared debounce here would block the button it was meant for.
        if (shell.IsClickInCountDown() || WorldServices.IsOverUI(tap)) return;
        shell.RestartClickCountDown();
        if (Camera.main is not { } camera) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(tap.touchLocation(), 0f)), out var hit)) return;
        if (_kTapFunc is { } f && hit.collider is { } collider) f(_kTapTable!, collider.gameObject.name);
    }

    // Poses that differ by rounding only count as the same, so that a camera at rest is not written again.
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
}
