using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// The engine's scroll rect that also tells its listeners when a drag begins, moves and ends, and when the
/// pointer leaves it. The scroll rect's own handling always runs first; the parameterless delegate is called
/// before the one with the event data.
/// </summary>
public class ReScrollRect : ScrollRect, IPointerExitHandler
{
    public delegate void OnScrollBeginDrag();
    public delegate void OnScrollBeginDragWithParam(PointerEventData eventData);
    public delegate void OnScrollEndDrag();
    public delegate void OnScrollEndDragWithParam(PointerEventData eventData);
    public delegate void OnScrollDrag();
    public delegate void OnScrollDragWithParam(PointerEventData eventData);
    public delegate void OnScrollExit();
    public delegate void OnScrollExitWithParam(PointerEventData eventData);

    public OnScrollBeginDrag? OnPointerDown;
    public OnScrollBeginDragWithParam? OnPointerDownWithParam;
    public OnScrollEndDrag? OnPointerUp;
    public OnScrollEndDragWithParam? OnPointerUpWithParam;
    public OnScrollDrag? OnPointerDrag;
    public OnScrollDragWithParam? OnPointerDragWithParam;
    public OnScrollExit? OnExit;
    public OnScrollExitWithParam? OnExitWithParam;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        OnPointerDown?.Invoke();
        OnPointerDownWithParam?.Invoke(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        OnPointerDrag?.Invoke();
        OnPointerDragWithParam?.Invoke(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        OnPointerUp?.Invoke();
        OnPointerUpWithParam?.Invoke(eventData);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        OnExit?.Invoke();
        OnExitWithParam?.Invoke(eventData);
    }
}
