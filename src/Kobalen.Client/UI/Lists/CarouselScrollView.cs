using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// The 3-D carousel: a ring of pages placed in the scene, of which the page nearest the main camera is the
/// centre. A horizontal pan turns the ring one place, a tap on the centre page reports it, and scripts can turn
/// the ring at once so that a chosen page stands at the centre. Places (position, rotation and colour) stay where
/// the scene put them; the pages move between them.
/// </summary>
public sealed class CarouselScrollView : Behaviour
{
    public delegate void CenterCallback(GameObject? center, bool settled, int index);
    public delegate void ClickCallback(GameObject center);

    public const float TapRayLength = 1000f;
    public const string GrayProperty = "_Gray";

    public float dragOffset = 3f;
    public float playTime = 0.3f;
    public int centerIndex = -1;
    public CenterCallback? CenterFunc;
    public ClickCallback? ClickFunc;
    public float tapMaxDuration = 0.5f;
    public float tapMaxMovementCm = 5f;

    private readonly List<ScrollViewItem> _scrollViewItems = new();
    private bool _canSlide;
    private bool _isSliding;
    private float _slideElapsed;
    private TapRecognizer? _tapRecognizer;
    private PanRecognizer? _panRecognizer;
    private bool _isPanning;

    public bool CanSlide { set => _canSlide = value; }

    public bool IsSliding => _isSliding;

    public IReadOnlyList<ScrollViewItem> Pages => _scrollViewItems;

    public TapRecognizer? Tap => _tapRecognizer;

    public PanRecognizer? Pan => _panRecognizer;

    public void InitScroll(string[] names) => InitScroll(names, 0);

    public void InitScroll(string[] names, int index)
    {
        _canSlide = false;
        if (!SamePages(names))
        {
            _scrollViewItems.Clear();
            foreach (var pageName in names)
            {
                if (transform.Find(pageName) is not { } child) return;
                _scrollViewItems.Add(child.GetComponent<ScrollViewItem>() ?? child.gameObject.AddComponent<ScrollViewItem>());
            }
        }
        var count = _scrollViewItems.Count;
        for (var k = 0; k < count; k++)
        {
            _scrollViewItems[k].neighbor.left = _scrollViewItems[(k - 1 + count) % count].gameObject;
            _scrollViewItems[k].neighbor.right = _scrollViewItems[(k + 1) % count].gameObject;
        }
        _canSlide = true;
        RotateToCenter(index);
    }

    private bool SamePages(string[] names)
    {
        if (_scrollViewItems.Count != names.Length) return false;
        for (var k = 0; k < names.Length; k++)
            if (_scrollViewItems[k].name != names[k]) return false;
        return true;
    }

    /// <summary>Turns the ring at once so that page n stands where the centre page stood; every place is read before any is written.</summary>
    private void RotateToCenter(int n)
    {
        FindCenter();
        var count = _scrollViewItems.Count;
        if (centerIndex == -1 || count == 0) return;
        var d = centerIndex - n;
        var places = new (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, Color Color)[count];
        for (var i = 0; i < count; i++)
        {
            var source = _scrollViewItems[((i + d) % count + count) % count];
            places[i] = (source.transform.position, source.transform.rotation, ScrollViewItem.ColorOf(source.gameObject));
        }
        for (var i = 0; i < count; i++)
        {
            var page = _scrollViewItems[i];
            page.transform.SetPositionAndRotation(places[i].Position, places[i].Rotation);
            ScrollViewItem.SetColorOf(page.gameObject, places[i].Color);
        }
    }

    /// <summary>The page nearest the main camera becomes the centre; the earlier page wins a tie.</summary>
    private void FindCenter()
    {
        if (_scrollViewItems.Count == 0 || Camera.main is not { } camera) return;
        var eye = camera.transform.position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < _scrollViewItems.Count; i++)
        {
            var distance = System.Numerics.Vector3.Distance(_scrollViewItems[i].transform.position, eye);
            if (distance < best)
            {
                best = distance;
                centerIndex = i;
            }
        }
    }

    public GameObject? GetCenterObj()
    {
        FindCenter();
        if (_scrollViewItems.Count == 0 || centerIndex < 0 || centerIndex >= _scrollViewItems.Count) return null;
        return _scrollViewItems[centerIndex].gameObject;
    }

    public void StartSliding(SlideType direction)
    {
        if (!_canSlide || _isSliding) return;
        _slideElapsed = 0f;
        CenterFunc?.Invoke(GetCenterObj(), false, centerIndex);
        foreach (var page in _scrollViewItems) page.StartMove(direction);
        _isSliding = true;
    }

    protected override void Update()
    {
        if (!_isSliding) return;
        _slideElapsed += Time.unscaledDeltaTime;
        if (_slideElapsed <= playTime) return;
        _isSliding = false;
        CenterFunc?.Invoke(GetCenterObj(), true, centerIndex);
    }

    public void SetPageGrayState(string pageName, bool gray)
    {
        if (transform.Find(pageName)?.GetComponent<Renderer>() is { } renderer)
            renderer.material.SetFloat(GrayProperty, gray ? 1f : 0f);
    }

    public void ShowColliders() => SetCollidersEnabled(true);

    public void HideColliders() => SetCollidersEnabled(false);

    private void SetCollidersEnabled(bool on)
    {
        foreach (var page in _scrollViewItems)
            if (page.GetComponent<Collider>() is { } collider) collider.enabled = on;
    }

    /// <summary>
    /// A tap on the centre page, nearest of whatever the ray meets, is reported; the page is matched by identity. A
    /// tap over the UI is the UI's: it leaves the shared click guard alone, which would otherwise hold the very button
    /// it pressed (the gestures are seen before the UI's clicks in the frame).
    /// </summary>
    private void OnTap(TapRecognizer tap)
    {
        if (tap.startedOverUI || DelayLuaFun.IsInCountDown()) return;
        DelayLuaFun.SetNow();
        if (_isPanning || Camera.main is not { } camera) return;
        var location = tap.touchLocation();
        var hits = Physics.RaycastAll(camera.ScreenPointToRay(new System.Numerics.Vector3(location, 0f)), TapRayLength, Physics.AllLayers);
        if (hits.Length == 0) return;
        Array.Sort(hits, RayHitComparer.Comparer);
        if (GetCenterObj() is not { } center) return;
        if (ReferenceEquals(hits[0].collider?.gameObject, center)) ClickFunc?.Invoke(center);
    }

    private void OnPanMoved(PanRecognizer pan) => _isPanning = true;

    private void OnPanComplete(PanRecognizer pan)
    {
        _isPanning = false;
        if (pan.startedOverUI) return;
        StartSliding(pan.endPoint.X - pan.startPoint.X > 0f ? SlideType.Right : SlideType.Left);
    }

    protected override void OnEnable()
    {
        _isPanning = false;
        if (_tapRecognizer is null)
        {
            _tapRecognizer = new TapRecognizer(tapMaxDuration, tapMaxMovementCm);
            _tapRecognizer.gestureRecognizedEvent += OnTap;
            Gestures.AddRecognizer(_tapRecognizer);
        }
        if (_panRecognizer is null)
        {
            _panRecognizer = new PanRecognizer(dragOffset);
            _panRecognizer.gestureRecognizedEvent += OnPanMoved;
            _panRecognizer.gestureCompleteEvent += OnPanComplete;
            Gestures.AddRecognizer(_panRecognizer);
        }
    }

    protected override void OnDisable()
    {
        _isPanning = false;
        Gestures.RemoveRecognizer(_tapRecognizer);
        _tapRecognizer = null;
        Gestures.RemoveRecognizer(_panRecognizer);
        _panRecognizer = null;
    }

    protected override void OnDestroy()
    {
        _canSlide = false;
        _scrollViewItems.Clear();
    }
}
