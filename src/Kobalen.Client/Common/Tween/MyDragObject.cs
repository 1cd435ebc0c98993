using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Client.Common;

/// <summary>
/// A UI object the player drags with a finger: it follows the drag, tells the scripts when the drag starts, when
/// the finger is lifted and when the drag ends, and then jumps back to where the drag started, so the scripts
/// decide what the drop means. The object is held at local height 60 while it is dragged.
/// </summary>
public sealed class MyDragObject : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>The local height a dragged object is held at.</summary>
    public const float DragHeight = 60f;

    public Vector3 currPos;
    private Vector3 _vDragStart;
    public float DropGoBackTime = 0.5f;
    public Action<object>? StartDragFunc;
    public object? StartFuncParam1;
    public Action<object, object>? DestroyFunc;
    public object? DestroyFuncParam1;
    public object? DestroyFuncParam2;
    public Action<Vector3, object, object>? DistanceFunc;
    public object? DistanceFuncParam1;
    public object? DistanceFuncParam2;
    public Action<object>? MouseUpFunc;
    public object? MouseUpParam;

    /// <summary>A one-time callback (the destroy or the mouse-up one) has fired since the object was enabled.</summary>
    public bool isTrigger;

    public Action<Vector3>? DragUpFunc;

    /// <summary>What enabling the component does: the one-time callbacks may fire again.</summary>
    public void ResetTrigger() => isTrigger = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _vDragStart = transform.localPosition;
        StartDragFunc?.Invoke(StartFuncParam1!);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.delta;
        if (DragUpFunc is not null)
        {
            var scale = ScreenUI.Scale();
            float width = scale.X, height = scale.Y;
            transform.localPosition += new Vector3(width != 0f ? delta.X / width : delta.X, height != 0f ? delta.Y / height : delta.Y, 0f);
            currPos = transform.localPosition;
        }
        if (DistanceFunc is not null)
        {
            transform.localPosition += new Vector3(0f, 1f, 0f);
            currPos = transform.localPosition;
        }
        var position = transform.localPosition;
        transform.localPosition = new Vector3(position.X, DragHeight, position.Z);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (MouseUpFunc is null || isTrigger) return;
        MouseUpFunc(MouseUpParam!);
        isTrigger = true;
    }

    protected override void OnEnable() => ResetTrigger();

    public void OnEndDrag(PointerEventData eventData)
    {
        if (DestroyFunc is not null && !isTrigger)
        {
            DestroyFunc(DestroyFuncParam1!, DestroyFuncParam2!);
            isTrigger = true;
        }
        if (DragUpFunc is not null)
        {
            DragUpFunc(currPos);
            if (DragUpFunc is not null) transform.localPosition = _vDragStart;
        }
        if (DistanceFunc is not null)
        {
            DistanceFunc(currPos, DistanceFuncParam1!, DistanceFuncParam2!);
            if (DistanceFunc is not null) transform.localPosition = _vDragStart;
        }
    }
}
