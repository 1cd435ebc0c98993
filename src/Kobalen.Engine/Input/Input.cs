using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// Input of the current frame, updated by the loop from the backend before anything else runs. Without a
/// touch screen the left mouse button acts as touch 0 (began on press, moved or stationary while held,
/// ended on release).
/// </summary>
public static class Input
{
    private static readonly bool[] s_now = new bool[InputState.KeySlots];
    private static readonly bool[] s_before = new bool[InputState.KeySlots];
    private static readonly List<Touch> s_touches = new();
    private static readonly Dictionary<string, float> s_virtualAxes = new();
    private static InputState s_state = new();
    private static Vector2 s_mouseDelta;
    private static bool s_mouseTouchActive;
    private static float s_lastMouseDownTime = float.NegativeInfinity;
    private static int s_mouseTapCount;

    public static Vector3 mousePosition { get; private set; }

    public static Vector2 mouseScrollDelta { get; private set; }

    public static string inputString { get; private set; } = string.Empty;

    public static bool multiTouchEnabled { get; set; } = true;

    public static int touchCount => s_touches.Count;

    /// <summary>The device's acceleration in units of gravity, as the backend last reported it.</summary>
    public static Vector3 acceleration => s_state.Acceleration;

    /// <summary>True while the backend reports no touch screen touches, so that touch 0 is the left mouse button.</summary>
    public static bool mouseActsAsTouch => s_state.Touches.Count == 0;

    public static Touch GetTouch(int index) => s_touches[index];

    public static bool GetKey(KeyCode key) => Slot(key) is int i && s_now[i];

    public static bool GetKeyDown(KeyCode key) => Slot(key) is int i && s_now[i] && !s_before[i];

    public static bool GetKeyUp(KeyCode key) => Slot(key) is int i && !s_now[i] && s_before[i];

    public static bool GetMouseButton(int button) => button is >= 0 and <= 2 && GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && GetKeyUp(KeyCode.Mouse0 + button);

    public static bool anyKey => Array.IndexOf(s_now, true) >= 0;

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < s_now.Length; i++)
                if (s_now[i] && !s_before[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// "Horizontal" and "Vertical" from the arrow keys and WASD together with an on-screen control's virtual axis
    /// of that name (their sum, within −1 to 1), "Mouse X"/"Mouse Y" from mouse movement, "Mouse ScrollWheel" from
    /// the wheel, or any axis the backend reports (which overrides the others). Unknown names read their virtual
    /// axis, 0 without one.
    /// </summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        if (s_state.TryGetAxis(axisName, out var fed)) return fed;
        float made = axisName switch
        {
            "Horizontal" => KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A),
            "Vertical" => KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S),
            "Mouse X" => s_mouseDelta.X * 0.1f,
            "Mouse Y" => s_mouseDelta.Y * 0.1f,
            "Mouse ScrollWheel" => mouseScrollDelta.Y * 0.1f,
            _ => 0f,
        };
        return s_virtualAxes.TryGetValue(axisName, out var value) ? Math.Clamp(made + value, -1f, 1f) : made;
    }

    /// <summary>
    /// Sets a virtual axis, as an on-screen joystick feeds "Horizontal" and "Vertical" (−1 to 1); it holds until set
    /// again, so a control sets it back to 0 when it lets go.
    /// </summary>
    public static void SetVirtualAxis(string axisName, float value) => s_virtualAxes[axisName] = Math.Clamp(value, -1f, 1f);

    private static float KeyAxis(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private static int? Slot(KeyCode key) => (int)key is >= 0 and < InputState.KeySlots ? (int)key : null;

    /// <summary>Takes the backend's state as this frame's input.</summary>
    internal static void Update(InputState state)
    {
        s_state = state;
        Array.Copy(s_now, s_before, s_now.Length);
        Array.Copy(state.Keys, s_now, s_now.Length);
        var previousMouse = new Vector2(mousePosition.X, mousePosition.Y);
        mousePosition = new Vector3(state.MousePosition, 0f);
        s_mouseDelta = state.MousePosition - previousMouse;
        mouseScrollDelta = state.ScrollDelta;
        inputString = state.TypedText;

        s_touches.Clear();
        if (state.Touches.Count > 0)
        {
            foreach (var t in state.Touches)
                if (multiTouchEnabled || s_touches.Count == 0) s_touches.Add(t);
            s_mouseTouchActive = false;
            return;
        }
        UpdateMouseTouch(state.MousePosition);
    }

    private static void UpdateMouseTouch(Vector2 position)
    {
        bool held = GetMouseButton(0), pressed = GetMouseButtonDown(0), released = GetMouseButtonUp(0);
        if (pressed)
        {
            s_mouseTapCount = Time.unscaledTime - s_lastMouseDownTime < 0.5f ? s_mouseTapCount + 1 : 1;
            s_lastMouseDownTime = Time.unscaledTime;
            s_mouseTouchActive = true;
            AddMouseTouch(position, Vector2.Zero, TouchPhase.Began);
        }
        else if (held && s_mouseTouchActive)
        {
            AddMouseTouch(position, s_mouseDelta, s_mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (released && s_mouseTouchActive)
        {
            s_mouseTouchActive = false;
            AddMouseTouch(position, s_mouseDelta, TouchPhase.Ended);
        }
    }

    private static void AddMouseTouch(Vector2 position, Vector2 delta, TouchPhase phase) => s_touches.Add(new Touch
    {
        fingerId = 0,
        position = position,
        deltaPosition = delta,
        deltaTime = Time.unscaledDeltaTime,
        phase = phase,
        tapCount = s_mouseTapCount,
    });

    internal static void Reset()
    {
        Array.Clear(s_now);
        Array.Clear(s_before);
        s_touches.Clear();
        s_virtualAxes.Clear();
        s_state = new InputState();
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
        s_mouseDelta = Vector2.Zero;
        inputString = string.Empty;
        s_mouseTouchActive = false;
        s_lastMouseDownTime = float.NegativeInfinity;
        s_mouseTapCount = 0;
    }
}
