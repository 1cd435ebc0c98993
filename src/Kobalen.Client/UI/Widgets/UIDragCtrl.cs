using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Lets the player drag its element within a viewport and reports the scene object (through a 3-D ray from the
/// scene camera) or 2-D UI object (through the UI camera) under the finger whenever it changes, so that scripts
/// can drop the element onto things.
/// </summary>
public sealed class UIDragCtrl : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float RayLength = 1000f;

    public LayerMask SweepLayer;
    public RectTransform? Viewport;
    public bool UseUICamera;
    public object? FstParam;
    public LuaCallback? OnSweepObject;
    public LuaCallback? OnDragBegin;
    public LuaCallback? OnDragEnd;
    public Vector2 BeginPosition;
    private RectTransform? m_RectTransform;
    private Camera? m_SceneCamera;
    private Vector2 m_BeginLocalPoint;
    private readonly WeakReference<Transform?> m_SweptObject = new(null);

    /// <summary>The camera the finger is tested through: the UI camera, or the scene camera.</summary>
    public Camera? RayCamera => UseUICamera ? PanelManager.UICamera : SceneCamera;

    /// <summary>The main camera, found on first use and kept.</summary>
    public Camera? SceneCamera
    {
        get
        {
            if (m_SceneCamera is null || !m_SceneCamera) m_SceneCamera = Camera.main;
            return m_SceneCamera;
        }
    }

    protected override void Awake()
    {
        m_RectTransform = transform as RectTransform;
        if (Viewport is null || !Viewport) Viewport = UIManager.UICanvasObj?.transform as RectTransform;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        eventData.eligibleForClick = false;
        if (Viewport is not null)
            RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.position, eventData.pressEventCamera, out m_BeginLocalPoint);
        if (m_RectTransform is not null) BeginPosition = m_RectTransform.anchoredPosition;
        LuaCallbacks.Call(OnDragBegin, FstParam);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Viewport is null || m_RectTransform is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.position, eventData.pressEventCamera, out var point)) return;
        m_RectTransform.anchoredPosition = BeginPosition + (point - m_BeginLocalPoint);
        var found = ObjectUnder(eventData.position);
        m_SweptObject.TryGetTarget(out var swept);
        if (swept is not null && !swept) swept = null;
        if (found is not null)
        {
            if (ReferenceEquals(found, swept)) return;
            m_SweptObject.SetTarget(found);
            LuaCallbacks.Call(OnSweepObject, FstParam, found);
        }
        else if (swept is not null)
        {
            m_SweptObject.SetTarget(null);
            LuaCallbacks.Call(OnSweepObject, FstParam, null);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        LuaCallbacks.Call(OnDragEnd, FstParam);
        m_SweptObject.SetTarget(null);
    }

    private Transform? ObjectUnder(Vector2 screen)
    {
        var camera = RayCamera;
        if (camera is null) return null;
        if (UseUICamera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
            return Physics2D.OverlapPoint(new Vector2(world.X, world.Y), SweepLayer)?.transform;
        }
        return Physics.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0f)), out var hit, RayLength, SweepLayer) ? hit.transform : null;
    }
}
