namespace Kinetic.Tweening;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds alternate between forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A tween of one value type from a start value to an end value over a duration, eased, written to its target by a
/// setter on every step. A tween made with a getter takes its start value from the target when it begins (after
/// its delay), unless <see cref="From"/> set one.
/// </summary>
public abstract class Tween<T> : Tweenable
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private Action<T>? _onUpdate;
    private bool _fromGiven;
    private float _elapsed;
    private int _round;

    protected Tween(object? context, Func<T>? getter, Action<T>? setter, T from, T to, float duration) : base(context)
    {
        _getter = getter;
        _setter = setter;
        _fromGiven = getter is null;
        startValue = from;
        endValue = to;
        value = from;
        this.duration = duration;
        ease = TweenRunner.defaultEase;
    }

    public T startValue { get; private set; }

    public T endValue { get; private set; }

    /// <summary>The value written last.</summary>
    public T value { get; private set; }

    public float duration { get; }

    public EaseType ease { get; private set; }

    /// <summary>Rounds to run; -1 runs without end.</summary>
    public int loops { get; private set; } = 1;

    public LoopType loopType { get; private set; }

    /// <summary>Sets the start value, which the target is not asked for then.</summary>
    public Tween<T> From(T from)
    {
        startValue = from;
        _fromGiven = true;
        return this;
    }

    public Tween<T> SetEase(EaseType type)
    {
        ease = type;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> rounds (-1: without end), each as <paramref name="type"/> says.</summary>
    public Tween<T> SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count;
        loopType = type;
        return this;
    }

    /// <summary>Adds a callback that receives every value written.</summary>
    public Tween<T> OnUpdate(Action<T>? callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>The value at share t (0 to 1, eased already) of the way from a to b.</summary>
    protected abstract T Interpolate(T a, T b, float t);

    protected override void OnStart()
    {
        if (!_fromGiven && _getter is not null) startValue = _getter();
    }

    protected override float Step(float dt)
    {
        _elapsed += dt;
        if (duration <= 0f) return LastRound ? _elapsed : StartNextRound(0f);
        while (_elapsed >= duration)
        {
            if (LastRound) return _elapsed - duration;
            StartNextRound(_elapsed - duration);
        }
        Write(_elapsed / duration);
        return -1f;
    }

    protected override void JumpToEnd()
    {
        _round = loops > 0 ? loops - 1 : 0;
        Write(1f);
    }

    private bool LastRound => loops >= 0 && _round + 1 >= loops;

    private float StartNextRound(float carry)
    {
        _round++;
        _elapsed = carry;
        return -1f;
    }

    /// <summary>Writes the value at share <paramref name="share"/> of the current round.</summary>
    private void Write(float share)
    {
        if (loopType == LoopType.Yoyo && (_round & 1) == 1) share = 1f - share;
        value = Interpolate(startValue, endValue, Easing.Evaluate(ease, 0f, 1f, share));
        if (IsOrphaned && TweenRunner.dropDestroyedTargets) return;
        _setter?.Invoke(value);
        if (_onUpdate is not null) TweenRunner.Invoke(_onUpdate, value);
    }
}
