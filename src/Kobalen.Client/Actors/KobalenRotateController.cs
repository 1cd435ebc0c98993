using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>
/// Turns a model about its own up axis while a finger drags sideways, when the drag began on the model (or on
/// the picture of its render texture). Colliders are expected one level below the objects they stand for.
/// </summary>
public sealed class KobalenRotateController : Behaviour
{
    private const float DegreesPerUnit = -0.4f;

    private PanRecognizer? m_PanRecognizer;
    private AnyTouchRecognizer? m_AnyTouchRecognizer;
    public GameObject? rotateGameObject;
    public GameObject? RTTextureObj;
    public bool CanUICamera;
    private bool m_IsDragging;

    /// <summary>Whether a drag on the model is under way.</summary>
    public bool IsDragging => m_IsDragging;

    protected override void OnEnable()
    {
        m_AnyTouchRecognizer = new AnyTouchRecognizer(new Rect(0f, 0f, Screen.width, Screen.height));
        m_AnyTouchRecognizer.onEnteredEvent += OnTouchBegan;
        m_AnyTouchRecognizer.onExitedEvent += _ => m_IsDragging = false;
        Gestures.AddRecognizer(m_AnyTouchRecognizer);
        m_PanRecognizer = new PanRecognizer(0.5f);
        m_PanRecognizer.gestureRecognizedEvent += OnPan;
        Gestures.AddRecognizer(m_PanRecognizer);
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(m_AnyTouchRecognizer);
        Gestures.RemoveRecognizer(m_PanRecognizer);
    }

    private void OnTouchBegan(AnyTouchRecognizer recognizer)
    {
        if (Camera.main is not { } main) return;
        var point = recognizer.touchLocation();
        var screenPoint = new Vector3(point.X, point.Y, 0f);
        if (Physics.Raycast(main.ScreenPointToRay(screenPoint), out var hit))
        {
            if (HitParent(hit) == rotateGameObject) m_IsDragging = true;
            return;
        }
        if (!CanUICamera || UIManager.CurrentUICamera is not { } ui) return;
        if (!Physics.Raycast(ui.ScreenPointToRay(screenPoint), out hit)) return;
        var parent = HitParent(hit);
        if (parent is not null && (parent == rotateGameObject || parent == RTTextureObj)) m_IsDragging = true;
    }

    private static GameObject? HitParent(RaycastHit hit) => hit.collider?.transform.parent?.gameObject;

    private void OnPan(PanRecognizer pan)
    {
        if (pan.startedOverUI || !m_IsDragging || rotateGameObject is null) return;
        rotateGameObject.transform.Rotate(Vector3.UnitY, DegreesPerUnit * pan.deltaTranslation.X, Space.Self);
    }
}
