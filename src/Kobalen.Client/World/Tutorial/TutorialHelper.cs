using System.Collections;
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.World.Tutorial;

/// <summary>
/// The tutorial overlay panel: darkens the screen except for a hole over one UI element, optionally lets touches
/// through the hole only, keeps an arrow beside the element while it moves, forwards a click on the overlay to an
/// object, and tells the script of clicks, of a tap anywhere and of an object that has appeared in the scene.
/// The proxy and block rectangles, the mask, the forwarder and the arrow are objects of the panel's template.
/// </summary>
public sealed class TutorialHelper : Behaviour
{
    /// <summary>How often the object search looks again, in seconds of game time.</summary>
    public const float PollStep = 0.025f;

    /// <summary>How often the hole is fitted to the target again while one is set, in seconds.</summary>
    public const float RefreshInterval = 1f;

    /// <summary>Called with the found object when a search succeeds, without arguments when it times out.</summary>
    public LuaFunction? FindAction;

    /// <summary>Called after a press and a release anywhere on the screen.</summary>
    public LuaFunction? AnyClickAction;

    /// <summary>Called after a forwarded click was handled by its target.</summary>
    public LuaFunction? EventAction;

    /// <summary>The rectangle fitted to the target; the mask's hole follows it.</summary>
    public RectTransform? m_transProxy;

    /// <summary>A second rectangle fitted to the target, on the overlay's own canvas only.</summary>
    public RectTransform? m_transBlock;

    public HollowOutMask? m_hollowMask;

    /// <summary>Passes a click on the overlay to the object given to <see cref="ForwardEvent"/>.</summary>
    public EventForward? m_forward;

    /// <summary>The arrow, placed beside the target.</summary>
    public Transform? m_arrowParent;

    /// <summary>The gap between the target's edge and the arrow, across and along.</summary>
    public Vector2 m_arrowOffset = new(35f, 25f);

    private readonly WaitForSeconds _pollWait = new(PollStep);
    private readonly TimerMgr _timers = new();
    private string? _findPath;
    private bool _sameRoot;
    private ElementSide _arrowSide = ElementSide.Top;
    private RectTransform? _target;
    private bool _follow;
    private bool _pressed;
    private Kobalen.Client.Common.Timer? _refreshTimer;

    /// <summary>The element the overlay points at; none before <see cref="SetTarget"/> and after <see cref="ReleaseFollow"/>.</summary>
    public RectTransform? Target => _target ? _target : null;

    /// <summary>Points the overlay at an element: the hole fits it now and every second; touches pass only through the hole when asked.</summary>
    public void SetTarget(RectTransform? target, bool passThrough)
    {
        if (target is null || !target) return;
        _target = target;
        _sameRoot = target.root == transform.root;
        Refresh(full: true);
        if (m_hollowMask) m_hollowMask!.IsHollowEvent = passThrough;
        if (_refreshTimer is not null) _timers.Clear(_refreshTimer);
        _refreshTimer = _timers.Wait(RefreshInterval, -1f, RefreshInterval, () =>
        {
            if (Target is not null) Refresh(full: true);
        });
    }

    /// <summary>Keeps the arrow on that side of the target, every frame; without a proxy it lets go instead.</summary>
    public void ArrowFollow(ElementSide side)
    {
        if (!m_transProxy)
        {
            ReleaseFollow();
            return;
        }
        _follow = true;
        _arrowSide = side;
        if (m_arrowParent) m_arrowParent!.localPosition = ArrowPoint(side);
    }

    /// <summary>Puts the arrow back on the overlay's centre and forgets the target.</summary>
    public void ReleaseFollow()
    {
        if (m_arrowParent) m_arrowParent!.localPosition = Vector3.Zero;
        _target = null;
        _follow = false;
    }

    /// <summary>The next click on the overlay goes to <paramref name="target"/>; <see cref="EventAction"/> follows once it was handled.</summary>
    public void ForwardEvent(GameObject? target)
    {
        if (target is null || !target || !m_forward) return;
        var forward = m_forward!;
        forward.Target = target;
        forward.SuccessAction = () =>
        {
            forward.SuccessAction = null;
            Call(EventAction);
        };
    }

    /// <summary>Calls <paramref name="action"/> after that many seconds of game time, then lets go of it.</summary>
    public void Wait(float seconds, LuaFunction? action) => StartTask(WaitThenCall(seconds, action));

    /// <summary>Looks for the active object at the path until it shows (see <see cref="FindAction"/>); a timeout above 0 counts polls.</summary>
    public void FindGameObject(string path, float waitTime, float timeout)
    {
        _findPath = path;
        StartTask(Search(waitTime, timeout));
    }

    /// <summary>
    /// As <see cref="FindGameObject(string, float, float)"/>. The path finds active objects only, so an object is
    /// active when it is found and <paramref name="ignoreActive"/> changes nothing.
    /// </summary>
    public void FindGameObject(string path, float waitTime, float timeout, bool ignoreActive) => FindGameObject(path, waitTime, timeout);

    /// <summary>Copies each active object found at the paths under <paramref name="parent"/>, in the source's place, turn and scale.</summary>
    public void CoypBatch(string[]? paths, Transform? parent)
    {
        if (paths is null) return;
        foreach (var path in paths)
        {
            var source = GameObject.Find(path);
            if (source is null) continue;
            var copy = Instantiate(source, parent, true);
            copy.transform.position = source.transform.position;
            copy.transform.rotation = source.transform.rotation;
            copy.transform.localScale = source.transform.localScale;
        }
    }

    protected override void Update()
    {
        _timers.OnUpdate(Time.deltaTime);
        if (_follow && Target is not null)
        {
            Refresh(full: false);
            ArrowFollow(_arrowSide);
        }
        DetectAnyClick();
    }

    protected override void OnDestroy()
    {
        _timers.Clear();
        Release(ref FindAction);
        Release(ref AnyClickAction);
        Release(ref EventAction);
    }

    /// <summary>The arrow's place beside the proxy on that side, in the overlay's space.</summary>
    private Vector3 ArrowPoint(ElementSide side)
    {
        if (!m_transProxy) return Vector3.Zero;
        var c = m_transProxy!.localPosition;
        var r = m_transProxy.rect;
        float x = r.width / 2f + m_arrowOffset.X, y = r.height / 2f + m_arrowOffset.Y;
        var offset = side switch
        {
            ElementSide.Top => new Vector2(0f, y),
            ElementSide.RightTop => new Vector2(x, y),
            ElementSide.Right => new Vector2(x, 0f),
            ElementSide.RightBottom => new Vector2(x, -y),
            ElementSide.Bottom => new Vector2(0f, -y),
            ElementSide.LeftBottom => new Vector2(-x, -y),
            ElementSide.Left => new Vector2(-x, 0f),
            ElementSide.LeftTop => new Vector2(-x, y),
            _ => Vector2.Zero,
        };
        return new Vector3(c.X + offset.X, c.Y + offset.Y, 0f);
    }

    /// <summary>Fits the proxy (and, on the same canvas, the block) to the target; a full refresh also sizes them and recuts the hole.</summary>
    private void Refresh(bool full)
    {
        if (_sameRoot) RefreshOnSameRoot(full);
        else RefreshThroughCameras(full);
    }

    private void RefreshOnSameRoot(bool full)
    {
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(transform, _target!);
        var centre = new Vector3(b.center.X, b.center.Y, 0f);
        var size = new Vector2(b.size.X, b.size.Y);
        Fit(m_transProxy, centre, size, full);
        Fit(m_transBlock, centre, size, full);
        if (full && m_hollowMask && m_transProxy) m_hollowMask!.SetTarget(m_transProxy);
    }

    /// <summary>A target drawn by the main camera: its corners go to the screen and back into the overlay through the UI camera.</summary>
    private void RefreshThroughCameras(bool full)
    {
        var main = Camera.main;
        if (main is null) return;
        var target = _target!;
        var b = RectTransformUtility.CalculateRelativeRectTransformBounds(target, target);
        var p = main.WorldToScreenPoint(target.TransformPoint(b.max));
        var q = main.WorldToScreenPoint(target.TransformPoint(b.min));
        var high = new Vector2(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
        var low = new Vector2(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y));
        if (transform is not RectTransform overlay) return;
        var ui = ScreenUI.Camera();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(overlay, high, ui, out var top);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(overlay, low, ui, out var bottom);
        var middle = (top + bottom) / 2f;
        Fit(m_transProxy, new Vector3(middle.X, middle.Y, 0f), top - bottom, full);
        if (full && m_hollowMask && m_transProxy) m_hollowMask!.SetTarget(m_transProxy);
    }

    private static void Fit(RectTransform? rect, Vector3 centre, Vector2 size, bool full)
    {
        if (!rect) return;
        rect!.localPosition = centre;
        if (!full) return;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }

    /// <summary>A press of the first touch arms the detection; its release calls <see cref="AnyClickAction"/>.</summary>
    private void DetectAnyClick()
    {
        if (!IsSet(AnyClickAction)) return;
        if (Input.touchCount == 0) return;
        var phase = Input.GetTouch(0).phase;
        if (!_pressed)
        {
            if (phase == TouchPhase.Began) _pressed = true;
            return;
        }
        if (phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        _pressed = false;
        Call(AnyClickAction);
    }

    private IEnumerator WaitThenCall(float seconds, LuaFunction? action)
    {
        yield return new WaitForSeconds(seconds);
        if (action is null) yield break;
        Call(action);
        action.Dispose();
    }

    /// <summary>
    /// The object search: one frame's pause, then a poll every step while no active object is at the path (not
    /// looking while a scene loads); a timeout above 0 is spent in steps of one poll, and when it runs out the
    /// script hears of it without an object.
    /// </summary>
    private IEnumerator Search(float waitTime, float timeout)
    {
        if (!IsSet(FindAction) || string.IsNullOrEmpty(_findPath)) yield break;
        yield return null;
        // The timeout in whole polls; the small slack keeps a timeout of 1 at 40 polls whatever the float rounding.
        int polls = timeout > 0f ? (int)MathF.Ceiling(timeout / PollStep - 1e-3f) : -1;
        GameObject? found;
        while (true)
        {
            while (WorldServices.Host.IsInLoading) yield return _pollWait;
            found = string.IsNullOrEmpty(_findPath) ? null : GameObject.Find(_findPath);
            if (found is not null) break;
            yield return _pollWait;
            if (polls > 0 && --polls == 0)
            {
                Call(FindAction);
                yield break;
            }
        }
        if (waitTime > 0f) yield return new WaitForSeconds(waitTime);
        if (IsSet(FindAction)) FindAction!.Call(found);
    }

    private static bool IsSet(LuaFunction? function) => function is { IsValid: true };

    private static void Release(ref LuaFunction? function)
    {
        function?.Dispose();
        function = null;
    }

    private static void Call(LuaFunction? function)
    {
        if (IsSet(function)) function!.Call();
    }
}
