using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine;

/// <summary>
/// The gesture service: the recognizers added here see the frame's touches (the mouse is touch 0 on the
/// desktop) once per frame, right after the input is read and before any fixed step or Update. Distances that
/// recognizers take in centimetres become pixels through <see cref="screenDpi"/>.
/// </summary>
public static class Gestures
{
    static Gestures() => StaticRegistries.Register(Reset);

    private const float FallbackDpi = 96f;
    private const float CentimetresPerInch = 2.54f;

    private static readonly List<GestureRecognizer> s_recognizers = new();
    private static readonly List<string> s_excludedModules = new();
    private static readonly Dictionary<int, TouchStart> s_starts = new();
    private static readonly List<RaycastResult> s_uiHits = new();
    private static GestureRecognizer[] s_snapshot = new GestureRecognizer[8];
    private static PointerEventData? s_pointer;

    /// <summary>Dots per inch for the centimetre conversions; 0 takes the screen's (96 when it reports none).</summary>
    public static float screenDpi { get; set; }

    /// <summary>The recognizers that currently see touches, in the order they were added.</summary>
    public static IReadOnlyList<GestureRecognizer> recognizers => s_recognizers;

    /// <summary>Pixels in a distance of centimetres on this screen.</summary>
    public static float CentimetersToPixels(float centimeters) => centimeters * EffectiveDpi / CentimetresPerInch;

    private static float EffectiveDpi => screenDpi > 0f ? screenDpi : Screen.dpi > 0f ? Screen.dpi : FallbackDpi;

    /// <summary>Adds a recognizer; adding one that is already there changes nothing.</summary>
    public static void AddRecognizer(GestureRecognizer recognizer)
    {
        if (s_recognizers.Contains(recognizer)) return;
        recognizer.ResetState();
        s_recognizers.Add(recognizer);
    }

    /// <summary>Removes a recognizer; it forgets its touches and hears nothing until it is added again.</summary>
    public static void RemoveRecognizer(GestureRecognizer? recognizer)
    {
        if (recognizer is null || !s_recognizers.Remove(recognizer)) return;
        recognizer.ResetState();
    }

    /// <summary>
    /// Names UI objects (a panel's root, say) that do not count as the UI under a touch: a touch over them alone
    /// still begins over UI, but records no UI object.
    /// </summary>
    public static void AddExcludedUIModule(string name)
    {
        if (!string.IsNullOrEmpty(name) && !s_excludedModules.Contains(name)) s_excludedModules.Add(name);
    }

    public static void RemoveExcludedUIModule(string name) => s_excludedModules.Remove(name);

    /// <summary>Whether a touch began over a UI element, and the front-most UI object that counts for it.</summary>
    internal static TouchStart StartOf(int fingerId) => s_starts.GetValueOrDefault(fingerId);

    /// <summary>Whether a screen point lies over UI now, and the front-most UI object there that counts.</summary>
    public static bool IsOverUI(Vector2 screenPosition, out GameObject? uiObject)
    {
        uiObject = null;
        var system = EventSystem.current;
        if (system is null || !system.isActiveAndEnabled) return false;
        s_pointer ??= new PointerEventData(system);
        s_pointer.position = screenPosition;
        system.RaycastAll(s_pointer, s_uiHits);
        if (s_uiHits.Count == 0) return false;
        foreach (var hit in s_uiHits)
        {
            if (hit.gameObject is { } go && !IsExcluded(go))
            {
                uiObject = go;
                break;
            }
        }
        s_uiHits.Clear();
        return true;
    }

    private static bool IsExcluded(GameObject go)
    {
        if (s_excludedModules.Count == 0) return false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (s_excludedModules.Contains(t.gameObject.name)) return true;
        return false;
    }

    /// <summary>One frame: notes where new touches began, then lets every recognizer see the touches.</summary>
    internal static void Advance()
    {
        int count = Input.touchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began)
            {
                bool over = IsOverUI(touch.position, out var ui);
                s_starts[touch.fingerId] = new TouchStart(over, ui);
            }
        }
        if (s_recognizers.Count == 0) return;
        int n = s_recognizers.Count;
        if (s_snapshot.Length < n) s_snapshot = new GestureRecognizer[n * 2];
        s_recognizers.CopyTo(s_snapshot);
        // A handler may remove recognizers (its own included); a removed one sees nothing more this frame.
        for (int i = 0; i < n; i++)
        {
            var recognizer = s_snapshot[i];
            s_snapshot[i] = null!;
            if (!s_recognizers.Contains(recognizer)) continue;
            try
            {
                recognizer.Advance();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal static void Reset()
    {
        foreach (var r in s_recognizers) r.ResetState();
        s_recognizers.Clear();
        s_excludedModules.Clear();
        s_starts.Clear();
        s_pointer = null;
        screenDpi = 0f;
    }

    internal readonly record struct TouchStart(bool OverUI, GameObject? UIObject);
}
