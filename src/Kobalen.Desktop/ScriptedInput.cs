using System.Collections;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Desktop;

/// <summary>
/// Plays a file of input steps, one a line, as a player would enter them ("#" starts a comment):
/// <c>wait PATH</c> waits until the object is shown; <c>click PATH</c> presses its button or toggle, and
/// <c>click? PATH</c> does so only when the object is shown within <see cref="OptionalTimeout"/> (a notice that
/// shows once a day);
/// <c>type PATH TEXT</c> types the text into its input field; <c>drag PATH DX DY</c> drags from the object's
/// centre by (DX, DY) screen pixels over <see cref="DragFrames"/> frames, through its drag handlers;
/// <c>swipe PATH DX DY</c> moves the device's pointer the same way, pressed from the object's centre on the screen
/// (a 3-D object's position as its canvas camera, or the main camera, sees it), so that touch gestures see it too;
/// <c>frames N</c> waits N frames;
/// <c>screenshot FILE</c> saves the next drawn frame; <c>quit</c> ends the run, as the end of the file does. PATH is an object's name followed
/// by the path below it ("ui_login_panel/Node_Login/Button_Login"). Every step waits for its object at most
/// <see cref="StepTimeout"/>; a step that times out is logged and ends the run with exit code 1.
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
    /// Sets the device's pointer for swipes: a screen point (pixels from the bottom-left) and whether the left button
    /// is down; null gives the device its own pointer back. Without it a swipe fails its step.
    /// </summary>
    public Action<(Vector2 At, bool Down)?>? Pointer { get; set; }

    /// <summary>Frames a scripted drag takes from its press to its release.</summary>
    public int DragFrames { get; set; } = 10;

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
            }
            var optional = parts[0].EndsWith('?');
            GameObject? target = null;
            // Real seconds of the process, whatever clock the engine loop runs on.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            var timeout = optional ? OptionalTimeout : StepTimeout;
            while ((target = Find(parts[1])) is null && waited.Elapsed.TotalSeconds < timeout) yield return null;
            if (target is null && optional) continue;
            if (target is null)
            {
                Debug.LogError($"[input] nothing to {parts[0]} at {parts[1]} within {StepTimeout} s");
                Application.Quit(StepFailedExitCode);
                yield break;
            }
            switch (parts[0])
            {
                case "click" or "click?":
                    if (target.GetComponent<Button>() is { } button) button.onClick.Invoke();
                    else if (target.GetComponent<Toggle>() is { } toggle) toggle.isOn = !toggle.isOn;
                    break;
                case "type":
                    if (target.GetComponent<InputField>() is { } field) field.text = parts.Length > 2 ? parts[2] : string.Empty;
                    break;
                case "drag":
                    var by = parts.Length > 2 ? parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
                    if (by.Length == 2) yield return Drag(target, new Vector2(Number(by[0]), Number(by[1])));
                    break;
                case "swipe":
                    var move = parts.Length > 2 ? parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
                    if (Pointer is null || move.Length != 2)
                    {
                        Debug.LogError($"[input] cannot swipe at {parts[1]}: " + (Pointer is null ? "no pointer to move" : "give DX DY"));
                        Application.Quit(StepFailedExitCode);
                        yield break;
                    }
                    yield return Swipe(Pointer, ScreenCentre(target), new Vector2(Number(move[0]), Number(move[1])));
                    break;
            }
            // A frame between steps, as between two touches.
            yield return null;
        }
        // The run ends with its last step, in a window as without one.
        Application.Quit();
    }

    private static float Number(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A drag as the event system delivers one: begin at the object's centre, a move each frame, end at the
    /// offset; the press camera is the one its canvas draws with, so the object measures the pointer in its own space.
    /// </summary>
    private IEnumerator Drag(GameObject target, Vector2 offset)
    {
        if (target.transform is not RectTransform rect) yield break;
        var raycaster = target.GetComponentInParent<GraphicRaycaster>();
        var camera = raycaster?.eventCamera;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = RectTransformUtility.WorldToScreenPoint(camera, (corners[0] + corners[2]) * 0.5f);
        var data = new PointerEventData(EventSystem.current)
        {
            button = PointerEventData.InputButton.Left,
            position = centre,
            pressPosition = centre,
            pointerPressRaycast = new RaycastResult { gameObject = target, module = raycaster },
            pointerCurrentRaycast = new RaycastResult { gameObject = target, module = raycaster },
        };
        ExecuteEvents.Execute(target, data, ExecuteEvents.initializePotentialDrag);
        ExecuteEvents.Execute(target, data, ExecuteEvents.beginDragHandler);
        for (var i = 1; i <= DragFrames; i++)
        {
            yield return null;
            var next = centre + offset * (i / (float)DragFrames);
            data.delta = next - data.position;
            data.position = next;
            ExecuteEvents.Execute(target, data, ExecuteEvents.dragHandler);
        }
        ExecuteEvents.Execute(target, data, ExecuteEvents.endDragHandler);
    }

    /// <summary>A press at the point, a move each frame to the offset, the release, and the device's pointer back.</summary>
    private IEnumerator Swipe(Action<(Vector2 At, bool Down)?> pointer, Vector2 from, Vector2 offset)
    {
        pointer((from, true));
        for (var i = 1; i <= DragFrames; i++)
        {
            yield return null;
            pointer((from + offset * (i / (float)DragFrames), true));
        }
        yield return null;
        pointer((from + offset, false));
        yield return null;
        pointer(null);
    }

    /// <summary>Where the object shows on the screen: a UI element's middle, or a 3-D object's position.</summary>
    private static Vector2 ScreenCentre(GameObject target)
    {
        if (target.transform is RectTransform rect)
        {
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            return RectTransformUtility.WorldToScreenPoint(target.GetComponentInParent<GraphicRaycaster>()?.eventCamera, (corners[0] + corners[2]) * 0.5f);
        }
        var camera = target.GetComponentInParent<Canvas>()?.rootCanvas.worldCamera ?? Camera.main;
        if (camera is null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(target.transform.position);
        return new Vector2(p.X, p.Y);
    }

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
