/*
 * Plays a controller's layered state machines and turns them into one pose per frame. Setting the
 * controller builds a LayerRun per layer, which holds the mutable playing state, while the
 * controller's own definitions stay unchanged. AnimationSystem calls Step for an enabled player:
 * each layer's clock advances, a finished transition is settled, new transitions are tested, and
 * then Evaluate feeds the clips to an AnimationPose. Parameters are shared by all layers, so layer
 * order matters when a trigger is consumed. Play and CrossFade change a LayerRun directly, without
 * testing conditions, and show in the pose at the next Step.
 */
namespace Kobalen.Engine;

/// <summary>What an <see cref="Animator"/> reports of the state a layer is in (or moving to).</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null in a default instance, which GetNextAnimatorStateInfo returns outside a transition; the
    /// hashes and ToString therefore fall back to an empty string.
    /// </summary>
    private readonly string _name;
    private readonly string _layer;

    internal AnimatorStateInfo(string layer, string name, float normalizedTime, float length, float speed, bool loop)
    {
        _layer = layer;
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Times through the state: 0 at its start, 1 at the end of its clip, growing on past it.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of the state's clip.</summary>
    public float length { get; }

    /// <summary>
    /// The state's own speed from its definition; the animator's overall speed is not multiplied
    /// in.
    /// </summary>
    public float speed { get; }

    public bool loop { get; }

    public int shortNameHash => Animator.StringToHash(_name ?? string.Empty);

    public int fullPathHash => Animator.StringToHash((_layer ?? string.Empty) + "." + (_name ?? string.Empty));

    /// <summary>The state's name, alone or after its layer's name and a dot.</summary>
    public bool IsName(string name) => name == _name || name == _layer + "." + _name;

    public override string ToString() => _name ?? string.Empty;
}

/// <summary>
/// Runs a <see cref="RuntimeAnimatorController"/> on the objects below this one: every layer is in one state (or
/// moving between two), transitions fire on their parameters' conditions, and the states' clips are sampled and
/// blended once per frame in the animation phase of the loop, on scaled time times <see cref="speed"/>. Layers
/// above the first override it by their weight.
/// </summary>
public sealed class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    /// <summary>
    /// Parameters of every type are kept as floats: a bool or trigger is 0 or 1, and an int is
    /// exact up to 16,777,216 in magnitude. Keys match those of _types, because Rebind fills both
    /// and Set refuses unknown names.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorControllerParameterType> _types = new(StringComparer.Ordinal);
    /// <summary>
    /// Index 0 is the base layer and higher indexes override it. Empty while there is no
    /// controller, so the per-layer accessors then throw for any index.
    /// </summary>
    private LayerRun[] _layers = [];
    private AnimationPose? _pose;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            // Drops the clip bindings and stored rest poses, so the next frame takes its rest pose
            // from wherever the objects stand at that moment.
            _pose?.Unbind();
            Rebind();
        }
    }

    /// <summary>Rate of the state machines' time: 0 freezes them.</summary>
    public float speed { get; set; } = 1f;

    public int layerCount => _layers.Length;

    public int parameterCount => _types.Count;

    public string GetLayerName(int layer) => _layers[layer].Definition.name;

    public float GetLayerWeight(int layer) => _layers[layer].Weight;

    /// <summary>
    /// The weight of layer 0 is stored and reported, but Evaluate always plays that layer at full
    /// weight.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);

    // ----- Parameters -----

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    /// <summary>Raises a trigger: it stays raised until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    /// <summary>
    /// The type must match as well as the name: GetBool on a trigger logs the warning and returns
    /// 0, hence false.
    /// </summary>
    private float Get(string name, AnimatorControllerParameterType type)
    {
        if (!_types.TryGetValue(name, out var known) || known != type)
        {
            Debug.LogWarning($"Parameter '{name}' does not exist.");
            return 0f;
        }
        return _values[name];
    }

    private void Set(string name, AnimatorControllerParameterType type, float value)
    {
        if (!_types.TryGetValue(name, out var known) || known != type)
        {
            Debug.LogWarning($"Parameter '{name}' does not exist.");
            return;
        }
        _values[name] = value;
    }

    // ----- States -----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(_layers[layer], _layers[layer].Current, _layers[layer].Time);

    /// <summary>The state a layer is moving to; an empty report when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var run = _layers[layer];
        return run.Next is { } next ? Info(run, next, run.NextTime) : default;
    }

    public bool IsInTransition(int layer) => _layers[layer].Next is not null;

    /// <summary>Puts a layer (every layer that has the state, for -1) into a state at once, at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var run = _layers[i];
            if (Find(run.Definition, stateName) is not { } state) continue;
            run.Current = state;
            // State time is kept in seconds, so 0.25 on a 2 second clip starts at 0.5; a state
            // without a clip starts at 0.
            run.Time = normalizedTime * Length(state);
            run.Next = null;
        }
    }

    /// <summary>Moves a layer (or every layer that has the state) to a state over seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var run = _layers[i];
            if (Find(run.Definition, stateName) is not { } state) continue;
            // A move already under way is replaced: the blend restarts at 0 from Current, and the
            // state it was heading for drops out of the pose.
            StartTransition(run, state, duration);
        }
    }

    /// <summary>A stable 32-bit number for a name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // The hash relies on 32-bit wraparound, hence the unchecked block. It takes in a whole
            // UTF-16 unit per round, not a byte.
            uint hash = 2166136261;
            foreach (var c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    protected override void OnEnable() => AnimationSystem.Add(this);

    protected override void OnDisable() => AnimationSystem.Remove(this);

    internal void Step(float deltaTime)
    {
        if (_layers.Length == 0) return;
        float dt = deltaTime * speed;
        foreach (var run in _layers)
        {
            // State speed scales the clip clocks but not the blend below, so a transition's length
            // doesn't depend on how fast its states play.
            run.Time += dt * run.Current.speed;
            if (run.Next is { } next)
            {
                run.NextTime += dt * next.speed;
                // With a duration of 0.5 and a dt of 0.125, Blend grows by 0.25 a frame and the
                // move completes on the fourth.
                run.Blend = run.Duration > 0f ? run.Blend + dt / run.Duration : 1f;
                if (run.Blend >= 1f)
                {
                    run.Current = next;
                    // The target has been playing during the blend; carrying its clock over keeps
                    // the clip from jumping back to its start.
                    run.Time = run.NextTime;
                    run.Next = null;
                }
            }
            // A running transition can't be interrupted by conditions. The frame that completes
            // one may already start another, whose clock and blend first advance on the next Step.
            if (run.Next is null) CheckTransitions(run);
        }
        Evaluate();
    }

    /// <summary>
    /// Definition order is priority: the first transition that passes is taken and the rest wait,
    /// so a layer fires at most one per frame.
    /// </summary>
    private void CheckTransitions(LayerRun run)
    {
        foreach (var t in run.Definition.transitions)
        {
            if (t.from is not null && t.from != run.Current.name) continue;
            // A from-any transition skips its own target; otherwise a condition that stays true
            // would restart the state again and again.
            if (t.from is null && t.to == run.Current.name) continue;
            // Time isn't wrapped, so an exit time of 0.9 on a 2 second clip opens at 1.8 seconds
            // and stays open through later loops.
            if (t.exitTime is { } exit && Normalized(run.Current, run.Time) < exit) continue;
            if (!ConditionsHold(t)) continue;
            // Triggers are lowered once all conditions hold, so a failed test leaves them raised.
            // Layers run in index order, so a lower layer can consume a trigger before a higher
            // one tests it.
            foreach (var c in t.conditions)
                if (_types.GetValueOrDefault(c.parameter) == AnimatorControllerParameterType.Trigger) _values[c.parameter] = 0f;
            if (Find(run.Definition, t.to) is { } target) StartTransition(run, target, t.duration);
            return;
        }
    }

    /// <summary>
    /// Conditions are joined by "and": an empty list holds, and a parameter the controller doesn't
    /// define makes the test fail.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (!_values.TryGetValue(c.parameter, out var v)) return false;
            bool holds = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// A duration of zero or less switches at once, so Next is set just for moves that take time.
    /// Current stays the source until Step completes the blend.
    /// </summary>
    private static void StartTransition(LayerRun run, AnimatorStateDefinition target, float duration)
    {
        if (duration <= 0f)
        {
            run.Current = target;
            run.Time = 0f;
            run.Next = null;
            return;
        }
        run.Next = target;
        run.NextTime = 0f;
        run.Blend = 0f;
        run.Duration = duration;
    }

    private void Evaluate()
    {
        var pose = _pose ??= new AnimationPose(transform);
        // Runs from the highest layer down because AnimationPose gives each layer a share of what
        // those above left: a layer 1 weight of 0.25 leaves 0.75 to layer 0 on the channels it
        // animates.
        for (int i = _layers.Length - 1; i >= 0; i--)
        {
            var run = _layers[i];
            float weight = i == 0 ? 1f : run.Weight;
            if (run.Next is { } next)
            {
                Add(pose, next, run.NextTime, weight * run.Blend);
                Add(pose, run.Current, run.Time, weight * (1f - run.Blend));
            }
            else Add(pose, run.Current, run.Time, weight);
            // Closed after both states are added, so that they split the layer's weight; closing
            // between them would leave the second a share of the remainder.
            pose.EndLayer();
        }
        pose.Apply();
    }

    private static void Add(AnimationPose pose, AnimatorStateDefinition state, float time, float weight)
    {
        // A state without a clip claims nothing, leaving the objects to lower layers or the rest
        // pose. At 2.5 seconds a 2 second clip is sampled at 0.5 if it loops, else held at 2.
        if (state.clip is { } clip) pose.Add(clip, AnimationState.Wrap(time, clip.length, Loops(clip) ? WrapMode.Loop : WrapMode.ClampForever), weight, false);
    }

    private static bool Loops(AnimationClip clip) => clip.wrapMode is WrapMode.Loop or WrapMode.PingPong || clip.isLooping;

    private static float Length(AnimatorStateDefinition state) => state.clip?.length ?? 0f;

    /// <summary>
    /// A state with no clip length counts as finished, so an exit time up to 1 doesn't hold it
    /// back.
    /// </summary>
    private static float Normalized(AnimatorStateDefinition state, float time) => Length(state) > 0f ? time / Length(state) : 1f;

    private static AnimatorStateInfo Info(LayerRun run, AnimatorStateDefinition state, float time) =>
        new(run.Definition.name, state.name, Normalized(state, time), Length(state), state.speed, state.clip is { } c && Loops(c));

    private static AnimatorStateDefinition? Find(AnimatorLayerDefinition layer, string name) =>
        layer.states.FirstOrDefault(s => s.name == name || layer.name + "." + s.name == name);

    /// <summary>
    /// Starts afresh, even for the same controller: parameters return to defaults, layers to their
    /// default states at time 0, and weights set through SetLayerWeight are lost.
    /// </summary>
    private void Rebind()
    {
        _values.Clear();
        _types.Clear();
        if (_controller is null)
        {
            _layers = [];
            return;
        }
        foreach (var p in _controller.parameters)
        {
            _types[p.name] = p.type;
            // Triggers start lowered, whatever default the controller gives.
            _values[p.name] = p.type == AnimatorControllerParameterType.Trigger ? 0f : p.defaultValue;
        }
        // Find can't return null here, since the controller's constructor throws when a layer
        // lacks its default state.
        _layers = _controller.layers.Select(l => new LayerRun(l, Find(l, l.defaultState)!)).ToArray();
    }

    /// <summary>
    /// One layer's playing state, with times in unwrapped seconds. A null Next means no transition,
    /// and NextTime, Blend and Duration then hold leftovers that StartTransition overwrites.
    /// </summary>
    private sealed class LayerRun(AnimatorLayerDefinition definition, AnimatorStateDefinition start)
    {
        public AnimatorLayerDefinition Definition { get; } = definition;
        public float Weight { get; set; } = definition.weight;
        public AnimatorStateDefinition Current { get; set; } = start;
        public float Time { get; set; }
        public AnimatorStateDefinition? Next { get; set; }
        public float NextTime { get; set; }
        public float Blend { get; set; }
        public float Duration { get; set; }
    }
}
