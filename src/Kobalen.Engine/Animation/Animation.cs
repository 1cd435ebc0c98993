using System.Collections;

namespace Kobalen.Engine;

/// <summary>
/// Clip animation on the objects below this one: clips are added under names, each gets an
/// <see cref="AnimationState"/> (in the order added), and the playing states are sampled and blended once per
/// frame after the tasks and before LateUpdate (see <see cref="EngineLoop"/>), on scaled game time.
/// <see cref="Play(string, PlayMode)"/> and <see cref="CrossFade"/> stop or fade out the other states of the
/// state's layer; a higher layer overrides the lower ones where it animates; a queued cross-fade starts once the
/// others have played to their end.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private readonly List<AnimationState> _states = new();
    private readonly List<(AnimationState State, float Fade, PlayMode Mode)> _queued = new();
    private AnimationPose? _pose;
    private AnimationClip? _clip;

    /// <summary>The default clip, played by <see cref="Play()"/> and at start; setting it adds it under its name.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && FindByClip(value) is null) AddClip(value, value.name);
        }
    }

    /// <summary>Plays the default clip when the component starts.</summary>
    public bool playAutomatically { get; set; } = true;

    /// <summary>The wrap mode given to clips added from now on (Default: the clip's own).</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Whether any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.enabled) return true;
            return false;
        }
    }

    /// <summary>Seconds into the default clip, as sampled (wrapped by its mode).</summary>
    public float time => _clip is not null && FindByClip(_clip) is { } s ? s.WrappedTime : 0f;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    public AnimationState? GetState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }

    public int GetClipCount() => _states.Count;

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    /// <summary>Adds a clip under a name; a clip of the same name is replaced (its state keeps its place).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        newName ??= clip.name;
        var state = new AnimationState(this, clip, newName) { wrapMode = wrapMode };
        int i = _states.FindIndex(s => s.name == newName);
        if (i >= 0) _states[i] = state;
        else _states.Add(state);
        _pose?.Unbind();
    }

    public void RemoveClip(string name)
    {
        _states.RemoveAll(s => s.name == name);
        _queued.RemoveAll(q => q.State.name == name);
        _pose?.Unbind();
    }

    public void RemoveClip(AnimationClip clip)
    {
        _states.RemoveAll(s => ReferenceEquals(s.clip, clip));
        _queued.RemoveAll(q => ReferenceEquals(q.State.clip, clip));
        if (ReferenceEquals(_clip, clip)) _clip = null;
        _pose?.Unbind();
    }

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => _clip is not null && FindByClip(_clip) is { } s && Play(s, mode);

    /// <summary>Plays a state at full weight at once, stopping the others of its layer (or all); false when there is no such state.</summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer) => GetState(animation) is { } s && Play(s, mode);

    private bool Play(AnimationState state, PlayMode mode)
    {
        foreach (var other in _states)
            if (other != state && (mode == PlayMode.StopAll || other.layer == state.layer)) other.Stop();
        if (state.StopAfterSample || (state.enabled == false && state.EffectiveWrapMode == WrapMode.Once && state.time >= state.length))
            state.time = 0f;
        state.StopAfterSample = false;
        state.enabled = true;
        state.weight = 1f;
        state.Ended = false;
        return true;
    }

    /// <summary>Fades a state in over <paramref name="fadeLength"/> seconds and the others of its layer (or all) out.</summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (GetState(animation) is not { } state) return;
        CrossFade(state, fadeLength, mode);
    }

    private void CrossFade(AnimationState state, float fadeLength, PlayMode mode)
    {
        foreach (var other in _states)
            if (other != state && other.enabled && (mode == PlayMode.StopAll || other.layer == state.layer)) other.FadeTo(0f, fadeLength, stopAtZero: true);
        if (!state.enabled)
        {
            state.enabled = true;
            state.weight = 0f;
        }
        state.StopAfterSample = false;
        state.Ended = false;
        state.FadeTo(1f, fadeLength, stopAtZero: false);
    }

    /// <summary>Fades a state towards a weight without touching the others.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        if (GetState(animation) is not { } state) return;
        if (!state.enabled)
        {
            state.enabled = true;
            state.weight = 0f;
        }
        state.FadeTo(targetWeight, fadeLength, stopAtZero: false);
    }

    /// <summary>
    /// Cross-fades to a state once every other playing state has played to the end of its clip (at once with
    /// <see cref="QueueMode.PlayNow"/>), stopping them as it starts. Returns the state, or null when there is none.
    /// </summary>
    public AnimationState? CrossFadeQueued(string animation, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers,
        PlayMode mode = PlayMode.StopSameLayer)
    {
        if (GetState(animation) is not { } state) return null;
        if (queue == QueueMode.PlayNow || !AnyOtherPlaying(state))
        {
            CrossFade(state, fadeLength, mode);
            return state;
        }
        foreach (var other in _states) other.Ended = false;
        _queued.RemoveAll(q => q.State == state);
        _queued.Add((state, fadeLength, mode));
        return state;
    }

    /// <summary><see cref="CrossFadeQueued"/> without a fade.</summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        CrossFadeQueued(animation, 0f, queue, mode);

    /// <summary>Stops every state and rewinds it; queued states are dropped.</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Stop();
        _queued.Clear();
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s) s.Stop();
        _queued.RemoveAll(q => q.State.name == name);
    }

    public bool IsPlaying(string name) => GetState(name) is { enabled: true };

    /// <summary>Moves every state back to its start and poses the objects there (the default clip when nothing plays).</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.time = 0f;
        if (!isPlaying && _clip is not null) _clip.SampleAnimation(gameObject, 0f);
        else Sample();
    }

    public void Rewind(string name)
    {
        if (GetState(name) is { } s) s.time = 0f;
    }

    /// <summary>Poses the objects as the playing states have them now, without advancing time.</summary>
    public void Sample() => Evaluate();

    public IEnumerator<AnimationState> GetEnumerator() => _states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected override void OnEnable() => AnimationSystem.Add(this);

    protected override void OnDisable() => AnimationSystem.Remove(this);

    protected override void Start()
    {
        if (playAutomatically) Play();
    }

    private AnimationState? FindByClip(AnimationClip clip)
    {
        foreach (var s in _states)
            if (ReferenceEquals(s.clip, clip)) return s;
        return null;
    }

    private bool AnyOtherPlaying(AnimationState state)
    {
        foreach (var s in _states)
            if (s != state && s.enabled) return true;
        return false;
    }

    /// <summary>One frame: times and fades advance, queued states start, the pose is written, ended once-states stop.</summary>
    internal void Step(float deltaTime)
    {
        foreach (var s in _states)
            if (s.enabled) s.Advance(deltaTime);
        StartQueued();
        Evaluate();
        foreach (var s in _states)
            if (s.StopAfterSample) s.Stop();
    }

    private void StartQueued()
    {
        if (_queued.Count == 0) return;
        var (state, fade, mode) = _queued[0];
        foreach (var s in _states)
        {
            if (s == state || !s.enabled || s.Ended || s.StopAfterSample) continue;
            return;
        }
        _queued.RemoveAt(0);
        CrossFade(state, fade, mode);
    }

    private void Evaluate()
    {
        bool any = false;
        int top = int.MinValue, bottom = int.MaxValue;
        foreach (var s in _states)
        {
            if (!s.enabled) continue;
            any = true;
            top = Math.Max(top, s.layer);
            bottom = Math.Min(bottom, s.layer);
        }
        if (!any) return;
        var pose = _pose ??= new AnimationPose(transform);
        for (int layer = top; layer >= bottom; layer--)
        {
            float total = 0f;
            bool has = false;
            foreach (var s in _states)
            {
                if (!s.enabled || s.layer != layer) continue;
                has = true;
                if (s.blendMode == AnimationBlendMode.Blend) total += s.weight;
            }
            if (!has) continue;
            float scale = total > 1f ? 1f / total : 1f;
            foreach (var s in _states)
            {
                if (!s.enabled || s.layer != layer) continue;
                bool additive = s.blendMode == AnimationBlendMode.Additive;
                pose.Add(s.clip, s.WrappedTime, additive ? s.weight : s.weight * scale, additive);
            }
            pose.EndLayer();
            if (layer == int.MinValue) break;
        }
        pose.Apply();
    }
}
