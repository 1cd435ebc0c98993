using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>
/// Turns a model about its own up axis while a finger drags sideways, when the drag began on the model (or on
/// the picture of its render texture). Colliders are expected one level below the objects they stand for. A pan
/// that began over another UI element turns nothing.
/// </summary>
public sealed class KobalenRotateController : Behaviour
{
    private const float DegreesPerUnit = -0.4f;

    private PanRecognizer? _panRecognizer;
    private AnyTouchRecognizer? _anyTouchRecognizer;
    public GameObject? rotateGameObject;
    public GameObject? RTTextureObj;
    public bool CanUICamera;
    private bool _isDragging;

    // Set when the UI camera's ray armed the drag: the touch began on the model's own picture or on the model standing
    // in a canvas, which is the UI element the pan is over, so that pan turns the model.
    private bool _armedThroughUI;

    /// <summary>Whether a drag on the model is under way.</summary>
    public bool IsDragging => _isDragging;

    protected override void OnEnable()
    {
        _anyTouchRecognizer = new AnyTouchRecognizer(new Rect(0f, 0f, Screen.width, Screen.height));
        _anyTouchRecognizer.onEnteredEvent += OnTouchBegan;
        _anyTouchRecognizer.onExitedEvent += _ => _isDragging = _armedThroughUI = false;
        Gestures.AddRecognizer(_anyTouchRecognizer);
        _panRecognizer = new PanRecognizer(0.5f);
        _panRecognizer.gestureRecognizedEvent += OnPan;
        Gestures.AddRecognizer(_panRecognizer);
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(_anyTouchRecognizer);
        Gestures.RemoveRecognizer(_panRecognizer);
    }

    private void OnTouchBegan(AnyTouchRecognizer recognizer)
    {
        if (Camera.main is not { } main) return;
        var point = recognizer.touchLocation();
        var screenPoint = new Vector3(point.X, point.Y, 0f);
        if (Physics.Raycast(main.ScreenPointToRay(screenPoint), out var hit))
        {
            if (HitParent(hit) == rotateGameObject)
            {
                _isDragging = true;
                return;
            }
            // Behind a panel the scene is not what the finger touches: the panel's own pictures get their turn.
            if (!recognizer.startedOverUI) return;
        }
        if (!CanUICamera || ScreenUI.Camera() is not { } ui) return;
        if (!Physics.Raycast(ui.ScreenPointToRay(screenPoint), out hit)) return;
        var parent = HitParent(hit);
        if (parent is not null && (parent == rotateGameObject || parent == RTTextureObj)) _isDragging = _armedThroughUI = true;
    }

    private static GameObject? HitParent(RaycastHit hit) => hit.collider?.transform.parent?.gameObject;

    private void OnPan(PanRecognizer pan)
    {
        if ((pan.startedOverUI && !_armedThroughUI) || !_isDragging || rotateGameObject is null) return;
        rotateGameObject.transform.Rotate(Vector3.UnitY, DegreesPerUnit * pan.deltaTranslation.X, Space.Self);
    }
}
