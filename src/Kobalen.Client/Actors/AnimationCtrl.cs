using Kobalen.Engine;
using EngineAnimation = Kobalen.Engine.Animation;
using EngineRandom = Kobalen.Engine.Random;

namespace Kobalen.Client.Actors;

/// <summary>
/// The animation player of one actor. Clips are named "Ani_" + model prefix + a suffix per kind; the prefix is
/// derived from the model's first clip, and each kind gets the name of the clip it plays, falling back to the
/// idle clip (the first skill clip for a born) when the model lacks one. Each kind plays with its own wrap mode,
/// layer, fade and restart rule.
/// </summary>
public sealed class AnimationCtrl
{
    private const int KindCount = 38;

    private readonly float _defaultFade = 0.12f;

    private readonly string[] _suffixes =
    {
        "_Idle_01", "_Idle_Spe_01", "_Born_01", "_Run_01", "_Dash_01", "_DashBack_01", "_Atk_01", "_Prepare_01",
        "_Skill_01", "_Skill_02", "_Skill_03", "_Skill_04", "_Skill_05", "_Skill_06", "_Skill_07", "_Skill_08", "_Skill_09", "_Skill_10",
        "_Idle_01", "_Hurt_01", "_Won_01", "_Death_01", "_Atk_Spe_01", "_Wave_01", "_Evo_01", "_DrawCard_Jump_01", "_Atk_02",
        "_Show_01", "_Show_02", "_Show_03", "_Won_01", "_Idle_02", "_Collect_01", "_Run_01", "_Run_02", "_Run_03", "_Fall_01", "_Slide_01",
    };

    private readonly Dictionary<AnimType, List<string>> _animNames = new();
    private readonly StageActorCtrl _actor;
    private readonly EngineAnimation? _animation;
    private string _modelPrefix = "";
    private string _curAnimName = "";
    private readonly Dictionary<string, float> _savedSpeeds = new();
    private bool _isPause;

    public AnimationCtrl(StageActorCtrl actor)
    {
        _actor = actor;
        _animation = actor.GetComponent<EngineAnimation>();
    }

    /// <summary>The prefix derived from the model's clips.</summary>
    public string ModelPrefix => _modelPrefix;

    /// <summary>The clip name last chosen for playing.</summary>
    public string CurAnimName => _curAnimName;

    /// <summary>The clip names a kind plays (empty before the names are built or without clips).</summary>
    public IReadOnlyList<string> GetAnimNames(AnimType kind) => _animNames.TryGetValue(kind, out var names) ? names : Array.Empty<string>();

    /// <summary>Derives the model prefix from the first clip and builds the names of every kind.</summary>
    public void SetAnimNames()
    {
        if (_animation is null) return;
        string first = "";
        foreach (var state in _animation)
        {
            first = state.name;
            break;
        }
        string prefix = first.Replace("Ani_", "");
        foreach (var suffix in _suffixes) prefix = prefix.Replace(suffix, "");
        int underscore = prefix.LastIndexOf('_');
        if (underscore >= 0) prefix = prefix[..underscore];
        int slash = prefix.LastIndexOf('/');
        if (slash >= 0) prefix = prefix[(slash + 1)..];
        _modelPrefix = prefix;
        for (int kind = 0; kind < KindCount; kind++) SetAnimName((AnimType)kind, "");
    }

    /// <summary>Rebuilds the name of one kind, with a variant part between the prefix and the suffix when given.</summary>
    public void SetAnimName(AnimType kind, string? variant)
    {
        var names = new List<string>();
        _animNames[kind] = names;
        string suffix = SuffixOf(kind);
        string name = string.IsNullOrEmpty(variant) ? "Ani_" + _modelPrefix + suffix : "Ani_" + _modelPrefix + "_" + variant + suffix;
        if (_animation?.GetState(name) is null)
            name = "Ani_" + _modelPrefix + (kind == AnimType.BORN ? "_Skill_01" : "_Idle_01");
        names.Add(name);
    }

    public int CallAnim(AnimType kind) => CallAnim(kind, _defaultFade, WrapMode.Default, 1f, true);

    public int CallAnim(AnimType kind, bool flag) => CallAnim(kind, _defaultFade, WrapMode.Default, 1f, flag);

    public int CallAnim(AnimType kind, float fadeLength, WrapMode wrapMode, bool flag) => CallAnim(kind, fadeLength, wrapMode, 1f, flag);

    /// <summary>Plays a kind; returns the list position of the chosen clip, 0 when nothing can be played.</summary>
    public int CallAnim(AnimType kind, float fadeLength, WrapMode wrapMode, float speed, bool flag)
    {
        if (_animation is null) return 0;
        if (!TryGetPlayRule(kind, fadeLength, wrapMode, out var rule))
        {
            Debug.LogError("Out of range!" + kind);
            return 0;
        }
        if (kind == AnimType.DIE) _animation.Stop();
        var names = kind == AnimType.NONE ? GetAnimNames(AnimType.IDLE) : GetAnimNames(kind);
        return Play(kind, names, rule.Fade, rule.Wrap, rule.Layer, rule.Restart, speed);
    }

    /// <summary>Plays a kind from a point of its clip given as a fraction of its length.</summary>
    public void CallAnimWithTime(AnimType kind, float fadeLength, WrapMode wrapMode, int layer, float speed, float normalizedTime)
    {
        if (_animation is null || !TryChoose(GetAnimNames(kind), out _, out var name)) return;
        if (_animation.GetState(name) is not { } state)
        {
            Debug.LogError("[CallAnimWithTime]error:" + name);
            return;
        }
        state.wrapMode = wrapMode;
        state.layer = layer;
        state.time = state.length * normalizedTime;
        state.speed = speed;
        _animation.CrossFade(name, fadeLength);
    }

    /// <summary>The special idle, or the idle when the model has none.</summary>
    public void PlaySpeIdle()
    {
        if (StateOf(AnimType.SPE_IDLE) is null) CallAnim(AnimType.IDLE, _defaultFade, WrapMode.Default, 1f, true);
        else CallAnim(AnimType.SPE_IDLE, 0f, WrapMode.Default, 1f, true);
    }

    /// <summary>The presentation of a newly obtained character: the end of its born clip, then its special idle.</summary>
    public void PlayGetHeroAnim()
    {
        if (_animation is null) return;
        if (StateOf(AnimType.BORN) is { } born)
        {
            born.time = born.length - 0.8f;
            born.speed = 0.75f;
            _animation.Stop();
            _animation.CrossFade(born.name, 0.3f);
        }
        if (StateOf(AnimType.SPE_IDLE) is { } speIdle)
        {
            _animation.Stop(speIdle.name);
            speIdle.wrapMode = WrapMode.Loop;
            speIdle.layer = 0;
            speIdle.time = 0f;
            _animation.Rewind(speIdle.name);
            _animation.CrossFadeQueued(speIdle.name, 0.3f, QueueMode.CompleteOthers, PlayMode.StopAll);
        }
    }

    /// <summary>Stops every clip.</summary>
    public void Stop() => _animation?.Stop();

    /// <summary>Stops the kind's clip; a kind that plays the idle clip (other than idle itself) leaves idle alone.</summary>
    public void Stop(AnimType kind)
    {
        if (_animation is null) return;
        string name = FirstName(kind);
        if (name.Length > 0 && (kind == AnimType.IDLE || name != FirstName(AnimType.IDLE))) _animation.Stop(name);
    }

    /// <summary>Sets the speed of every clip of the kind; true when the kind has a name.</summary>
    public bool SetAnimSpeed(AnimType kind, float speed)
    {
        var names = GetAnimNames(kind);
        foreach (var name in names)
        {
            if (_animation?.GetState(name) is { } state) state.speed = speed;
            else Debug.LogError("m_kAnimation[sAnimNames[i]] != null" + name);
        }
        return names.Count > 0;
    }

    /// <summary>Poses the target at a time of the kind's clip, wrapped into the clip's length.</summary>
    public void Sample(GameObject target, AnimType kind, float time)
    {
        string name = FirstName(kind);
        if (name.Length == 0) return;
        if (_animation?.GetClip(name) is not { } clip)
        {
            Debug.LogError("[AnimationCtrl.Sample]no this anim:" + name);
            return;
        }
        clip.SampleAnimation(target, WrapInto(time, clip.length));
    }

    /// <summary>Length in seconds of the kind's clip; 0 when the model lacks it.</summary>
    public float GetAnimLength(AnimType kind) => SingleStateOf(kind)?.length ?? 0f;

    /// <summary>Time left in the current loop of the kind's clip; 0 when the model lacks it.</summary>
    public float GetRemainLength(AnimType kind)
    {
        if (SingleStateOf(kind) is not { } state) return 0f;
        return state.length - WrapInto(state.time, state.length);
    }

    /// <summary>Freezes every clip (saving its speed) or gives the saved speeds back.</summary>
    public void Pause(bool pause)
    {
        if (_animation is null || _isPause == pause) return;
        _isPause = pause;
        if (pause)
        {
            foreach (var state in _animation)
            {
                if (_savedSpeeds.ContainsKey(state.name)) continue;
                _savedSpeeds[state.name] = state.speed;
                state.speed = 0f;
            }
            return;
        }
        foreach (var (name, speed) in _savedSpeeds)
            if (_animation.GetState(name) is { } state) state.speed = speed;
        _savedSpeeds.Clear();
    }

    /// <summary>Whether the kind's first clip plays; false when the model lacks it.</summary>
    public bool IsPlayingAnim(AnimType kind) => SingleStateOf(kind) is { enabled: true };

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying() => _animation is { isPlaying: true };

    private string SuffixOf(AnimType kind) => kind == AnimType.NONE ? _suffixes[(int)AnimType.IDLE] : _suffixes[(int)kind];

    private string FirstName(AnimType kind) => GetAnimNames(kind) is { Count: > 0 } names ? names[0] : "";

    private AnimationState? StateOf(AnimType kind) => FirstName(kind) is { Length: > 0 } name ? _animation?.GetState(name) : null;

    private AnimationState? SingleStateOf(AnimType kind)
    {
        if (GetAnimNames(kind).Count > 1) Debug.LogError("Can't use GetAnimLength on random anime");
        return StateOf(kind);
    }

    // Clips of length 0 have no loop to wrap into: their time is 0.
    private static float WrapInto(float time, float length)
    {
        if (length <= 0f) return 0f;
        while (time > length) time -= length;
        return time;
    }

    private bool TryChoose(IReadOnlyList<string> names, out int position, out string name)
    {
        position = 0;
        name = "";
        if (names.Count == 0) return false;
        position = names.Count == 1 ? 0 : EngineRandom.Range(0, names.Count);
        name = names[position];
        _curAnimName = name;
        return true;
    }

    private int Play(AnimType kind, IReadOnlyList<string> names, float fadeLength, WrapMode wrapMode, int layer, bool restart, float speed)
    {
        if (!TryChoose(names, out int position, out string name)) return 0;
        if (_animation!.GetState(name) is not { } state)
        {
            Debug.LogError("no this anim:" + name);
            return position;
        }
        state.wrapMode = wrapMode;
        state.layer = layer;
        if (restart) state.time = 0f;
        if (TakesCallerSpeed(kind)) state.speed = speed;
        else if (kind == AnimType.BORN)
        {
            state.speed = 1f;
            state.time = 0f;
            fadeLength = 0f;
        }
        _animation.CrossFade(name, fadeLength);
        return position;
    }

    private static bool TakesCallerSpeed(AnimType kind) =>
        kind is AnimType.ATTACK or AnimType.PREPARE or AnimType.ATTACK2 or >= AnimType.SKILL1 and <= AnimType.SKILL10;

    private readonly record struct PlayRule(float Fade, WrapMode Wrap, int Layer, bool Restart);

    private static bool TryGetPlayRule(AnimType kind, float fade, WrapMode wrap, out PlayRule rule)
    {
        rule = kind switch
        {
            AnimType.IDLE => new(fade, WrapMode.Loop, 0, false),
            AnimType.SPE_IDLE => new(0f, WrapMode.Loop, 1, true),
            AnimType.BORN => new(fade, WrapMode.Once, 1, true),
            AnimType.WALK or AnimType.STUN or AnimType.WAVE => new(fade, WrapMode.Loop, 1, false),
            AnimType.DASH or AnimType.DASH_BACK or AnimType.WIN2 => new(fade, WrapMode.Once, 1, false),
            AnimType.ATTACK or AnimType.ATTACK2 or AnimType.ATTACK_SPE or >= AnimType.SKILL1 and <= AnimType.SKILL10 =>
                new(fade, wrap == WrapMode.Default ? WrapMode.Once : wrap, 1, false),
            AnimType.PREPARE or AnimType.WIN1 => new(fade, WrapMode.ClampForever, 1, false),
            AnimType.HURT => new(fade, WrapMode.Once, 0, false),
            AnimType.DIE => new(0f, WrapMode.ClampForever, 2, false),
            AnimType.EVOL or AnimType.DRAWCARD_JUMP1 => new(0f, WrapMode.ClampForever, 1, false),
            AnimType.SHOW1 or AnimType.SHOW2 => new(0f, WrapMode.ClampForever, 1, true),
            AnimType.SHOW3 => new(0f, WrapMode.Loop, 1, true),
            AnimType.IDLE2 => new(fade, WrapMode.Once, 1, true),
            AnimType.COLLECT_1 => new(fade, WrapMode.Loop, 1, true),
            AnimType.RUN1 or AnimType.RUN2 or AnimType.RUN3 => new(0f, WrapMode.Loop, 1, true),
            AnimType.FALLDOWN1 => new(0.24f, WrapMode.Once, 1, true),
            AnimType.SLIDE1 => new(0f, WrapMode.Once, 1, true),
            AnimType.NONE => new(fade, WrapMode.Loop, 1, true),
            _ => default,
        };
        return kind is >= AnimType.IDLE and <= AnimType.NONE;
    }
}
