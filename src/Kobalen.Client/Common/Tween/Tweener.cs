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

    private bool m_bStarted;
    private float m_fStartTime;
    private float m_fDuration;
    private float m_fAmountPerDelta = 1000f;
    private float m_fFactor;

    /// <summary>Factor change per second; its sign is the direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (m_fDuration != duration)
            {
                m_fDuration = duration;
                float amount = duration > 0f ? MathF.Abs(1f / duration) : 1000f;
                m_fAmountPerDelta = m_fAmountPerDelta < 0f ? -amount : amount;
            }
            return m_fAmountPerDelta;
        }
    }

    /// <summary>The current factor, 0 to 1; setting it samples nothing.</summary>
    public float tweenFactor
    {
        get => m_fFactor;
        set => m_fFactor = Math.Clamp(value, 0f, 1f);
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
        comp.m_bStarted = false;
        comp.duration = duration;
        comp.m_fFactor = 0f;
        comp.m_fAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.enabled = true;
        return comp;
    }

    public void Play(bool forward)
    {
        m_fAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) m_fAmountPerDelta = -m_fAmountPerDelta;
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
        m_bStarted = false;
        m_fFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(m_fFactor, false);
    }

    public void Toggle()
    {
        if (m_fFactor > 0f) m_fAmountPerDelta = -amountPerDelta;
        else m_fAmountPerDelta = MathF.Abs(amountPerDelta);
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

    protected override void OnDisable() => m_bStarted = false;

    /// <summary>One step of the factor on the tween's clock.</summary>
    private void Step()
    {
        float delta = ignoreTimeScale ? Kobalen.Engine.Time.unscaledDeltaTime : Kobalen.Engine.Time.deltaTime;
        float time = ignoreTimeScale ? Kobalen.Engine.Time.unscaledTime : Kobalen.Engine.Time.time;
        if (!m_bStarted)
        {
            m_bStarted = true;
            m_fStartTime = time + delay;
        }
        if (time < m_fStartTime) return;

        m_fFactor += amountPerDelta * delta;
        if (style == Style.Loop)
        {
            if (m_fFactor > 1f) m_fFactor -= MathF.Floor(m_fFactor);
        }
        else if (style == Style.PingPong)
        {
            if (m_fFactor > 1f)
            {
                m_fFactor = 1f - (m_fFactor - MathF.Floor(m_fFactor));
                m_fAmountPerDelta = -m_fAmountPerDelta;
            }
            else if (m_fFactor < 0f)
            {
                m_fFactor = -m_fFactor;
                m_fFactor -= MathF.Floor(m_fFactor);
                m_fAmountPerDelta = -m_fAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || m_fFactor > 1f || m_fFactor < 0f))
        {
            m_fFactor = Math.Clamp(m_fFactor, 0f, 1f);
            Sample(m_fFactor, true);
            enabled = false;
            if (current != this) RunFinishCallbacks();
        }
        else
        {
            Sample(m_fFactor, false);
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
    private T m_kValue = default!;

    /// <summary>The current value; the kinds write it to their target.</summary>
    public virtual T value
    {
        get => m_kValue;
        set => m_kValue = value;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public override void SetCurrentValueToStart() => value = from;

    public override void SetCurrentValueToEnd() => value = to;
}
