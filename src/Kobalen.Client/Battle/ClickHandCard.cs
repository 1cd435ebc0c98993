using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Client.Battle;

/// <summary>
/// A card or button of the battle UI that is tapped: it lights its highlight while the pointer is over it, takes
/// the press, and on a tap first passes the tap (as a submit, then as a click) to every object behind it under the
/// pointer, then tells the scripts. Objects in front of it get nothing.
/// </summary>
public sealed class ClickHandCard : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public Action<object, object>? OnPointerClickFun;
    public int OnPointerClickParam1;
    public int OnPointerClickParam2;
    public GameObject? receivingObject;
    public Action<object, object>? OnPointerEnterFun;
    public int OnPointerEnterParam1;
    public int OnPointerEnterParam2;
    public Action<object, object>? OnPointerExitFun;
    public int OnPointerExitParam1;
    public int OnPointerExitParam2;

    private readonly List<RaycastResult> _hits = new();

    /// <summary>The handler of being enabled, which scripts may call too: the highlight goes off.</summary>
    public void Enabled() => Highlight(false);

    protected override void OnEnable() => Enabled();

    public void OnPointerEnter(PointerEventData eventData)
    {
        Highlight(true);
        OnPointerEnterFun?.Invoke(OnPointerEnterParam1, OnPointerEnterParam2);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Highlight(false);
        OnPointerExitFun?.Invoke(OnPointerExitParam1, OnPointerExitParam2);
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        PassBehind(eventData);
        OnPointerClickFun?.Invoke(OnPointerClickParam1, OnPointerClickParam2);
    }

    /// <summary>Submits, then clicks, every object under the pointer behind this card (each object's own handlers only).</summary>
    private void PassBehind(PointerEventData eventData)
    {
        if (EventSystem.current is not { } events) return;
        events.RaycastAll(eventData, _hits);
        var hits = _hits.ToArray();
        _hits.Clear();
        Deliver(hits, eventData, ExecuteEvents.submitHandler);
        Deliver(hits, eventData, ExecuteEvents.pointerClickHandler);
    }

    private void Deliver<T>(RaycastResult[] hits, PointerEventData eventData, ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        var behind = false;
        foreach (var hit in hits)
        {
            if (hit.gameObject is not { } hitObject) continue;
            if (ReferenceEquals(hitObject, gameObject))
            {
                behind = true;
                continue;
            }
            if (behind) ExecuteEvents.Execute(hitObject, eventData, handler);
        }
    }

    private void Highlight(bool on)
    {
        if (receivingObject is not null && receivingObject) receivingObject.SetActive(on);
    }
}
