/*
 * Turns touches, mouse state and a few keys into events on UI objects. Process first serves the
 * selected object, then takes each touch through Pointer (position and raycast), ProcessPress,
 * hover, ProcessDrag and ProcessScroll, and last gives an idle mouse a hover and wheel pass. What
 * a pointer has pressed, hovered or dragged lives in its PointerEventData record, which these
 * steps read and change, so their order matters. The base class supplies the hover logic, the
 * choice of hit and a shared record for events without a pointer.
 */
using System.Numerics;

namespace Kobalen.Engine.EventSystems;

/// <summary>An input module beside an event system: it reads the devices and sends the UI events each frame.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    /// <summary>
    /// Scratch list that holds hits only while Pointer runs; it is emptied before any event handler
    /// is called.
    /// </summary>
    protected readonly List<RaycastResult> m_RaycastResultCache = new();
    private BaseEventData? _baseEventData;

    public EventSystem? eventSystem => GetComponent<EventSystem>();

    /// <summary>Reads input and sends this frame's events.</summary>
    public abstract void Process();

    /// <summary>Whether the pointer is over a UI object (-1: the mouse).</summary>
    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>A reset event record for events without a pointer.</summary>
    protected BaseEventData GetBaseEventData()
    {
        // One record serves all such events, so a caller must read its used flag before the next
        // call resets it.
        _baseEventData ??= new BaseEventData(eventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    /// <summary>The front-most valid hit.</summary>
    protected internal static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        // Relies on the list being ordered front to back, and passes over hits whose object is
        // null or tests false.
        foreach (var candidate in candidates)
            if (candidate.gameObject is not null && candidate.gameObject) return candidate;
        return default;
    }

    /// <summary>
    /// Moves the pointer's hover to a new object: exit events up from the old object to the common ancestor,
    /// then enter events from the new object up to it. A null target exits everything hovered.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnterTarget)
    {
        // A destroyed target counts as no target, so the pointer never enters it.
        if (newEnterTarget is not null && !newEnterTarget) newEnterTarget = null;
        if (newEnterTarget is null || data.pointerEnter is null)
        {
            // With no old or no new object there is no common ancestor to stop at, so everything
            // still in the hovered list gets its exit here.
            foreach (var hovered in data.hovered) ExecuteEvents.Execute(hovered, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnterTarget is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, newEnterTarget)) return;
        // Shared ancestors get neither exit nor enter: moving from child B to child C of the same
        // parent A exits B, enters C and leaves A alone.
        var commonRoot = FindCommonRoot(data.pointerEnter, newEnterTarget);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (commonRoot is not null && ReferenceEquals(commonRoot.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        // Set before the enter events, so their handlers already see the new object in the record.
        data.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget.transform; t is not null && !ReferenceEquals(t.gameObject, commonRoot); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Climbs from a and compares each step with the whole parent chain of b, so the first match is
    /// the nearest shared ancestor. An object counts as its own ancestor: if b is a child of a, the
    /// result is a. Separate trees give null.
    /// </summary>
    protected static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t1 = a.transform; t1 is not null; t1 = t1.parent)
            for (var t2 = b.transform; t2 is not null; t2 = t2.parent)
                if (ReferenceEquals(t1, t2)) return t1.gameObject;
        return null;
    }
}

/// <summary>
/// The input module for touches and the mouse. Every touch is a pointer with its finger id; on the desktop the
/// left mouse button is touch 0, and while no button is held the mouse is still pointer 0 for hover and wheel.
/// A drag begins once a pointer is <see cref="EventSystem.pixelDragThreshold"/> pixels from its press.
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    private const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Keyed by finger id. A touch's record goes when the touch ends; the mouse's record under 0
    /// stays, which carries its hover and last click time over to the next press.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _released = new();

    /// <summary>The pointer record of an id, or null when the pointer is not known.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>
    /// Any negative id is read as pointer 0. The answer comes from the last hover update, not from
    /// a new raycast.
    /// </summary>
    public override bool IsPointerOverGameObject(int pointerId)
    {
        var data = GetPointerData(pointerId < 0 ? 0 : pointerId);
        return data?.pointerEnter is not null && data.pointerEnter;
    }

    public override void Process()
    {
        var system = eventSystem;
        if (system is null) return;
        // The update event goes first because a handler that uses it, as a text field might, also
        // keeps submit and cancel from being sent this frame.
        bool used = SendUpdateEventToSelectedObject(system);
        if (system.sendNavigationEvents && !used) SendSubmitEventToSelectedObject(system);

        // Records whether the mouse was already handled as touch 0, so that it is not processed
        // twice in a frame.
        bool mouseTouched = false;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            bool fromMouse = Input.mouseActsAsTouch && touch.fingerId == 0;
            mouseTouched |= fromMouse;
            var data = Pointer(system, touch.fingerId, touch.position, touch.phase == TouchPhase.Began);
            // Has to follow Pointer, which sets the wheel movement to zero.
            if (fromMouse) data.scrollDelta = Input.mouseScrollDelta;
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A lifted finger is no longer over anything and exits its objects; a released mouse
            // button leaves the mouse hovering.
            ProcessPress(system, data, pressed, released, exitOnRelease: !fromMouse);
            if (!released)
            {
                HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
                ProcessDrag(system, data);
            }
            else if (!fromMouse)
            {
                _released.Add(touch.fingerId);
            }
            ProcessScroll(data);
        }
        foreach (int id in _released) _pointers.Remove(id);
        _released.Clear();

        // No button is held here, so only hover and wheel are handled, with no press or drag.
        if (Input.mouseActsAsTouch && !mouseTouched)
        {
            var pos = Input.mousePosition;
            var mouse = Pointer(system, 0, new Vector2(pos.X, pos.Y), false);
            mouse.scrollDelta = Input.mouseScrollDelta;
            HandlePointerExitAndEnter(mouse, mouse.pointerCurrentRaycast.gameObject);
            ProcessScroll(mouse);
        }
    }

    /// <summary>The record of a pointer updated with its position and this frame's front-most hit.</summary>
    private PointerEventData Pointer(EventSystem system, int id, Vector2 position, bool pressed)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(system) { pointerId = id, position = position };
            _pointers[id] = data;
        }
        data.Reset();
        // Taken before the position is overwritten: from x = 100 to x = 110 gives 10. A press
        // gives zero, so the jump from an earlier position does not count as movement.
        data.delta = pressed ? Vector2.Zero : position - data.position;
        data.position = position;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Vector2.Zero;
        system.RaycastAll(data, m_RaycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
        return data;
    }

    /// <summary>
    /// Both flags come from one touch phase, so a call handles a press, a release or neither. On
    /// release the order is up, click, drop, end drag, then exit.
    /// </summary>
    private void ProcessPress(EventSystem system, PointerEventData data, bool pressed, bool released, bool exitOnRelease)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // Runs before the pointer-down event, so a selection made by a down handler is not
            // cleared again.
            DeselectIfSelectionChanged(system, over, data);
            if (!ReferenceEquals(data.pointerEnter, over)) HandlePointerExitAndEnter(data, over);

            // The object that takes the down event becomes the pressed one; if none does, the
            // click handler found from the hit object stands in, so a plain click target still
            // works.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float time = Time.unscaledTime;
            // Counts quick presses on the same object, measured from press to press: presses at
            // 1.0, 1.2 and 1.6 count 1, 2 and 1, since the last gap of 0.4 is over the limit.
            data.clickCount = newPressed is not null && ReferenceEquals(newPressed, data.lastPress) && time - data.clickTime < DoubleClickTime
                ? data.clickCount + 1
                : 1;
            data.pointerPress = newPressed;
            data.rawPointerPress = over;
            data.clickTime = time;
            // Only a candidate for now; dragging stays false until ProcessDrag sees enough
            // movement.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (!released) return;

        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        // A click needs the release to find the same handler that was pressed, so sliding off a
        // button before letting go cancels it.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        // Sent before the drag fields are cleared, so the drop handler can still read which object
        // was dragged.
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
        if (exitOnRelease) HandlePointerExitAndEnter(data, null);
    }

    private static void ProcessDrag(EventSystem system, PointerEventData data)
    {
        // A pointer that rests sends no drag events, even in the middle of a drag.
        if (!data.IsPointerMoving() || data.pointerDrag is null || !data.pointerDrag) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, system.pixelDragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // A press that turned into a drag is no click, also when one object handles both.
            data.eligibleForClick = false;
        }
        if (!data.dragging) return;
        // When another object takes over the drag, such as a list around a pressed button, the
        // pressed object gets its up event and loses the click.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squares to avoid a root, and reaching the threshold is enough: with a threshold of
    /// 10, a move of (6, 8) gives 100 and starts the drag, while (6, 7) gives 85 and does not.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 pressPosition, Vector2 position, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPosition - position).LengthSquared() >= threshold * threshold;

    private static void ProcessScroll(PointerEventData data)
    {
        if (!data.IsScrolling()) return;
        var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
        ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>
    /// Only clears the selection, never sets one. Pressing the selected object or a child that
    /// leads to it keeps it; pressing empty space or something else drops it.
    /// </summary>
    private static void DeselectIfSelectionChanged(EventSystem system, GameObject? over, BaseEventData data)
    {
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, system.currentSelectedGameObject)) system.SetSelectedGameObject(null, data);
    }

    private bool SendUpdateEventToSelectedObject(EventSystem system)
    {
        var selected = system.currentSelectedGameObject;
        if (selected is null) return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    private void SendSubmitEventToSelectedObject(EventSystem system)
    {
        var selected = system.currentSelectedGameObject;
        if (selected is null) return;
        var data = GetBaseEventData();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.submitHandler);
        // A submit handler that used the record blocks cancel when both keys go down in the same
        // frame.
        if (!data.used && Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.cancelHandler);
    }

    /// <summary>
    /// Hovered objects get their exit events before the records go, so none stays highlighted while
    /// the module is off.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var data in _pointers.Values) HandlePointerExitAndEnter(data, null);
        _pointers.Clear();
    }
}
