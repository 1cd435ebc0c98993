using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The level's touch input: a tap reports every object under the finger to the scripts, nearest first, behind the
/// shared click debounce; a drag beyond <see cref="PanCheckMoveValue"/> pixels reports the point where it began, on
/// every further move, and spoils taps until the touch ends. A touch that begins over the UI (other than the modules
/// named in <see cref="AddExcludeOnCGUIModuleList"/>) belongs to the UI: it neither taps nor drags the level, and leaves
/// the debounce to the UI's own click.
/// </summary>
public sealed partial class AdventureLevelCtrl
{
    public const float TapMaxDuration = 0.5f;
    public const float TapMaxMovement = 5f;
    public const float PanMinDistance = 0.5f;
    public const float TapRayLength = 1000f;

    /// <summary>Taps and drags are ignored while false.</summary>
    public bool CanClick = true;

    /// <summary>Offered to the scripts; the level itself calls the function of <see cref="SetPanLeftCallbackFunc"/>.</summary>
    public Action<Vector2>? PanLeftCallback;

    private TapRecognizer? _kTapRecognizer;
    private PanRecognizer? _kPanRecognizer;
    private TouchPadRecognizer? _kTouchPadRecognizer;
    private float _fPanCheckMoveValue = 1f;
    private bool _bTouchStarted;
    private Vector2 _vTouchStartPos;
    private bool _bPanning;
    private Camera? _kTapCamera;
    private Action<GameObject>? _kTapFunc;
    private Action<Vector2>? _kPanLeftFunc;

    /// <summary>Screen distance beyond which a drag becomes panning.</summary>
    public float PanCheckMoveValue => _fPanCheckMoveValue;

    /// <summary>The level's recognizers while they are registered: tap, pan, touch pad.</summary>
    public (TapRecognizer? Tap, PanRecognizer? Pan, TouchPadRecognizer? TouchPad) Recognizers => (_kTapRecognizer, _kPanRecognizer, _kTouchPadRecognizer);

    public void SetTapCallbackFunc(Action<GameObject>? tap) => _kTapFunc = tap;

    public void SetPanLeftCallbackFunc(Action<Vector2>? panLeft) => _kPanLeftFunc = panLeft;

    public void SetPanCheckMoveValue(float threshold, float panCentimetres)
    {
        _fPanCheckMoveValue = threshold;
        if (_kPanRecognizer is not null) _kPanRecognizer.minimumPanDistance = panCentimetres;
    }

    /// <summary>Names a UI module whose objects do not count as UI under a touch (once the tap is registered).</summary>
    public void AddExcludeOnCGUIModuleList(string name)
    {
        if (_kTapRecognizer is not null) Gestures.AddExcludedUIModule(name);
    }

    private void RegisterGestures()
    {
        if (_kTapRecognizer is null)
        {
            _kTapRecognizer = new TapRecognizer(TapMaxDuration, TapMaxMovement);
            _kTapRecognizer.gestureRecognizedEvent += OnTap;
            Gestures.AddRecognizer(_kTapRecognizer);
        }
        if (_kPanRecognizer is null)
        {
            // Registered for its distance only: what it recognizes has no effect in the level.
            _kPanRecognizer = new PanRecognizer(PanMinDistance) { minimumPanDistance = PanMinDistance };
            Gestures.AddRecognizer(_kPanRecognizer);
        }
        if (_kTouchPadRecognizer is null)
        {
            _kTouchPadRecognizer = new TouchPadRecognizer(new Rect(0f, 0f, Screen.width, Screen.height));
            _kTouchPadRecognizer.gestureRecognizedEvent += OnTouchPadMove;
            _kTouchPadRecognizer.gestureCompleteEvent += OnTouchPadEnd;
            Gestures.AddRecognizer(_kTouchPadRecognizer);
        }
    }

    private void RemoveGestures()
    {
        Gestures.RemoveRecognizer(_kTapRecognizer);
        Gestures.RemoveRecognizer(_kPanRecognizer);
        Gestures.RemoveRecognizer(_kTouchPadRecognizer);
        _kTapRecognizer = null;
        _kPanRecognizer = null;
        _kTouchPadRecognizer = null;
    }

    private void OnTap(TapRecognizer recognizer)
    {
        if (recognizer.uiObject is not null) return;
        var host = WorldServices.Host;
        if (host.IsClickInCountDown()) return;
        host.RestartClickCountDown();
        if (!CanClick || _bPanning) return;
        _kTapCamera ??= CameraModule.Find()?.GetCamera() ?? Camera.main;
        if (_kTapCamera is null || !_kTapCamera) return;
        var hits = Physics.RaycastAll(_kTapCamera.ScreenPointToRay(new Vector3(recognizer.touchLocation(), 0f)), TapRayLength, Physics.AllLayers);
        if (hits.Length == 0) return;
        Array.Sort(hits, RayHitComparer.Comparer);
        foreach (var hit in hits)
            if (hit.collider is { } collider) _kTapFunc?.Invoke(collider.gameObject);
    }

    private void OnTouchPadMove(TouchPadRecognizer recognizer)
    {
        if (recognizer.uiObject is not null || WorldServices.Host.IsClickInCountDown() || !CanClick) return;
        var position = recognizer.touchLocation();
        if (!_bTouchStarted)
        {
            _bTouchStarted = true;
            _vTouchStartPos = position;
        }
        if (Vector2.Distance(_vTouchStartPos, position) <= _fPanCheckMoveValue) return;
        _bPanning = true;
        _kPanLeftFunc?.Invoke(_vTouchStartPos);
    }

    private void OnTouchPadEnd(TouchPadRecognizer recognizer)
    {
        _bTouchStarted = false;
        _bPanning = false;
        _vTouchStartPos = Vector2.Zero;
    }
}
