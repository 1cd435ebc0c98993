using Kobalen.Client.App;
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

    private readonly List<ScrollViewItem> scrollViewItems = new();
    private bool canSlide;
    private bool isSliding;
    private float slideElapsed;
    private TapRecognizer? tapRecognizer;
    private PanRecognizer? panRecognizer;
    private bool isPanning;

    public bool CanSlide { set => canSlide = value; }

    public bool IsSliding => isSliding;

    public IReadOnlyList<ScrollViewItem> Pages => scrollViewItems;

    public TapRecognizer? Tap => tapRecognizer;

    public PanRecognizer? Pan => panRecognizer;

    public void InitScroll(string[] names) => InitScroll(names, 0);

    public void InitScroll(string[] names, int index)
    {
        canSlide = false;
        if (!SamePages(names))
        {
            scrollViewItems.Clear();
            foreach (var pageName in names)
            {
                if (transform.Find(pageName) is not { } child) return;
                scrollViewItems.Add(child.GetComponent<ScrollViewItem>() ?? child.gameObject.AddComponent<ScrollViewItem>());
            }
        }
        var count = scrollViewItems.Count;
        for (var k = 0; k < count; k++)
        {
            scrollViewItems[k].neighbor.left = scrollViewItems[(k - 1 + count) % count].gameObject;
            scrollViewItems[k].neighbor.right = scrollViewItems[(k + 1) % count].gameObject;
        }
        canSlide = true;
        RotateToCenter(index);
    }

    private bool SamePages(string[] names)
    {
        if (scrollViewItems.Count != names.Length) return false;
        for (var k = 0; k < names.Length; k++)
            if (scrollViewItems[k].name != names[k]) return false;
        return true;
    }

    /// <summary>Turns the ring at once so that page n stands where the centre page stood; every place is read before any is written.</summary>
    private void RotateToCenter(int n)
    {
        FindCenter();
        var count = scrollViewItems.Count;
        if (centerIndex == -1 || count == 0) return;
        var d = centerIndex - n;
        var places = new (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, Color Color)[count];
        for (var i = 0; i < count; i++)
        {
            var source = scrollViewItems[((i + d) % count + count) % count];
            places[i] = (source.transform.position, source.transform.rotation, ScrollViewItem.ColorOf(source.gameObject));
        }
        for (var i = 0; i < count; i++)
        {
            var page = scrollViewItems[i];
            page.transform.SetPositionAndRotation(places[i].Position, places[i].Rotation);
            ScrollViewItem.SetColorOf(page.gameObject, places[i].Color);
        }
    }

    /// <summary>The page nearest the main camera becomes the centre; the earlier page wins a tie.</summary>
    private void FindCenter()
    {
        if (scrollViewItems.Count == 0 || Camera.main is not { } camera) return;
        var eye = camera.transform.position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < scrollViewItems.Count; i++)
        {
            var distance = System.Numerics.Vector3.Distance(scrollViewItems[i].transform.position, eye);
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
        if (scrollViewItems.Count == 0 || centerIndex < 0 || centerIndex >= scrollViewItems.Count) return null;
        return scrollViewItems[centerIndex].gameObject;
    }

    public void StartSliding(SlideType direction)
    {
        if (!canSlide || isSliding) return;
        slideElapsed = 0f;
        CenterFunc?.Invoke(GetCenterObj(), false, centerIndex);
        foreach (var page in scrollViewItems) page.StartMove(direction);
        isSliding = true;
    }

    protected override void Update()
    {
        if (!isSliding) return;
        slideElapsed += Time.unscaledDeltaTime;
        if (slideElapsed <= playTime) return;
        isSliding = false;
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
        foreach (var page in scrollViewItems)
            if (page.GetComponent<Collider>() is { } collider) collider.enabled = on;
    }

    /// <summary>A tap on the centre page, nearest of whatever the ray meets, is reported; the page is matched by identity.</summary>
    private void OnTap(TapRecognizer tap)
    {
        if (DelayLuaFun.IsInCountDown()) return;
        DelayLuaFun.SetNow();
        if (tap.startedOverUI || isPanning || Camera.main is not { } camera) return;
        var location = tap.touchLocation();
        var hits = Physics.RaycastAll(camera.ScreenPointToRay(new System.Numerics.Vector3(location, 0f)), TapRayLength, Physics.AllLayers);
        if (hits.Length == 0) return;
        Array.Sort(hits, RayHitComparer.Comparer);
        if (GetCenterObj() is not { } center) return;
        if (ReferenceEquals(hits[0].collider?.gameObject, center)) ClickFunc?.Invoke(center);
    }

    private void OnPanMoved(PanRecognizer pan) => isPanning = true;

    private void OnPanComplete(PanRecognizer pan)
    {
        isPanning = false;
        if (pan.startedOverUI) return;
        StartSliding(pan.endPoint.X - pan.startPoint.X > 0f ? SlideType.Right : SlideType.Left);
    }

    protected override void OnEnable()
    {
        isPanning = false;
        if (tapRecognizer is null)
        {
            tapRecognizer = new TapRecognizer(tapMaxDuration, tapMaxMovementCm);
            tapRecognizer.gestureRecognizedEvent += OnTap;
            Gestures.AddRecognizer(tapRecognizer);
        }
        if (panRecognizer is null)
        {
            panRecognizer = new PanRecognizer(dragOffset);
            panRecognizer.gestureRecognizedEvent += OnPanMoved;
            panRecognizer.gestureCompleteEvent += OnPanComplete;
            Gestures.AddRecognizer(panRecognizer);
        }
    }

    protected override void OnDisable()
    {
        isPanning = false;
        Gestures.RemoveRecognizer(tapRecognizer);
        tapRecognizer = null;
        Gestures.RemoveRecognizer(panRecognizer);
        panRecognizer = null;
    }

    protected override void OnDestroy()
    {
        canSlide = false;
        scrollViewItems.Clear();
    }
}
