/*
 * Maps a value from 0 to 1 onto the anchors of a handle inside its parent and turns pointer input
 * back into that value. Paging presses, drags and outside assignments go through Set, which
 * clamps, moves the handle and raises the change event if asked to. A drag needs OnBeginDrag
 * first, because it records where the handle was grabbed and UpdateDrag subtracts that offset. The
 * stored value stays unsnapped; snapping to steps happens on reading.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// A handle of relative <see cref="size"/> placed at <see cref="value"/> (0 to 1) along its direction in its
/// parent area; dragging the handle moves it, pressing beside the handle moves it a page towards the press.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class ScrollEvent : UIEvent<float> { }

    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private Direction _direction;
    private Vector2 _offset;

    public RectTransform? handleRect { get; set; }

    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float value
    {
        // With 5 steps a stored 0.6 becomes round(2.4) / 4 = 0.5. One step would divide by zero,
        // so snapping starts at two.
        get
        {
            float v = _value;
            if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>The handle's length as a fraction of the area, 0 to 1.</summary>
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>Positions the value snaps to (0 or 1 for none).</summary>
    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    public ScrollEvent onValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>
    /// Compares the snapped values before and after, so a move that stays within one step raises no
    /// event. The handle is placed before listeners run.
    /// </summary>
    private void Set(float input, bool sendCallback)
    {
        float previous = value;
        _value = Mathf.Clamp01(input);
        UpdateVisuals();
        if (sendCallback && previous != value) onValueChanged.Invoke(value);
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (handleRect is null) return;
        // The handle's start can travel only the part of the area the handle leaves free. Value
        // 0.25 with size 0.2 gives 0.2, so the anchors span 0.2 to 0.4, or 0.6 to 0.8 when
        // reversed.
        float movement = Mathf.Clamp01(value) * (1f - _size);
        float start = Reversed ? 1f - movement - _size : movement;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + _size;
        }
        else
        {
            min.Y = start;
            max.Y = start + _size;
        }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    private RectTransform? Area => handleRect?.parent as RectTransform;

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = Area;
        if (area is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        // Where the handle's lower corner should go, measured from the area's corner: the pointer
        // less the grab offset and half the anchored handle length. In an area 200 wide with size
        // 0.2, a pointer at 100 with no offset gives 100 - 20 = 80, and 80 / 160 is 0.5.
        var handleCorner = local - _offset - r.position - (handleRect!.rect.size - handleRect.sizeDelta) * 0.5f;
        float remaining = (Axis == 0 ? r.width : r.height) * (1f - _size);
        // A handle that fills the area has nowhere to move, and the division below needs a
        // positive length.
        if (remaining <= 0f) return;
        float position = (Axis == 0 ? handleCorner.X : handleCorner.Y) / remaining;
        value = Reversed ? 1f - position : position;
    }

    private bool MayDrag(PointerEventData eventData) =>
        isActiveAndEnabled && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || handleRect is null) return;
        // Reset first, so that a failed conversion does not leave the offset of an earlier drag.
        _offset = Vector2.Zero;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var local))
            _offset = local - handleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a refused press neither selects the control nor marks
        // it pressed.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (handleRect is null || RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position, eventData.enterEventCamera)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        float axisCoordinate = Axis == 0 ? local.X : local.Y;
        // One step, or 0.1 without steps; the larger of this and the handle size is used below.
        // Size 0.2 moves by 0.25 with 5 steps and by 0.2 with none.
        float page = _steps > 1 ? 1f / (_steps - 1) : 0.1f;
        bool before = axisCoordinate < 0f;
        // A press on the negative side lowers the value in a forward direction and raises it in a
        // reversed one.
        value += (before == Reversed ? 1f : -1f) * MathF.Max(page, _size);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
