/*
 * Keeps a number within a range and shows it through the anchors of an optional fill and an
 * optional handle. Pointer input becomes a fraction of the area in UpdateDrag, goes through
 * normalizedValue into the range, and ends in Set, where range and whole-number rules are applied,
 * the visuals refreshed and the event raised. OnPointerDown must come before OnDrag, since it sets
 * the grab offset that the drag subtracts. Changing a limit or the whole-number mode passes the
 * stored value through Set again.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching <see cref="fillRect"/>
/// and placing <see cref="handleRect"/> along its direction; pressing or dragging sets it from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class SliderEvent : UIEvent<float> { }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private Direction _direction;
    private Vector2 _offset;

    /// <summary>
    /// Assigning a rect does not place it; the anchors are written at the next UpdateVisuals, which
    /// even setting an unchanged value triggers.
    /// </summary>
    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Applies at once to the stored value and can raise the event. On a new slider, setting
    /// minValue to 10 and then maxValue to 20 takes the value from 0 to 1 and then to 10, with an
    /// event each time.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); } }

    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }

    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public SliderEvent onValueChanged { get; set; } = new();

    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0. In a range of 10 to 20, the
        // value 15 reads as 0.5.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected virtual void Set(float input, bool sendCallback)
    {
        // Ordering the limits first keeps the clamp valid while minValue is above maxValue.
        float clamped = Mathf.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        if (_value == clamped)
        {
            // The value is the same, but the range, direction or rects may not be, so the visuals
            // are still refreshed; no event is raised.
            UpdateVisuals();
            return;
        }
        // Stored before the visuals and the event, so both read the new value.
        _value = clamped;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(clamped);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Stretches the fill and places the handle for the value.</summary>
    protected void UpdateVisuals()
    {
        float v = normalizedValue;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the end where the value is lowest. At a fraction of 0.25 it
            // spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) min = With(min, Axis, 1f - v);
            else max = With(max, Axis, v);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - v : v;
            // Both anchors meet at one point along the axis, so the handle moves without being
            // stretched in that direction.
            min = With(min, Axis, at);
            max = With(max, Axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Sets the value from the pointer's place in the area the handle (or fill) moves in.</summary>
    private void UpdateDrag(PointerEventData eventData, Camera? camera)
    {
        // The handle's parent takes precedence; the fill's parent serves only when there is no
        // handle or it has no parent.
        var area = (handleRect?.parent ?? fillRect?.parent) as RectTransform;
        if (area is null) return;
        var r = area.rect;
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, camera, out var local)) return;
        local -= _offset;
        // In an area 200 wide, a pointer 60 from the left edge with a grab offset of 10 gives 50 /
        // 200 = 0.25. A range of 0 to 40 then yields 10, or 30 when reversed.
        float position = Axis == 0 ? (local.X - r.xMin) / size : (local.Y - r.yMin) / size;
        position = Mathf.Clamp01(position);
        normalizedValue = Reversed ? 1f - position : position;
    }

    private bool MayDrag(PointerEventData eventData) =>
        isActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Cleared before either branch: a press beside the handle goes straight to UpdateDrag,
        // where an offset from an earlier grab would shift the value.
        _offset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var inHandle))
        {
            _offset = inHandle; // pressing the handle keeps the grab point under the pointer
        }
        else
        {
            UpdateDrag(eventData, eventData.pressEventCamera);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>
    /// Turns the drag threshold off for this event, so that a drag need not first cover a minimum
    /// distance.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the current limits without notifying listeners, since
        // enabling is not a change made by the user.
        Set(_value, false);
        UpdateVisuals();
    }
}
