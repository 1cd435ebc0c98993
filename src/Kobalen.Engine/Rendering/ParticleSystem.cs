namespace Kobalen.Engine;

/// <summary>
/// A particle effect as data: it emits for <see cref="duration"/> seconds (again and again when looping) at
/// <see cref="emissionRate"/> particles per second, each living <see cref="startLifetime"/> seconds. Only the
/// count of live particles is simulated. It plays while it emits or has live particles.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _everPlayed;
    private float _elapsed;
    private float _emitEnd;
    private float _clearedAt;

    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    public float startDelay { get; set; }

    public float startLifetime { get; set; } = 5f;

    public float startSpeed { get; set; } = 5f;

    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public int maxParticles { get; set; } = 1000;

    /// <summary>Particles emitted per second.</summary>
    public float emissionRate { get; set; } = 10f;

    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Runs on the unscaled clock, unaffected by the time scale.</summary>
    public bool useUnscaledTime { get; set; }

    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    public bool isStopped => !_playing;

    public bool isEmitting => _playing && _emitting;

    /// <summary>Seconds into the current cycle of <see cref="duration"/>.</summary>
    public float time => duration > 0f && loop ? _elapsed % duration : MathF.Min(_elapsed, duration);

    public int particleCount
    {
        get
        {
            if (!_playing) return 0;
            float now = _elapsed, from = MathF.Max(0f, now - startLifetime), to = _emitting ? now : MathF.Min(now, _emitEnd);
            return to <= from ? 0 : Math.Min(maxParticles, (int)MathF.Floor((to - from) * emissionRate));
        }
    }

    /// <summary>Starts (or resumes) playing; restarts a stopped system from its beginning.</summary>
    public void Play(bool withChildren = true)
    {
        ForSystems(withChildren, p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles fade out by their lifetime unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false) =>
        ForSystems(withChildren, p => p.StopSelf(clear));

    public void Pause(bool withChildren = true) => ForSystems(withChildren, p => p._paused = p._playing);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForSystems(withChildren, p => p._clearedAt = p._elapsed);

    /// <summary>Advances the simulation by seconds (playing it first if it is stopped).</summary>
    public void Simulate(float seconds)
    {
        if (!_playing) PlaySelf();
        Advance(seconds);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && !_everPlayed) PlaySelf();
    }

    protected internal override void Update()
    {
        if (!_playing || _paused) return;
        Advance((useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * simulationSpeed);
    }

    private void PlaySelf()
    {
        _everPlayed = true;
        if (_playing)
        {
            _paused = false;
            return;
        }
        _playing = true;
        _paused = false;
        _emitting = true;
        _elapsed = -startDelay;
        _clearedAt = 0f;
    }

    private void StopSelf(bool clear)
    {
        if (!_playing) return;
        _paused = false;
        if (_emitting)
        {
            _emitting = false;
            _emitEnd = MathF.Max(0f, _elapsed);
        }
        if (clear || particleCount == 0) _playing = false;
    }

    private void Advance(float seconds)
    {
        _elapsed += seconds;
        if (_emitting && !loop && _elapsed >= duration)
        {
            _emitting = false;
            _emitEnd = duration;
        }
        if (!_emitting && particleCount == 0) _playing = false;
    }

    private void ForSystems(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) action(p);
    }
}
