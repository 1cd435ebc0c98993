using System.Collections;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Desktop;

/// <summary>
/// Plays a file of input steps, one a line, as a player would enter them ("#" starts a comment), through the
/// device's own pointer and keyboard, so that every press goes through the same hit test as the mouse:
/// <c>wait PATH</c> waits until the object is shown (<c>wait PATH TEXT</c> also until its text reads TEXT);
/// <c>gone PATH</c> waits until it is no longer shown (the goal arrow of a walk, which goes at the walk's end);
/// <c>changed PATH</c> waits until the shown object's text differs from its text when the step began (a line that
/// moves on: the download's speed once the first bytes are in);
/// <c>click PATH</c> presses and releases the pointer at the
/// object's screen point, and <c>click? PATH</c> does so only when the object is shown within
/// <see cref="OptionalTimeout"/> (a notice that shows once a day);
/// <c>type PATH TEXT</c> clicks the input field, which must then have the focus, and types the text over what it
/// holds (Ctrl+A, then the characters); <c>drag PATH DX DY</c> and <c>swipe PATH DX DY</c> press the pointer at the
/// object's screen point and move it by (DX, DY) screen pixels over <see cref="DragFrames"/> frames before letting
/// go, so that drag handlers and touch gestures both see it (a third number gives the frames the move takes);
/// a pointer step's PATH may also be a point of the window, <c>@X,Y</c> in pixels counted from its top-left, for what
/// has no object to name (the ground of a scene, where a drag brings up the touch joystick): the press goes there at once;
/// <c>frames N</c> waits N frames;
/// <c>screenshot FILE</c> saves the next drawn frame; <c>quit</c> ends the run, as the end of the file does. PATH is an
/// object's name followed by the path below it ("ui_login_panel/Node_Login/Button_Login"). A press reaches only what is
/// on top at its point: each pointer step waits at most <see cref="StepTimeout"/> for its object to be shown and
/// uncovered there; a step that times out is logged, naming what covers the object, and ends the run with exit code 1.
/// </summary>
public sealed class ScriptedInput : Behaviour
{
    public const string ObjectName = "Scripted Input";

    /// <summary>Exit code of a script whose step found nothing to act on in time.</summary>
    public const int StepFailedExitCode = 1;

    public IReadOnlyList<string> Lines { get; set; } = [];

    /// <summary>Saves the next drawn frame at the path (the window does; the headless backend cannot).</summary>
    public Action<string>? Screenshot { get; set; }

    public float StepTimeout { get; set; } = 30f;

    public float OptionalTimeout { get; set; } = 3f;

    /// <summary>
    /// Sets the device's pointer: a screen point (pixels from the bottom-left) and whether the left button is down;
    /// null gives the device its own pointer back. Without it every pointer step fails.
    /// </summary>
    public Action<(Vector2 At, bool Down)?>? Pointer { get; set; }

    /// <summary>
    /// Sets the device's keyboard for the next frame: the keys held besides the real ones, and the text typed in that
    /// frame. Without it a <c>type</c> step fails.
    /// </summary>
    public Action<IReadOnlyCollection<KeyCode>, string>? Keyboard { get; set; }

    /// <summary>
    /// The screen point (pixels from the bottom-left) under a window pixel (from the top-left), which differ while the
    /// render size is not the window's; without it the window is the screen.
    /// </summary>
    public Func<Vector2, Vector2>? WindowPoint { get; set; }

    /// <summary>Frames a scripted drag takes from its press to its release.</summary>
    public int DragFrames { get; set; } = 10;

    /// <summary>Whether the run ends after the last step (it does for a file of steps).</summary>
    public bool QuitAtEnd { get; set; } = true;

    /// <summary>True once the last step has run (a failed step ends the run instead).</summary>
    public bool Done { get; private set; }

    protected override void Start() => StartTask(Play());

    private IEnumerator Play()
    {
        foreach (var raw in Lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            Debug.Log("[input] " + (parts[0] == "type" && parts.Length == 3 ? parts[0] + " " + parts[1] : line));
            switch (parts[0])
            {
                case "frames":
                    for (var i = int.Parse(parts[1]); i > 0; i--) yield return null;
                    continue;
                case "screenshot":
                    Screenshot?.Invoke(parts[1]);
                    yield return null;
                    continue;
                case "quit":
                    Application.Quit();
                    yield break;
                case "changed":
                    var before = TextOf(parts[1]);
                    var watched = System.Diagnostics.Stopwatch.StartNew();
                    while (TextOf(parts[1]) is not { } now || now == before)
                    {
                        if (watched.Elapsed.TotalSeconds >= StepTimeout)
                        {
                            Fail($"{parts[1]} still reads \"{before}\" after {StepTimeout} s");
                            yield break;
                        }
                        yield return null;
                    }
                    continue;
                case "gone":
                    var shown = System.Diagnostics.Stopwatch.StartNew();
                    while (Find(parts[1]) is not null)
                    {
                        if (shown.Elapsed.TotalSeconds >= StepTimeout)
                        {
                            Fail($"{parts[1]} still shown after {StepTimeout} s");
                            yield break;
                        }
                        yield return null;
                    }
                    continue;
            }
            var optional = parts[0].EndsWith('?');
            var pressed = parts[0] != "wait";
            if (pressed && Pointer is null)
            {
                Fail($"cannot {parts[0]} at {parts[1]}: no pointer to move");
                yield break;
            }
            if (parts[0] == "type" && Keyboard is null)
            {
                Fail($"cannot type at {parts[1]}: no keyboard");
                yield break;
            }
            if (parts[1].StartsWith('@'))
            {
                if (!pressed || parts[0] == "type" || Point(parts[1]) is not { } point)
                {
                    Fail($"cannot {parts[0]} at {parts[1]}: a window point is given as @X,Y to click, drag or swipe at");
                    yield break;
                }
                if (parts[0] is "click" or "click?")
                {
                    yield return Swipe(Pointer!, point, Vector2.Zero, 0);
                }
                else if (Move(parts) is var (offset, frames))
                {
                    yield return Swipe(Pointer!, point, offset, frames);
                }
                else
                {
                    Fail($"cannot {parts[0]} at {parts[1]}: give DX DY");
                    yield break;
                }
                yield return null;
                continue;
            }
            GameObject? target = null;
            string? blocker = null;
            // Real seconds of the process, whatever clock the engine loop runs on.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            var timeout = optional ? OptionalTimeout : StepTimeout;
            while (waited.Elapsed.TotalSeconds < timeout)
            {
                target = Find(parts[1]);
                if (target is not null && !pressed && parts.Length > 2 && target.GetComponent<Kobalen.Engine.UI.Text>()?.text != parts[2]) target = null;
                blocker = target is null ? null : pressed ? ScreenHit.Blocker(target, ScreenHit.PointOf(target)) : null;
                if (target is not null && blocker is null) break;
                yield return null;
            }
            if ((target is null || blocker is not null) && optional) continue;
            if (target is null)
            {
                Fail($"nothing to {parts[0]} at {parts[1]} within {timeout} s");
                yield break;
            }
            if (blocker is not null)
            {
                Fail($"cannot {parts[0]} {parts[1]} within {timeout} s: {blocker} is on top at its point");
                yield break;
            }
            var at = ScreenHit.PointOf(target);
            switch (parts[0])
            {
                case "click" or "click?":
                    yield return Swipe(Pointer!, at, Vector2.Zero, 0);
                    break;
                case "type":
                    yield return Swipe(Pointer!, at, Vector2.Zero, 0);
                    var focused = EventSystem.current?.currentSelectedGameObject;
                    if (!ReferenceEquals(focused, target))
                    {
                        Fail($"cannot type into {parts[1]}: the focus is on {(focused is null ? "nothing" : ScreenHit.PathOf(focused))}");
                        yield break;
                    }
                    yield return Type(Keyboard!, parts.Length > 2 ? parts[2] : string.Empty);
                    break;
                case "drag" or "swipe":
                    if (Move(parts) is not var (offset, frames))
                    {
                        Fail($"cannot {parts[0]} at {parts[1]}: give DX DY, and FRAMES (at least 1) if any");
                        yield break;
                    }
                    yield return Swipe(Pointer!, at, offset, frames);
                    break;
            }
            // A frame between steps, as between two touches.
            yield return null;
        }
        Done = true;
        // The run ends with its last step, in a window as without one.
        if (QuitAtEnd) Application.Quit();
    }

    private static void Fail(string why)
    {
        Debug.LogError("[input] " + why);
        Application.Quit(StepFailedExitCode);
    }

    private static float Number(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The offset of a drag or swipe step and the frames it takes: "DX DY", or "DX DY FRAMES"; none when malformed.</summary>
    private (Vector2 Offset, int Frames)? Move(string[] parts)
    {
        var move = parts.Length > 2 ? parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
        if (move.Length is not (2 or 3) || !move.All(IsNumber)) return null;
        var frames = move.Length == 3 ? (int)Number(move[2]) : DragFrames;
        return frames < 1 ? null : (new Vector2(Number(move[0]), Number(move[1])), frames);
    }

    private static bool IsNumber(string text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>The screen point under the window pixel "@X,Y" (from the top-left), as the pointer takes it.</summary>
    private Vector2? Point(string text)
    {
        var xy = text[1..].Split(',');
        if (xy.Length != 2 || !IsNumber(xy[0]) || !IsNumber(xy[1])) return null;
        var pixel = new Vector2(Number(xy[0]), Number(xy[1]));
        return WindowPoint?.Invoke(pixel) ?? new Vector2(pixel.X, Screen.height - pixel.Y);
    }

    /// <summary>
    /// A press at the point, a move each frame to the offset over that many frames (none for a click), the release,
    /// and the device's pointer back.
    /// </summary>
    private static IEnumerator Swipe(Action<(Vector2 At, bool Down)?> pointer, Vector2 from, Vector2 offset, int frames)
    {
        pointer((from, true));
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            pointer((from + offset * (i / (float)frames), true));
        }
        yield return null;
        pointer((from + offset, false));
        yield return null;
        pointer(null);
    }

    /// <summary>Ctrl+A to select what the focused field holds, then the text typed over it in one frame.</summary>
    private static IEnumerator Type(Action<IReadOnlyCollection<KeyCode>, string> keyboard, string text)
    {
        keyboard([KeyCode.LeftControl, KeyCode.A], string.Empty);
        yield return null;
        keyboard([], string.Empty);
        yield return null;
        keyboard([], text);
        yield return null;
        keyboard([], string.Empty);
    }

    /// <summary>The text of the shown object at the path, or null.</summary>
    private static string? TextOf(string path) => Find(path)?.GetComponent<Kobalen.Engine.UI.Text>()?.text;

    /// <summary>The shown object at the path: an active object of the first name, then the path below it.</summary>
    public static GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        if (root is null) return null;
        var found = slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.gameObject;
        return found is not null && found.activeInHierarchy ? found : null;
    }
}
