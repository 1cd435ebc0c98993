namespace Kobalen.Engine;

/// <summary>
/// The playing state of one clip in an <see cref="Animation"/>: its time, speed, weight, layer and wrap mode.
/// <see cref="time"/> runs on unbounded (a looping state's time keeps growing); the clip is sampled at the time the
/// wrap mode makes of it.
/// </summary>
public sealed class AnimationState : TrackedReference
{
    private bool _enabled;
    private float _weight;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        this.clip = clip;
        this.name = name;
    }

    internal Animation Owner { get; }

    public AnimationClip clip { get; }

    public string name { get; }

    /// <summary>Whether the state is playing (its clip is sampled each frame).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Fade = null;
            if (!value) Ended = false;
        }
    }

    /// <summary>Seconds into the clip, from 0 at its start.</summary>
    public float time { get; set; }

    /// <summary><see cref="time"/> over the clip's length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Rate of time: 1 plays forwards, 0 freezes, negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    public float length => clip.length;

    /// <summary>Share of the state in its layer's pose, 0 to 1.</summary>
    public float weight
    {
        get => _weight;
        set
        {
            _weight = Math.Clamp(value, 0f, 1f);
            Fade = null;
        }
    }

    /// <summary>States of a higher layer take their share of the pose first; lower layers get what remains.</summary>
    public int layer { get; set; }

    /// <summary>What happens at the clip's end; Default uses the clip's own wrap mode.</summary>
    public WrapMode wrapMode { get; set; }

    public AnimationBlendMode blendMode { get; set; }

    // ----- Playing -----

    /// <summary>A fade in progress: the weight moves to Target at Rate per second; StopAtZero disables on arrival.</summary>
    internal (float Target, float Rate, bool StopAtZero)? Fade { get; private set; }

    /// <summary>Set when the state played through the end of its clip since it was started (queued states wait for it).</summary>
    internal bool Ended { get; set; }

    /// <summary>A once-state that reached its end this frame: sampled at the end, then stopped.</summary>
    internal bool StopAfterSample { get; set; }

    internal void FadeTo(float target, float fadeLength, bool stopAtZero)
    {
        target = Math.Clamp(target, 0f, 1f);
        if (fadeLength <= 0f || _weight == target)
        {
            _weight = target;
            Fade = null;
            if (stopAtZero && target == 0f) Stop();
            return;
        }
        Fade = (target, MathF.Abs(target - _weight) / fadeLength, stopAtZero);
    }

    internal void Stop()
    {
        enabled = false;
        _weight = 0f;
        time = 0f;
        StopAfterSample = false;
    }

    /// <summary>The wrap mode in force: the state's, else the clip's, with Default meaning once.</summary>
    internal WrapMode EffectiveWrapMode
    {
        get
        {
            var mode = wrapMode != WrapMode.Default ? wrapMode : clip.wrapMode;
            return mode == WrapMode.Default ? WrapMode.Once : mode;
        }
    }

    /// <summary>The clip time sampled for the state's time under its wrap mode.</summary>
    public float WrappedTime => Wrap(time, length, EffectiveWrapMode);

    /// <summary>Clip time for a state time: once and clamp-forever hold the ends, loop repeats, ping-pong goes back and forth.</summary>
    public static float Wrap(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                var t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.PingPong:
                var p = time % (2f * length);
                if (p < 0f) p += 2f * length;
                return p <= length ? p : 2f * length - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>Advances time and weight by a frame; returns whether the state still plays.</summary>
    internal void Advance(float deltaTime)
    {
        float before = time;
        time += deltaTime * speed;
        var mode = EffectiveWrapMode;
        if (length > 0f && speed != 0f)
        {
            bool pastEnd = speed > 0f ? time >= length : time <= 0f;
            bool crossed = speed > 0f ? Math.Floor(time / length) > Math.Floor(before / length) || time >= length
                : Math.Floor(time / length) < Math.Floor(before / length) || time <= 0f;
            if (crossed) Ended = true;
            if (pastEnd && mode == WrapMode.Once) StopAfterSample = true;
        }
        if (Fade is { } fade)
        {
            _weight = MoveTowards(_weight, fade.Target, fade.Rate * deltaTime);
            if (_weight == fade.Target)
            {
                Fade = null;
                if (fade.StopAtZero && _weight == 0f) Stop();
            }
        }
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    public override string ToString() => name;
}
