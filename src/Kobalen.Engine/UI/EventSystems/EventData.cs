using System.Numerics;

namespace Kobalen.Engine.EventSystems;

/// <summary>What every event sent to a handler carries: whether a handler used it, the module and the selection.</summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public BaseInputModule? currentInputModule => _eventSystem?.currentInputModule;

    /// <summary>The event system's selected object (reading and writing it goes through the event system).</summary>
    public GameObject? selectedObject
    {
        get => _eventSystem?.currentSelectedGameObject;
        set => _eventSystem?.SetSelectedGameObject(value, this);
    }
}

/// <summary>
/// One pointer (a touch, or the mouse as touch 0) as the event system tracks it between frames: where it is,
/// what it is over, what it pressed and what it drags. Positions are screen pixels from the bottom-left.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    public InputButton button { get; set; }

    /// <summary>The object under the pointer that last received an enter event.</summary>
    public GameObject? pointerEnter { get; set; }

    private GameObject? _pointerPress;

    /// <summary>The object that received the press (the down handler, or the click handler when nothing took the down).</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object the press hit, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object of the previous press.</summary>
    public GameObject? lastPress { get; private set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The front-most hit under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>The hit of the press.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over (that received enter events), innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>True from the press until the pointer drags or the press goes to another object.</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>Whether the drag waits for the event system's threshold (handlers may switch it off in initialise-drag).</summary>
    public bool useDragThreshold { get; set; }

    public bool dragging { get; set; }

    /// <summary>The camera of the raycaster that hit the object under the pointer (none for overlays).</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    /// <summary>The camera of the raycaster that hit the pressed object (none for overlays).</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} delta {delta} press {pressPosition} enter {pointerEnter?.name} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}";
}
