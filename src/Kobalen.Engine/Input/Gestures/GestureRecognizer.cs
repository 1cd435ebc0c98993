using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// A recognizer of one kind of gesture. It sees touches only while it is added to <see cref="Gestures"/>;
/// the touch it follows, where it is and whether it began over the UI can be read from its handlers.
/// </summary>
public abstract class GestureRecognizer
{
    private readonly List<int> _fingers = new();

    /// <summary>When set, only touches that begin inside this screen rectangle are followed.</summary>
    public Rect? boundaryFrame { get; set; }

    /// <summary>Where the gesture's first touch began, in screen pixels from the lower-left corner.</summary>
    public Vector2 startPoint { get; protected set; }

    /// <summary>Whether the gesture's first touch began over a UI element.</summary>
    public bool startedOverUI { get; private set; }

    /// <summary>The front-most UI object under the first touch when it began, unless it belongs to an excluded module.</summary>
    public GameObject? uiObject { get; private set; }

    /// <summary>Whether the gesture is under way (recognized and not yet complete).</summary>
    public bool isActive { get; protected set; }

    /// <summary>The fingers the recognizer follows, first first.</summary>
    protected IReadOnlyList<int> fingers => _fingers;

    /// <summary>Where the gesture's touches are now (their centre), or where they last were.</summary>
    public Vector2 touchLocation() => _location;

    private Vector2 _location;

    /// <summary>Looks at this frame's touches.</summary>
    internal void Advance()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !_fingers.Contains(touch.fingerId) && Accepts(touch)) Follow(touch);
        }
        int live = 0;
        var sum = Vector2.Zero;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!_fingers.Contains(touch.fingerId)) continue;
            live++;
            sum += touch.position;
        }
        if (live > 0) _location = sum / live;
        Step();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.Remove(touch.fingerId);
        }
        // A finger that vanished without an end (the backend lost it) is dropped too.
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (!IsDown(_fingers[i])) _fingers.RemoveAt(i);
        if (_fingers.Count == 0) Idle();
    }

    private bool Accepts(Touch touch) =>
        (boundaryFrame is not { } frame || frame.Contains(touch.position)) && WantsTouch(_fingers.Count);

    private void Follow(Touch touch)
    {
        if (_fingers.Count == 0)
        {
            var start = Gestures.StartOf(touch.fingerId);
            startedOverUI = start.OverUI;
            uiObject = start.UIObject;
            startPoint = touch.position;
            _location = touch.position;
        }
        _fingers.Add(touch.fingerId);
        Began(touch);
    }

    private static bool IsDown(int finger)
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).fingerId == finger) return true;
        return false;
    }

    /// <summary>This frame's touch of a followed finger, if it is down.</summary>
    protected static bool TryGetTouch(int finger, out Touch touch)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.fingerId == finger) return true;
        }
        touch = default;
        return false;
    }

    /// <summary>Whether a new touch may join while this many are followed.</summary>
    protected virtual bool WantsTouch(int followed) => followed == 0;

    /// <summary>A finger began and is now followed.</summary>
    protected virtual void Began(Touch touch) { }

    /// <summary>The frame's step, with the followed fingers' touches readable; ended ones are dropped after it.</summary>
    protected abstract void Step();

    /// <summary>No finger is followed any more.</summary>
    protected virtual void Idle() => isActive = false;

    internal void ResetState()
    {
        _fingers.Clear();
        isActive = false;
        Reset();
    }

    /// <summary>Forgets the gesture in progress (the recognizer was added or removed).</summary>
    protected virtual void Reset() { }

    protected static float Pixels(float centimeters) => Gestures.CentimetersToPixels(centimeters);
}

/// <summary>A recognizer whose events hand over the recognizer itself, typed.</summary>
public abstract class GestureRecognizer<T> : GestureRecognizer where T : GestureRecognizer<T>
{
    /// <summary>The gesture was recognized (continuous gestures: on every step while it goes on).</summary>
    public event Action<T>? gestureRecognizedEvent;

    /// <summary>A continuous gesture ended.</summary>
    public event Action<T>? gestureCompleteEvent;

    protected void Recognized() => gestureRecognizedEvent?.Invoke((T)this);

    protected void Completed() => gestureCompleteEvent?.Invoke((T)this);
}
