namespace Kobalen.Engine.UI;

[Flags]
public enum EventModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Command = 8,
}

/// <summary>
/// One key press of the frame for text editing: a key (editing and navigation keys, and letters held with
/// Control) or a typed character. The frame's events are read from <see cref="Input"/> on the first
/// <see cref="PopEvent"/> of a frame and taken one by one; typed control characters are dropped (Backspace,
/// Return and the others come as keys). An editing key held down repeats: once after
/// <see cref="RepeatDelay"/> seconds and then every <see cref="RepeatInterval"/> seconds.
/// </summary>
public sealed class KeyEvent
{
    private static readonly KeyCode[] s_editingKeys =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape, KeyCode.Tab,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End,
    ];

    /// <summary>Seconds a held editing key waits before it repeats.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Seconds between repeats of a held editing key.</summary>
    public const float RepeatInterval = 0.05f;

    private static readonly List<(KeyCode Key, char Character)> s_queue = new();
    private static readonly Dictionary<KeyCode, float> s_nextRepeat = new();
    private static int s_frame = -1;
    private static int s_next;

    public KeyCode keyCode { get; set; }

    /// <summary>The typed character, or '\0' for a key event.</summary>
    public char character { get; set; }

    public EventModifiers modifiers { get; set; }

    public bool shift => (modifiers & EventModifiers.Shift) != 0;

    public bool control => (modifiers & EventModifiers.Control) != 0;

    public bool alt => (modifiers & EventModifiers.Alt) != 0;

    public bool command => (modifiers & EventModifiers.Command) != 0;

    /// <summary>Takes the next event of this frame into <paramref name="target"/>; false when none is left.</summary>
    public static bool PopEvent(KeyEvent target)
    {
        if (s_frame != Time.frameCount) Fill();
        if (s_next >= s_queue.Count) return false;
        var (key, character) = s_queue[s_next++];
        target.keyCode = key;
        target.character = character;
        target.modifiers = CurrentModifiers();
        return true;
    }

    /// <summary>Events of this frame not yet taken.</summary>
    public static int GetEventCount()
    {
        if (s_frame != Time.frameCount) Fill();
        return s_queue.Count - s_next;
    }

    private static void Fill()
    {
        s_frame = Time.frameCount;
        s_queue.Clear();
        s_next = 0;
        float now = Time.unscaledTime;
        foreach (var key in s_editingKeys)
        {
            if (Input.GetKeyDown(key))
            {
                s_queue.Add((key, '\0'));
                s_nextRepeat[key] = now + RepeatDelay;
            }
            else if (!Input.GetKey(key)) s_nextRepeat.Remove(key);
            else if (s_nextRepeat.TryGetValue(key, out float due) && now >= due)
            {
                s_queue.Add((key, '\0'));
                s_nextRepeat[key] = due + RepeatInterval > now ? due + RepeatInterval : now + RepeatInterval;
            }
        }
        if ((CurrentModifiers() & EventModifiers.Control) != 0)
        {
            for (var key = KeyCode.A; key <= KeyCode.Z; key++)
                if (Input.GetKeyDown(key)) s_queue.Add((key, '\0'));
            return; // a character typed with Control held is a command, not text
        }
        foreach (char c in Input.inputString)
            if (!char.IsControl(c)) s_queue.Add((KeyCode.None, c));
    }

    private static EventModifiers CurrentModifiers()
    {
        var m = EventModifiers.None;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) m |= EventModifiers.Shift;
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) m |= EventModifiers.Control;
        if (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)) m |= EventModifiers.Alt;
        return m;
    }
}
