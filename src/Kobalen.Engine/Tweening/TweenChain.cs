namespace Kinetic.Tweening;

/// <summary>
/// Tweens, pauses and calls run one after the other. A tween appended to a chain is advanced by the chain only;
/// time left over when one ends goes on to the next. Killing the chain with completion completes every step left.
/// </summary>
public sealed class TweenChain : Tweenable
{
    private readonly List<Tweenable> _steps = new();
    private int _current;

    public TweenChain() : this(null) { }

    /// <summary>A chain bound to a context object.</summary>
    public TweenChain(object? context) : base(context) { }

    public int Count => _steps.Count;

    /// <summary>Appends a tween (it leaves the runner, or the chain that held it).</summary>
    public TweenChain Append(Tweenable tween)
    {
        if (ReferenceEquals(tween, this) || tween.isDone) return this;
        tween.Owner?._steps.Remove(tween);
        tween.Owner = this;
        _steps.Add(tween);
        return this;
    }

    /// <summary>Appends a pause of <paramref name="seconds"/>.</summary>
    public TweenChain AppendInterval(float seconds) => Append(new ActionTask(null, seconds, null));

    /// <summary>Appends a call.</summary>
    public TweenChain AppendCallback(Action callback) => Append(new ActionTask(null, 0f, callback));

    protected override float Step(float dt)
    {
        while (_current < _steps.Count)
        {
            float left = _steps[_current].Advance(dt);
            if (left < 0f) return -1f;
            _current++;
            dt = left;
        }
        return dt;
    }

    protected override void JumpToEnd()
    {
        for (; _current < _steps.Count; _current++) _steps[_current].Kill(complete: true);
    }
}
