using Kobalen.Engine;

namespace Kinetic.Tweening;

/// <summary>
/// Something the tween runner advances each frame: a value tween, a chain or a delayed call. It starts when
/// created, waits its <see cref="delay"/>, runs on scaled time (or on unscaled time with <see cref="SetUpdate"/>),
/// and ends once: by completing, or by <see cref="Kill"/>. A tween bound to an engine object (its target or its
/// context) is dropped without completing once that object is destroyed, when the runner's guard is on.
/// </summary>
public abstract class Tweenable
{
    private Action? _onComplete;
    private float _delayLeft;
    private bool _started;

    protected Tweenable(object? context)
    {
        this.context = context;
        TweenRunner.Add(this);
    }

    /// <summary>The object the tween is bound to, or none.</summary>
    public object? context { get; }

    /// <summary>Seconds before the tween begins.</summary>
    public float delay { get; private set; }

    /// <summary>Whether it runs on real time, ignoring the time scale.</summary>
    public bool unscaledTime { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>True once the tween completed or was killed.</summary>
    public bool isDone { get; private set; }

    /// <summary>True once the tween ran to its end (or was killed with completion).</summary>
    public bool isComplete { get; private set; }

    /// <summary>The chain that runs this tween, if any; such a tween is not advanced by the runner itself.</summary>
    internal TweenChain? Owner { get; set; }

    public Tweenable SetDelay(float seconds)
    {
        delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    public Tweenable SetUpdate(bool unscaled)
    {
        unscaledTime = unscaled;
        return this;
    }

    /// <summary>Adds a callback to run when the tween completes (not when it is killed without completing).</summary>
    public Tweenable OnComplete(Action? callback)
    {
        _onComplete += callback;
        return this;
    }

    public void Pause() => isPaused = true;

    public void Play() => isPaused = false;

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (isDone) return;
        if (complete) Finish();
        else isDone = true;
    }

    /// <summary>True when the bound object is an engine object that has been destroyed.</summary>
    internal bool IsOrphaned => context is EngineObject obj && !EngineObject.IsAlive(obj);

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds; returns the seconds left over once the tween ended during this
    /// step (0 or more), or a negative number while it still runs.
    /// </summary>
    internal float Advance(float dt)
    {
        if (isDone) return 0f;
        if (isPaused) return -1f;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return -1f;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        float left = Step(dt);
        if (left >= 0f)
        {
            Finish();
            return left;
        }
        return -1f;
    }

    /// <summary>Runs once, at the first step after the delay.</summary>
    protected virtual void OnStart() { }

    /// <summary>One step of the running tween; the seconds left over when it reached its end, else negative.</summary>
    protected abstract float Step(float dt);

    /// <summary>Puts the tween at its end state (its last value, its remaining calls).</summary>
    protected abstract void JumpToEnd();

    private void Finish()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        JumpToEnd();
        isDone = true;
        isComplete = true;
        TweenRunner.Invoke(_onComplete);
    }
}
