using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// What a backend reports about the input devices at one moment: held keys and buttons, the mouse, real
/// touches and typed text. The backend (or a test) fills it; <see cref="Input"/> derives presses, releases
/// and the mouse touch from consecutive states.
/// </summary>
public sealed class InputState
{
    internal const int KeySlots = 512;
    internal readonly bool[] Keys = new bool[KeySlots];
    private readonly Dictionary<string, float> _axes = new();

    /// <summary>Mouse position in pixels from the bottom-left corner of the screen.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Scroll wheel movement since the previous poll.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Real touches of a touch screen; leave empty to have the mouse act as touch 0.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>The device's acceleration in units of gravity (zero on a desktop, which has no such sensor).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Characters typed since the previous poll ("\b" for backspace, "\n" for return).</summary>
    public string TypedText { get; set; } = string.Empty;

    public bool IsKeyDown(KeyCode key) => (int)key is >= 0 and < KeySlots && Keys[(int)key];

    public void SetKey(KeyCode key, bool down)
    {
        if ((int)key is >= 0 and < KeySlots) Keys[(int)key] = down;
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and <= 2) SetKey(KeyCode.Mouse0 + button, down);
    }

    /// <summary>A named axis the backend measures itself (a stick, say); overrides the keyboard-made axes.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    internal bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    /// <summary>Clears what lasts one poll only: scroll, typed text and finished touches.</summary>
    public void ClearTransient()
    {
        ScrollDelta = Vector2.Zero;
        TypedText = string.Empty;
        Touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
    }
}
