using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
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
    private RectTransform? _rectTransform;
    private Camera? _sceneCamera;
    private Vector2 _beginLocalPoint;
    private readonly WeakReference<Transform?> _sweptObject = new(null);

    /// <summary>The camera the finger is tested through: the UI camera, or the scene camera.</summary>
    public Camera? RayCamera => UseUICamera ? ScreenUI.Camera() : SceneCamera;

    /// <summary>The camera module's camera (the main camera when there is none), found on first use and kept.</summary>
    public Camera? SceneCamera
    {
        get
        {
            if (_sceneCamera is null || !_sceneCamera) _sceneCamera = CameraModule.Find()?.GetCamera() ?? Camera.main;
            return _sceneCamera;
        }
    }

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        if (Viewport is null || !Viewport) Viewport = UIManager.UICanvasObj?.transform as RectTransform;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        eventData.eligibleForClick = false;
        if (Viewport is not null)
            RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.position, eventData.pressEventCamera, out _beginLocalPoint);
        if (_rectTransform is not null) BeginPosition = _rectTransform.anchoredPosition;
        LuaCallbacks.Call(OnDragBegin, FstParam);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Viewport is null || _rectTransform is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.position, eventData.pressEventCamera, out var point)) return;
        _rectTransform.anchoredPosition = BeginPosition + (point - _beginLocalPoint);
        var found = ObjectUnder(eventData.position);
        _sweptObject.TryGetTarget(out var swept);
        if (swept is not null && !swept) swept = null;
        if (found is not null)
        {
            if (ReferenceEquals(found, swept)) return;
            _sweptObject.SetTarget(found);
            LuaCallbacks.Call(OnSweepObject, FstParam, found);
        }
        else if (swept is not null)
        {
            _sweptObject.SetTarget(null);
            LuaCallbacks.Call(OnSweepObject, FstParam, null);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        LuaCallbacks.Call(OnDragEnd, FstParam);
        _sweptObject.SetTarget(null);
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
