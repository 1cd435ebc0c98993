using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// One finger put down and lifted within <see cref="maxDurationForTapConsideration"/> seconds, having moved no
/// more than <see cref="maxDeltaMovement"/> centimetres; a second finger meanwhile spoils the tap.
/// </summary>
public sealed class TapRecognizer : GestureRecognizer<TapRecognizer>
{
    private float _began;
    private bool _spoiled;

    public TapRecognizer(float maxDurationForTapConsideration = 0.5f, float maxDeltaMovement = 1f)
    {
        this.maxDurationForTapConsideration = maxDurationForTapConsideration;
        this.maxDeltaMovement = maxDeltaMovement;
    }

    /// <summary>Seconds (unscaled) a touch may last and still be a tap.</summary>
    public float maxDurationForTapConsideration { get; set; }

    /// <summary>Centimetres a touch may move and still be a tap.</summary>
    public float maxDeltaMovement { get; set; }

    protected override bool WantsTouch(int followed) => true;

    protected override void Began(Touch touch)
    {
        if (fingers.Count > 1)
        {
            _spoiled = true;
            return;
        }
        _spoiled = false;
        _began = Time.unscaledTime;
    }

    protected override void Step()
    {
        if (fingers.Count == 0 || !TryGetTouch(fingers[0], out var touch)) return;
        if (Vector2.Distance(touch.position, startPoint) > Pixels(maxDeltaMovement)) _spoiled = true;
        if (touch.phase != TouchPhase.Ended || _spoiled || fingers.Count > 1) return;
        if (Time.unscaledTime - _began > maxDurationForTapConsideration) return;
        Recognized();
    }

    protected override void Reset() => _spoiled = false;
}

/// <summary>
/// Touches that moved <see cref="minimumPanDistance"/> centimetres from where they began: recognized on
/// that step and on every later step that moves (or every step, with
/// <see cref="countsStationaryTouchesAsMovement"/>), complete when the touches lift.
/// </summary>
public sealed class PanRecognizer : GestureRecognizer<PanRecognizer>
{
    private Vector2 _last;

    public PanRecognizer(float minPanDistance = 0.5f) => minimumPanDistance = minPanDistance;

    /// <summary>Centimetres the touches must move before the pan is recognized.</summary>
    public float minimumPanDistance { get; set; }

    public int minimumNumberOfTouches { get; set; } = 1;

    public int maximumNumberOfTouches { get; set; } = 2;

    /// <summary>Whether a held touch that did not move still makes a recognized step once the pan is under way.</summary>
    public bool countsStationaryTouchesAsMovement { get; set; }

    /// <summary>The touches' movement in pixels since the previous recognized step (since the start on the first).</summary>
    public Vector2 deltaTranslation { get; private set; }

    /// <summary>Where the touches were when the pan completed.</summary>
    public Vector2 endPoint { get; private set; }

    protected override bool WantsTouch(int followed) => followed < maximumNumberOfTouches;

    protected override void Began(Touch touch)
    {
        if (fingers.Count == 1) _last = touch.position;
    }

    protected override void Step()
    {
        int down = 0;
        bool ending = false;
        foreach (int finger in fingers)
        {
            if (!TryGetTouch(finger, out var t)) continue;
            down++;
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) ending = true;
        }
        var location = touchLocation();
        if (!isActive)
        {
            if (down < minimumNumberOfTouches || ending) return;
            if (Vector2.Distance(location, startPoint) < Pixels(minimumPanDistance)) return;
            isActive = true;
            deltaTranslation = location - startPoint;
            _last = location;
            Recognized();
            return;
        }
        if (ending || down < minimumNumberOfTouches)
        {
            Finish(location);
            return;
        }
        var delta = location - _last;
        if (delta == Vector2.Zero && !countsStationaryTouchesAsMovement) return;
        deltaTranslation = delta;
        _last = location;
        Recognized();
    }

    private void Finish(Vector2 location)
    {
        isActive = false;
        endPoint = location;
        deltaTranslation = Vector2.Zero;
        Completed();
    }

    protected override void Idle()
    {
        if (isActive) Finish(touchLocation());
    }
}

/// <summary>One finger held for <see cref="minimumPressDuration"/> seconds without moving more than <see cref="allowableMovement"/> cm.</summary>
public sealed class LongPressRecognizer : GestureRecognizer<LongPressRecognizer>
{
    private float _began;
    private bool _spoiled;

    public LongPressRecognizer(float minimumPressDuration = 0.5f, float allowableMovement = 1f)
    {
        this.minimumPressDuration = minimumPressDuration;
        this.allowableMovement = allowableMovement;
    }

    public float minimumPressDuration { get; set; }

    public float allowableMovement { get; set; }

    protected override void Began(Touch touch)
    {
        _began = Time.unscaledTime;
        _spoiled = false;
    }

    protected override void Step()
    {
        if (fingers.Count == 0 || !TryGetTouch(fingers[0], out var touch)) return;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (isActive)
            {
                isActive = false;
                Completed();
            }
            return;
        }
        if (Vector2.Distance(touch.position, startPoint) > Pixels(allowableMovement)) _spoiled = true;
        if (isActive || _spoiled || Time.unscaledTime - _began < minimumPressDuration) return;
        isActive = true;
        Recognized();
    }
}

/// <summary>Two fingers moving apart or together: recognized on each step their spread changes, complete when one lifts.</summary>
public sealed class PinchRecognizer : GestureRecognizer<PinchRecognizer>
{
    private float _lastSpread;

    /// <summary>Centimetres the spread must change before the pinch is recognized.</summary>
    public float minimumScaleDistanceToRecognize { get; set; }

    /// <summary>Change of the spread in pixels since the previous step (spreading is positive).</summary>
    public float deltaScale { get; private set; }

    /// <summary>Distance between the two fingers now, in pixels.</summary>
    public float spread { get; private set; }

    protected override bool WantsTouch(int followed) => followed < 2;

    protected override void Step()
    {
        if (fingers.Count < 2 || !TryGetTouch(fingers[0], out var a) || !TryGetTouch(fingers[1], out var b)) return;
        if (a.phase is TouchPhase.Ended or TouchPhase.Canceled || b.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (isActive)
            {
                isActive = false;
                Completed();
            }
            return;
        }
        spread = Vector2.Distance(a.position, b.position);
        if (b.phase == TouchPhase.Began || a.phase == TouchPhase.Began)
        {
            _lastSpread = spread;
            return;
        }
        float change = spread - _lastSpread;
        if (!isActive && MathF.Abs(change) < MathF.Max(Pixels(minimumScaleDistanceToRecognize), 1e-3f)) return;
        if (change == 0f) return;
        isActive = true;
        deltaScale = change;
        _lastSpread = spread;
        Recognized();
    }

    protected override void Idle()
    {
        if (isActive) Completed();
        base.Idle();
    }
}

/// <summary>
/// A touch that began inside a screen rectangle: recognized on every step while it stays down (where it is
/// now is <see cref="GestureRecognizer.touchLocation"/>), complete when it lifts.
/// </summary>
public sealed class TouchPadRecognizer : GestureRecognizer<TouchPadRecognizer>
{
    public TouchPadRecognizer(Rect touchableArea) => boundaryFrame = touchableArea;

    protected override void Step()
    {
        if (fingers.Count == 0 || !TryGetTouch(fingers[0], out var touch)) return;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            isActive = false;
            Completed();
            return;
        }
        isActive = true;
        Recognized();
    }
}

/// <summary>Any touch inside a screen rectangle: entered when one comes (or begins) inside, exited when the last leaves or lifts.</summary>
public sealed class AnyTouchRecognizer : GestureRecognizer<AnyTouchRecognizer>
{
    private readonly Rect _area;
    private bool _inside;

    public AnyTouchRecognizer(Rect area) => _area = area;

    public event Action<AnyTouchRecognizer>? onEnteredEvent;

    public event Action<AnyTouchRecognizer>? onExitedEvent;

    protected override bool WantsTouch(int followed) => true;

    protected override void Step()
    {
        bool inside = false;
        foreach (int finger in fingers)
            if (TryGetTouch(finger, out var t) && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled) && _area.Contains(t.position))
                inside = true;
        if (inside == _inside) return;
        _inside = inside;
        if (inside) onEnteredEvent?.Invoke(this);
        else onExitedEvent?.Invoke(this);
    }

    protected override void Idle()
    {
        if (_inside)
        {
            _inside = false;
            onExitedEvent?.Invoke(this);
        }
        base.Idle();
    }

    protected override void Reset() => _inside = false;
}
