using System.Numerics;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

/// <summary>
/// A headless loop of 1334 × 750 pixels with an overlay canvas at scale 1 (its centre is the screen centre),
/// a raycaster and an event system, and helpers that build UI objects; the input driver scripts the mouse.
/// </summary>
public abstract class UITest : EngineTest
{
    protected UITest(double frameTime = 1d / 60d) : base(frameTime)
    {
        var root = new GameObject("Canvas", typeof(RectTransform));
        Canvas = root.AddComponent<Canvas>();
        Raycaster = root.AddComponent<GraphicRaycaster>();
        var es = new GameObject("EventSystem");
        EventSystem = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
    }

    protected Canvas Canvas { get; }
    protected GraphicRaycaster Raycaster { get; }
    protected EventSystem EventSystem { get; }

    /// <summary>The screen point of a canvas position (the canvas origin is the screen centre at scale 1).</summary>
    protected static Vector2 Screen(float x, float y) => new(667f + x, 375f + y);

    protected static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    protected T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new() =>
        Rect(name, parent ?? Canvas.transform, position, size).gameObject.AddComponent<T>();

}

/// <summary>Records the pointer events it receives as "object.Event" into a shared journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public static readonly List<string> Journal = new();

    public PointerEventData? Last { get; private set; }

    private void Note(string what, PointerEventData data)
    {
        Last = data;
        Journal.Add($"{name}.{what}");
    }

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    public void OnDrop(PointerEventData eventData) => Note("Drop", eventData);
    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);
}
