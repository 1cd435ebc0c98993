using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>
/// Lets a click fall through its object: the click goes, front to back, to every object under the pointer
/// (or the nearest ancestor that takes clicks), up to and including the first whose graphic blocks rays.
/// </summary>
public sealed class EventPass : Behaviour, IPointerClickHandler
{
    /// <summary>Set while a passed-on click is being delivered to the objects below.</summary>
    public static bool IsPassedEvent { get; set; }

    private static readonly List<RaycastResult> s_hits = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        var system = EventSystem.current;
        if (system is null) return;
        system.RaycastAll(eventData, s_hits);
        var hits = s_hits.ToArray();
        s_hits.Clear();
        foreach (var hit in hits)
        {
            var go = hit.gameObject;
            if (go is null || ReferenceEquals(go, gameObject)) continue;
            DelayLuaFun.ClearTime();
            IsPassedEvent = true;
            try
            {
                ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.pointerClickHandler);
            }
            finally
            {
                IsPassedEvent = false;
            }
            if (go.GetComponent<Graphic>() is { raycastTarget: true }) break;
        }
    }
}

/// <summary>Hands a click on its object to the click handlers of <see cref="Target"/> (the tutorial's highlighted control).</summary>
public sealed class EventForward : Behaviour, IPointerClickHandler
{
    public GameObject? Target;
    public Action? SuccessAction;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Target is null || !Target || DelayLuaFun.IsInCountDown()) return;
        if (ExecuteEvents.Execute(Target, eventData, ExecuteEvents.pointerClickHandler)) SuccessAction?.Invoke();
    }
}

/// <summary>Turns a click on its object into <see cref="OnClick"/>.</summary>
public sealed class PointerTrigger : Behaviour, IPointerClickHandler
{
    public UIEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();
}
