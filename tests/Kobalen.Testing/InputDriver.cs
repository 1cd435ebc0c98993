using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Testing;

/// <summary>
/// Drives the headless backend's input one frame at a time, as a person would: clicks, presses held for a while,
/// drags, touches, typing and keys. A target object is reached at its screen point, worked out through its canvas
/// (a rectangle) or the main camera (anything else), and only when it is on top there; typing goes to the focused
/// field. Screen points are pixels from the bottom-left.
/// </summary>
public sealed class InputDriver(HeadlessBackend backend, EngineLoop loop)
{
    /// <summary>The screen point of an object's centre: through its canvas for a rectangle, else through its camera.</summary>
    public static Vector2 ScreenPointOf(GameObject target) => ScreenHit.PointOf(target);

    /// <summary>
    /// The screen point of the object, which a press there must reach: the front-most hit at the point is the object
    /// or lies below it; otherwise the test fails, naming what is on top.
    /// </summary>
    public static Vector2 ReachablePointOf(GameObject target)
    {
        var at = ScreenHit.PointOf(target);
        if (ScreenHit.Blocker(target, at) is { } blocker)
            throw new InvalidOperationException($"'{ScreenHit.PathOf(target)}' cannot be reached at {at}: {blocker} is on top there");
        return at;
    }

    /// <summary>Puts the mouse at a point, with the left button held or not, and runs one frame.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        backend.SetMouse(at, down);
        loop.Step();
    }

    /// <summary>Presses and releases the left button at a point: two frames.</summary>
    public void Click(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>Clicks the object at its screen point, which must show it on top (see <see cref="ReachablePointOf"/>).</summary>
    public void Click(GameObject target) => Click(ReachablePointOf(target));

    /// <summary>Holds the left button at a point for <paramref name="frames"/> frames and releases it on the next.</summary>
    public void LongPress(Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++) Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>Holds the object for that many frames (see <see cref="LongPress(Vector2, int)"/>).</summary>
    public void LongPress(GameObject target, int frames) => LongPress(ReachablePointOf(target), frames);

    /// <summary>Presses at the first point, moves through the others with the button held, releases at the last; one frame each.</summary>
    public void Drag(params Vector2[] points)
    {
        Pointer(points[0], true);
        for (int i = 1; i < points.Length; i++) Pointer(points[i], true);
        Pointer(points[^1], false);
    }

    /// <summary>Runs one frame with these fingers on the screen (and no other).</summary>
    public void Touch(params (int Finger, Vector2 At, TouchPhase Phase)[] touches)
    {
        backend.Input.Touches.Clear();
        foreach (var (finger, at, phase) in touches)
            backend.Input.Touches.Add(new Kobalen.Engine.Touch { fingerId = finger, position = at, phase = phase });
        loop.Step();
        backend.Input.Touches.Clear();
    }

    /// <summary>One finger down at a point for <paramref name="frames"/> frames in all, moving evenly by <paramref name="moveBy"/>, lifted on the last.</summary>
    public void TouchHold(Vector2 at, int frames, Vector2 moveBy = default)
    {
        Touch((0, at, TouchPhase.Began));
        for (int i = 1; i < frames - 1; i++) Touch((0, at + moveBy * i / (frames - 1), TouchPhase.Moved));
        Touch((0, at + moveBy, TouchPhase.Ended));
    }

    /// <summary>Clicks the field, which must then have the focus, and types the text into it one character a frame.</summary>
    public void TypeInto(GameObject field, string text)
    {
        Click(field);
        var focused = EventSystem.current?.currentSelectedGameObject;
        if (!ReferenceEquals(focused, field))
            throw new InvalidOperationException($"a click on '{ScreenHit.PathOf(field)}' left the focus on {(focused is null ? "nothing" : ScreenHit.PathOf(focused))}");
        Type(text);
    }

    /// <summary>Types the text one character a frame, into whatever has the focus.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            backend.Input.TypedText = c.ToString();
            loop.Step();
        }
    }

    /// <summary>Presses a key (with a modifier held, when given) for one frame and lets go on the next.</summary>
    public void PressKey(KeyCode key, KeyCode modifier = KeyCode.None)
    {
        if (modifier != KeyCode.None) backend.Input.SetKey(modifier, true);
        backend.Input.SetKey(key, true);
        loop.Step();
        backend.Input.SetKey(key, false);
        if (modifier != KeyCode.None) backend.Input.SetKey(modifier, false);
        loop.Step();
    }
}
