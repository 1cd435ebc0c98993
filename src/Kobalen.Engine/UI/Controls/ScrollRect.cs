/*
 * Scrolls one rectangle inside another by writing the content's anchored position, then works out
 * where it stands from cached bounds of both, measured in the view's space. Pointer handlers,
 * scrollbar listeners and the normalised-position setters move the content as they are called,
 * while LateUpdate runs the spring and glide and measures the drag's speed. LateUpdate then
 * compares the result with the state it saved last time to refresh the scrollbars and raise the
 * change event. CalculateOffset reads the cached bounds without refreshing them, so UpdateBounds
 * has to run first whenever either rectangle may have moved or changed size.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and the wheel. Elastic movement lets
/// the content be pulled past its ends and springs it back; clamped movement stops it at the ends. With
/// inertia it glides on after a drag, slowing by <see cref="decelerationRate"/> per second. The normalised
/// position is 0 at the left or bottom end and 1 at the right or top end, exactly; <see cref="onValueChanged"/>
/// is raised after every frame in which the content moved, whoever moved it. The drag handlers are virtual so
/// that subclasses can add to them.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// With Unrestricted, CalculateOffset returns zero, so neither the spring nor the stop at the
    /// ends takes effect.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    /// <summary>
    /// Tolerance for the ends, used as a length when sizes and edges are compared and as a fraction
    /// when a position is snapped to 0 or 1.
    /// </summary>
    private const float EndSnap = 1e-4f;
    /// <summary>
    /// Scratch buffer shared by all instances; UpdateBounds fills and reads it within one call, so
    /// nothing may be kept in it between calls.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    private Vector2 _velocity;
    /// <summary>
    /// _dragging holds off the spring and glide and makes LateUpdate measure speed instead.
    /// _scrolling marks a wheel step since the last LateUpdate, which clears it after using it to
    /// soften the spring.
    /// </summary>
    private bool _dragging, _scrolling;
    /// <summary>
    /// Both are captured when a drag begins, and each drag position is computed from them.
    /// </summary>
    private Vector2 _pointerStartLocalCursor, _contentStartPosition;
    private Bounds _contentBounds, _viewBounds, _prevContentBounds, _prevViewBounds;
    /// <summary>
    /// Content position at the last LateUpdate, used both to detect movement and to measure the
    /// drag's speed.
    /// </summary>
    private Vector2 _prevPosition;
    /// <summary>
    /// False until the first LateUpdate after enabling, so that pass has nothing to compare with
    /// and raises no event.
    /// </summary>
    private bool _hasPrevious;
    /// <summary>
    /// Kept in fields because RemoveListener must be given the same delegate that AddListener
    /// received.
    /// </summary>
    private readonly Action<float> _onHorizontalScrollbar, _onVerticalScrollbar;

    public ScrollRect()
    {
        _onHorizontalScrollbar = v => SetNormalizedPosition(v, 0);
        _onVerticalScrollbar = v => SetNormalizedPosition(v, 1);
    }

    public RectTransform? content { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring overscrolled content back (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The visible area; its own rectangle when unset.</summary>
    public RectTransform? viewport { get; set; }

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            // The old scrollbar is released before the field changes, otherwise it would go on
            // moving this content. Assigning the same scrollbar again still leaves a single
            // listener.
            _horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalScrollbar);
            _horizontalScrollbar = value;
            _horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalScrollbar);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalScrollbar);
            _verticalScrollbar = value;
            _verticalScrollbar?.onValueChanged.AddListener(_onVerticalScrollbar);
        }
    }

    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    /// <summary>Raised with <see cref="normalizedPosition"/> after a frame in which the content moved.</summary>
    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>The content's bounds and the view's bounds, in the view's space, as last computed.</summary>
    public Bounds contentBounds => _contentBounds;

    public Bounds viewBounds => _viewBounds;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Gives the share of the hidden length that lies before the view's left or bottom edge. With a
    /// view of 0..100 and content of -50..250, that is (0 + 50) / (300 - 100) = 0.25.
    /// </summary>
    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_contentBounds.size, axis), viewSize = Get(_viewBounds.size, axis);
        float contentMin = Get(_contentBounds.min, axis), viewMin = Get(_viewBounds.min, axis);
        // Nothing is hidden here, so the division below would be by zero or nearly so; the answer
        // is one of the two ends instead.
        if (contentSize <= viewSize + EndSnap) return viewMin > contentMin + EndSnap ? 1f : 0f;
        float v = (viewMin - contentMin) / (contentSize - viewSize);
        // The ends are exact: float error in the bounds must not leave 0.99999 at the top.
        if (MathF.Abs(v) < EndSnap) return 0f;
        if (MathF.Abs(v - 1f) < EndSnap) return 1f;
        return v;
    }

    /// <summary>Moves the content so that the normalised position on an axis becomes value.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        // Pending layout is applied first, so the hidden length is measured on the content's
        // current size.
        LayoutRebuilder.RebuildQueued();
        UpdateBounds();
        float hidden = Get(_contentBounds.size, axis) - Get(_viewBounds.size, axis);
        // The inverse of NormalizedPosition: for value 0.25 with 200 hidden and the view's minimum
        // at 0, the content's minimum goes to -50. The value is not clamped, so one outside 0..1
        // places the content past an end.
        float contentMinTarget = Get(_viewBounds.min, axis) - value * hidden;
        float shift = contentMinTarget - Get(_contentBounds.min, axis);
        var position = content.anchoredPosition;
        float current = Get(position, axis);
        float next = current + shift;
        if (MathF.Abs(next - current) > 0.0001f)
        {
            // Written directly rather than through SetContentAnchoredPosition, so this works on an
            // axis whose dragging is turned off. The shift is in the view's space, so one unit
            // there has to equal one unit of anchored position.
            content.anchoredPosition = With(position, axis, next);
            _velocity = With(_velocity, axis, 0f);
            UpdateBounds();
        }
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // A press stops the glide before any drag starts. Overscrolled elastic content can still
        // spring back until OnBeginDrag sets _dragging.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        UpdateBounds();
        _pointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is, and the next LateUpdate uses it for the glide or the
        // spring.
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor))
            return;
        UpdateBounds();
        // Measured from the start of the drag and not from the last event, so rounding and the
        // rubber-band correction do not build up.
        var pointerDelta = localCursor - _pointerStartLocalCursor;
        var position = _contentStartPosition + pointerDelta;
        // CalculateOffset expects a move relative to the bounds just refreshed, so the current
        // position is subtracted. Adding the result puts the content exactly at the end, which is
        // where clamped movement leaves it.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Elastic movement gives back part of the overshoot. RubberDelta has the offset's
            // sign, which points back towards the end, so subtracting it moves the content
            // outwards again.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.Y *= -1f; // the wheel up shows what is above
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it: a delta of (3, -1) on
            // a vertical list becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is corrected here; elastic content may pass the end and is brought
        // back by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content on the enabled axes.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A disabled axis keeps its current position, so callers can compute both axes without
        // checking the flags.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        // Layout has to settle before the bounds are taken, or the spring would aim at an end that
        // is about to move.
        LayoutRebuilder.RebuildQueued();
        UpdateBounds();
        float deltaTime = Time.unscaledDeltaTime;
        // With a zero move this is the gap open right now, and it is zero while the content covers
        // the view.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && deltaTime > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Get(offset, axis);
                float speed = Get(_velocity, axis);
                float p = Get(position, axis);
                // Tested before inertia, so overscrolled content springs back even with inertia
                // off. The glide speed is passed on to SmoothDamp, so content that glides past an
                // end slows and returns without a jump in speed.
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    float smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    float target = p + o;
                    p = Mathf.SmoothDamp(p, target, ref speed, smoothTime, float.PositiveInfinity, deltaTime);
                    // Once the spring has all but stopped, the content rests exactly at the end.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                        p = target;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes the slowing independent of frame
                    // rate. At 0.135, a speed of 1000 falls to about 819 after 0.1 seconds and to
                    // 135 after one second.
                    speed *= MathF.Pow(decelerationRate, deltaTime);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    p += speed * deltaTime;
                }
                else
                {
                    speed = 0f;
                }
                position = With(position, axis, p);
                _velocity = With(_velocity, axis, speed);
            }
            if (movementType == MovementType.Clamped)
            {
                // The offset is taken again for the new position, so the glide stops at the end
                // within this same frame.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && inertia && deltaTime > 0f)
        {
            // Has to run before UpdatePrevData overwrites the previous position. Blending by ten
            // times the frame time (20% at 0.02 seconds) keeps one jerky frame from setting the
            // glide speed on release.
            var newVelocity = (content.anchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vectors.Lerp(_velocity, newVelocity, deltaTime * 10f);
        }

        // Comparing the bounds as well as the position also catches a resized view or content,
        // which changes the scrollbars though the content did not move.
        if (!_hasPrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrevious) onValueChanged.Invoke(normalizedPosition);
            // Saved after the listeners ran, so a listener that sets the normalised position does
            // not cause another event in the next frame.
            UpdatePrevData();
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrevious = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is not null)
        {
            // The handle shows the visible share and shrinks during overscroll: a view of 200 over
            // content of 800 gives 0.25, and an offset of 40 makes it (200 - 40) / 800 = 0.2.
            _horizontalScrollbar.size = _contentBounds.size.X > 0f
                ? Mathf.Clamp01((_viewBounds.size.X - MathF.Abs(offset.X)) / _contentBounds.size.X) : 1f;
            // Set without notifying, because the listener would call SetNormalizedPosition, which
            // can move the content and zero its velocity.
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.size = _contentBounds.size.Y > 0f
                ? Mathf.Clamp01((_viewBounds.size.Y - MathF.Abs(offset.Y)) / _contentBounds.size.Y) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>How far the content must move (after moving it by delta) to close any gap at its ends.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = new Vector2(_contentBounds.min.X, _contentBounds.min.Y);
        var max = new Vector2(_contentBounds.max.X, _contentBounds.max.Y);
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // A negative minOffset is a gap at the left and a positive maxOffset a gap at the
            // right. Content at 20..320 in a view of 0..100 gives -20, a move to the left.
            // UpdateBounds makes the content at least as large as the view, so both gaps cannot be
            // open at once.
            float maxOffset = _viewBounds.max.X - max.X, minOffset = _viewBounds.min.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.max.Y - max.Y, minOffset = _viewBounds.min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Overshoot that grows ever more slowly and stays below the view's size. Pulling 100 past the
    /// end of a view of 200 gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Computes the view's and the content's bounds in the view's space; content smaller than the view is widened around its pivot.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        _viewBounds = new Bounds(new Vector3(vr.center, 0f), new Vector3(vr.size, 0f));
        if (content is null)
        {
            _contentBounds = default;
            return;
        }
        content.GetWorldCorners(s_corners);
        var toView = view.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // All four corners are transformed and enclosed, so a scaled or rotated content still
            // gets a box aligned with the view.
            var p = Vector3.Transform(s_corners[i], toView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        var center = (min + max) * 0.5f;
        var pivot = content.pivot;
        var excess = new Vector3(_viewBounds.size.X - size.X, _viewBounds.size.Y - size.Y, 0f);
        if (excess.X > 0f)
        {
            // Shifting the centre keeps the pivot's side in place while the box grows. Content of
            // 0..60 in a view of 100 becomes 0..100 with pivot 0 and -40..60 with pivot 1, so
            // short content rests against that side.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.size.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.size.Y;
        }
        _contentBounds = new Bounds(center, size);
    }

    /// <summary>
    /// Axis 0 is X and any other value is Y; Get and With let the same code serve both directions.
    /// </summary>
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected override void OnDisable()
    {
        // Ends any drag or glide in progress, so neither resumes when the component is enabled
        // again.
        _dragging = _scrolling = false;
        _velocity = Vector2.Zero;
        _hasPrevious = false;
    }
}
