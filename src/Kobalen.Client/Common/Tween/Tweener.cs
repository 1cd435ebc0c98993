using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>
/// The base of the tween components: a factor runs from 0 to 1 (or back) over <see cref="duration"/> seconds after
/// <see cref="delay"/>, once, looping or back and forth, is eased, and is handed to the kind, which writes its value.
/// A one-shot tween that ends disables itself and runs its finish callbacks.
/// </summary>
public abstract class Tweener : Behaviour
{
    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    /// <summary>The tween whose finish callbacks are running, none otherwise.</summary>
    public static Tweener? current;

    public EaseType method = EaseType.linear;
    public Style style = Style.Once;
    public AnimationCurve animationCurve = DefaultCurve();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public UIEvent onFinished = new();
    public Action? onUpdate;
    public GameObject? eventReceiver;
    public string? callWhenFinished;
    public Action? onActionWhenFinished;

    private bool _bStarted;
    private float _fStartTime;
    private float _fDuration;
    private float _fAmountPerDelta = 1000f;
    private float _fFactor;

    /// <summary>Factor change per second; its sign is the direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (_fDuration != duration)
            {
                _fDuration = duration;
                float amount = duration > 0f ? MathF.Abs(1f / duration) : 1000f;
                _fAmountPerDelta = _fAmountPerDelta < 0f ? -amount : amount;
            }
            return _fAmountPerDelta;
        }
    }

    /// <summary>The current factor, 0 to 1; setting it samples nothing.</summary>
    public float tweenFactor
    {
        get => _fFactor;
        set => _fFactor = Math.Clamp(value, 0f, 1f);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>Finds (or adds) the tween of kind <typeparamref name="T"/> of group 0 on the object and resets it for a new run.</summary>
    public static T? Begin<T>(GameObject go, float duration) where T : Tweener, new()
    {
        if (!go)
        {
            Debug.LogError("Unable to add " + typeof(T).Name + " to " + go);
            return null;
        }
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var candidate in go.GetComponents<T>())
            {
                if (candidate.tweenGroup != 0) continue;
                comp = candidate;
                break;
            }
        }
        comp ??= go.AddComponent<T>();
        comp._bStarted = false;
        comp.duration = duration;
        comp._fFactor = 0f;
        comp._fAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.enabled = true;
        return comp;
    }

    public void Play(bool forward)
    {
        _fAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) _fAmountPerDelta = -_fAmountPerDelta;
        enabled = true;
        Step();
    }

    public void Play(bool forward, bool restart)
    {
        if (restart) ResetToBeginning();
        Play(forward);
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void ResetToBeginning()
    {
        _bStarted = false;
        _fFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(_fFactor, false);
    }

    public void Toggle()
    {
        if (_fFactor > 0f) _fAmountPerDelta = -amountPerDelta;
        else _fAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Applies a factor at once: clamped, eased (or read from the curve), written by the kind.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        if (method != EaseType.none) v = EaseManager.EasingFromType(0f, 1f, v, method);
        else v = animationCurve.Evaluate(animationCurve.Evaluate(v));
        UpdateValue(v, isFinished);
        onUpdate?.Invoke();
    }

    public void SetOnFinished(UIEvent? finished) => onFinished = finished ?? new UIEvent();

    public void AddOnFinished(Action callback) => onFinished.AddListener(callback);

    public void RemoveOnFinished(Action callback) => onFinished.RemoveListener(callback);

    public void SetActionOnFinished(Action? callback) => onActionWhenFinished = callback;

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    public virtual void SetCurrentValueToStart() { }

    public virtual void SetCurrentValueToEnd() { }

    /// <summary>Writes the kind's value for the eased factor.</summary>
    protected abstract void UpdateValue(float factor, bool isFinished);

    protected override void Start() => Step();

    protected override void Update() => Step();

    protected override void OnDisable()
    {
        _bStarted = false;
        s_enabled--;
    }

    protected override void OnEnable() => s_enabled++;

    /// <summary>
    /// Switched-on tweens keep the full frame rate: they move something on the screen. A new engine loop forgets the
    /// objects without switching them off, and so forgets the count.
    /// </summary>
    private static int s_enabled;

    static Tweener()
    {
        FramePacing.AddActivity(() => s_enabled > 0);
        StaticRegistries.Register(() => s_enabled = 0);
    }

    /// <summary>One step of the factor on the tween's clock.</summary>
    private void Step()
    {
        float delta = ignoreTimeScale ? Kobalen.Engine.Time.unscaledDeltaTime : Kobalen.Engine.Time.deltaTime;
        float time = ignoreTimeScale ? Kobalen.Engine.Time.unscaledTime : Kobalen.Engine.Time.time;
        if (!_bStarted)
        {
            _bStarted = true;
            _fStartTime = time + delay;
        }
        if (time < _fStartTime) return;

        _fFactor += amountPerDelta * delta;
        if (style == Style.Loop)
        {
            if (_fFactor > 1f) _fFactor -= MathF.Floor(_fFactor);
        }
        else if (style == Style.PingPong)
        {
            if (_fFactor > 1f)
            {
                _fFactor = 1f - (_fFactor - MathF.Floor(_fFactor));
                _fAmountPerDelta = -_fAmountPerDelta;
            }
            else if (_fFactor < 0f)
            {
                _fFactor = -_fFactor;
                _fFactor -= MathF.Floor(_fFactor);
                _fAmountPerDelta = -_fAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || _fFactor > 1f || _fFactor < 0f))
        {
            _fFactor = Math.Clamp(_fFactor, 0f, 1f);
            Sample(_fFactor, true);
            enabled = false;
            if (current != this) RunFinishCallbacks();
        }
        else
        {
            Sample(_fFactor, false);
        }
    }

    private void RunFinishCallbacks()
    {
        var previous = current;
        current = this;
        try
        {
            onFinished.Invoke();
            if (onActionWhenFinished is not null)
                foreach (Action callback in onActionWhenFinished.GetInvocationList())
                {
                    try { callback(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            if (eventReceiver && !string.IsNullOrEmpty(callWhenFinished))
                eventReceiver!.SendMessage(callWhenFinished, this, requireReceiver: false);
        }
        finally
        {
            current = previous;
        }
    }

    private static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
}

/// <summary>The direction of a tween.</summary>
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}

/// <summary>The base of the tween kinds with a start value, an end value and a current value.</summary>
public abstract class Tween<T> : Tweener
{
    public T from = default!;
    public T to = default!;
    private T _kValue = default!;

    /// <summary>The current value; the kinds write it to their target.</summary>
    public virtual T value
    {
        get => _kValue;
        set => _kValue = value;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;
}
