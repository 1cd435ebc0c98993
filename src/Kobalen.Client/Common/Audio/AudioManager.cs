using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Plays the client's music and sound effects, registered as "AudioMgr". Sounds are rows of the audio table by id;
/// each playing sound owns a source taken from a free queue that only grows. The music is one current source whose
/// clip loads from its own bundle and fades in; effects come from the effect bundle, cached by path, and may duck
/// the music for a while. Ends of play and ducking run on the manager's own timers in real time. The manager's
/// listener is the only one heard: listeners that a loaded scene brings are switched off.
/// </summary>
public sealed class AudioManager : Manager
{
    public const string SoundTable = "client/AudioConfig";

    /// <summary>Seconds between repeated plays of a clip, and after the last before its source is freed.</summary>
    public const float RepeatGap = 0.15f;

    private static AudioListener? s_kListener;

    private readonly TimerMgr _kTimerMgr = new();
    private Dictionary<int, AudioConfig> _kConfigs = new();
    private Transform? _kHolder;
    private AudioSource? _kBgm;
    private readonly Dictionary<AudioSource, SourceInfo> _kActive = new();
    private readonly Queue<SourceInfo> _kFree = new();
    private readonly Dictionary<string, AudioClip> _kClips = new();
    private bool _bReady;
    private FloatTween? _kFade;
    private Timer? _kRestore;
    private Scene _kLoadedScene;
    private bool _bCheckListener;
    private bool _bSubscribed;

    /// <summary>Chooses which of the two listener setters moves the listener (the camera module's when true).</summary>
    public static bool CameraModuleMode = true;

    public float BgmVolume { get; private set; }

    public float SEVolume { get; private set; }

    /// <summary>The volume of sounds played from a caller's clip as skill sounds.</summary>
    public float SkillVolume { get; set; }

    /// <summary>The current music source, if any.</summary>
    public AudioSource? Music => _kBgm;

    /// <summary>Sources reserved at the moment (playing or waiting for their clip).</summary>
    public int ActiveCount => _kActive.Count;

    /// <summary>Sources waiting in the free queue.</summary>
    public int FreeCount => _kFree.Count;

    /// <summary>Reads the audio table's bytes by name: the resource manager's configuration by default.</summary>
    public Func<string, byte[]?> TableReader { get; set; } = name => ConfigFiles.Read(name);

    /// <summary>The listener of the process, once a manager has made it.</summary>
    public static AudioListener? Listener => s_kListener;

    /// <summary>Where the clips come from; the composition gives the sound bundles.</summary>
    public static ISoundClips Clips { get => App.ClientHost.Current.Get<ISoundClips>("AudioManager.Clips"); set => App.ClientHost.Current.Replace("AudioManager.Clips", value); }

    /// <summary>The audio manager the shell registered as "AudioMgr", or null before the start-up made it.</summary>
    public static Func<AudioManager?> Registered { get => App.ClientHost.Current.Get<Func<AudioManager?>>("AudioManager.Registered"); set => App.ClientHost.Current.Replace("AudioManager.Registered", value); }

    /// <summary>Loads the audio table, makes the source holder and the listener, and marks the manager ready.</summary>
    public void Init()
    {
        var configs = new Dictionary<int, AudioConfig>();
        if (TableReader(SoundTable) is { } bytes)
            foreach (var row in JsonManager.ParseConfigRows(bytes))
            {
                var config = new AudioConfig();
                config.ParseConfig(row);
                configs[row.GetInt("id")] = config;
            }
        else Debug.LogWarning("The audio table " + SoundTable + " is missing: no sound plays by id.");
        _kConfigs = configs;

        if (_kHolder is null || !_kHolder)
        {
            var holder = new GameObject("AudioSource");
            holder.transform.SetParent(transform, false);
            _kHolder = holder.transform;
        }
        if (s_kListener is null || !s_kListener)
        {
            var listener = new GameObject("AudioListener");
            listener.transform.SetParent(transform, false);
            s_kListener = listener.AddComponent<AudioListener>();
        }
        // A soft reset initialises the manager again; one subscription serves every later start.
        if (!_bSubscribed)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            _bSubscribed = true;
        }
        _bReady = true;
    }

    /// <summary>Not ready again: the table is emptied, every reserved source stopped and the effect clip cache emptied.</summary>
    public void Clear()
    {
        _bReady = false;
        _kConfigs = new Dictionary<int, AudioConfig>();
        var reserved = _kActive.Keys.ToList();
        for (int i = reserved.Count - 1; i >= 0; i--) Stop(reserved[i]);
        _kClips.Clear();
    }

    /// <summary>Plays the row <paramref name="id"/> on the channel; the source, or none when nothing plays.</summary>
    public AudioSource? Play(SoundType type, int id)
    {
        if (LookUp(id) is not { } info) return null;
        info.Type = type;
        return Start(info, _kConfigs[id].BgmCtrl) ? info.Source : null;
    }

    /// <summary>As <see cref="Play(SoundType, int)"/>, placed at a world position and heard within <paramref name="maxDistance"/>.</summary>
    public AudioSource? Play(SoundType type, int id, Vector3 position, float maxDistance)
    {
        var source = Play(type, id);
        if (source is null) return null;
        source.transform.position = position;
        Spatial(source, maxDistance);
        return source;
    }

    /// <summary>Plays a caller's clip at a position (skill and voice sounds), ducking the music by <paramref name="ctrl"/>.</summary>
    public AudioSource? Play(SoundType type, AudioClip? clip, Vector3 position, bool loop, AudioConfig.VolumeCtrl? ctrl)
    {
        var info = Reserve();
        info.Type = type;
        info.Id = 0;
        info.Clip = new AudioConfig.ClipUnit { PlayTimes = loop ? 0 : 1, Volume = type == SoundType.Skill ? SkillVolume : 1f };
        info.Source.clip = clip;
        info.Source.transform.position = position;
        return Start(info, ctrl) ? info.Source : null;
    }

    /// <summary>Stops the source and gives it back to the free queue; one that is not reserved is only stopped.</summary>
    public void Stop(AudioSource? source)
    {
        if (source is null || !source) return;
        source.Stop();
        if (!_kActive.Remove(source, out var info)) return;
        info.Timer?.Stop();
        info.Timer = null;
        if (info.Type == SoundType.BGM)
        {
            if (ReferenceEquals(_kBgm, source)) _kBgm = null;
            Clips.ReleaseMusic(info.Clip.ClipPath);
        }
        source.clip = null;
        _kFree.Enqueue(info);
    }

    public void StopBGM() => Stop(_kBgm);

    /// <summary>
    /// Fades the music to <paramref name="volume"/> of its own volume over the music row's fade-in (or fade-out)
    /// time, then runs <paramref name="onFinish"/>; without music it runs at once.
    /// </summary>
    public void FadeBGMTo(float volume, bool fadeIn, Action? onFinish)
    {
        if (_kBgm is null || !_kActive.TryGetValue(_kBgm, out var info) || !_kConfigs.TryGetValue(info.Id, out var config))
        {
            onFinish?.Invoke();
            return;
        }
        float duration = fadeIn ? config.FadeinTime : config.FadeoutTime;
        _kFade?.Kill();
        _kFade = null;
        float target = info.Clip.Volume * volume * BgmVolume;
        if (duration <= 0f)
        {
            _kBgm.volume = target;
            onFinish?.Invoke();
            return;
        }
        var fade = PropertyTween.Float(_kBgm, "volume", target, duration);
        fade.SetEase(Kinetic.Tweening.EaseType.Linear);
        fade.OnComplete(() =>
        {
            if (ReferenceEquals(_kFade, fade)) _kFade = null;
            onFinish?.Invoke();
        });
        _kFade = fade;
    }

    public void SetBgmVolume(float volume)
    {
        BgmVolume = volume;
        if (_kBgm is null) return;
        AudioListener.volume = 1f;
        if (_kActive.TryGetValue(_kBgm, out var info)) _kBgm.volume = info.Clip.Volume * volume;
    }

    public void SetSEVolume(float volume)
    {
        SEVolume = volume;
        foreach (var (source, info) in _kActive)
            if (!ReferenceEquals(source, _kBgm)) source.volume = info.Clip.Volume * volume;
    }

    /// <summary>Moves the listener while the camera module does not own it.</summary>
    public static void SetAudioListenerPos(Vector3 position)
    {
        if (s_kListener is not null && s_kListener && !CameraModuleMode) s_kListener.transform.position = position;
    }

    /// <summary>Moves the listener while the camera module owns it.</summary>
    public static void SetAudioListenerPosCameraModule(Vector3 position)
    {
        if (s_kListener is not null && s_kListener && CameraModuleMode) s_kListener.transform.position = position;
    }

    protected override void Update()
    {
        _kTimerMgr.OnUpdate(Kobalen.Engine.Time.unscaledDeltaTime);
        if (!_bCheckListener || !_kLoadedScene.isLoaded) return;
        _bCheckListener = false;
        foreach (var root in _kLoadedScene.GetRootGameObjects())
            foreach (var listener in root.GetComponentsInChildren<AudioListener>())
                if (listener.enabled && !ReferenceEquals(listener, s_kListener)) listener.enabled = false;
        if (Camera.main is { } camera && camera.GetComponent<AudioListener>() is { } own && !ReferenceEquals(own, s_kListener)) own.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_bSubscribed) SceneManager.sceneLoaded -= OnSceneLoaded;
        _bSubscribed = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _kLoadedScene = scene;
        _bCheckListener = true;
    }

    private SourceInfo? LookUp(int id)
    {
        if (!_bReady) return null;
        if (!_kConfigs.TryGetValue(id, out var config))
        {
            Debug.LogWarning("Can't play audio for id=" + id);
            ScriptStack.LogWarning();
            return null;
        }
        var info = Reserve();
        info.Id = id;
        if (config.GetPlayInfo() is not { } clip)
        {
            Stop(info.Source);
            return null;
        }
        info.Clip = clip;
        return info;
    }

    private SourceInfo Reserve()
    {
        if (!_kFree.TryDequeue(out var info))
        {
            var go = new GameObject(string.Empty);
            go.transform.SetParent(_kHolder ?? transform, false);
            info = new SourceInfo { Source = go.AddComponent<AudioSource>() };
        }
        var source = info.Source;
        source.pitch = 1f;
        source.transform.localPosition = Vector3.Zero;
        Spatial(source, 0f);
        source.loop = false;
        info.Timer = null;
        _kActive[source] = info;
        return info;
    }

    private static void Spatial(AudioSource source, float maxDistance)
    {
        bool positional = maxDistance > 0f;
        source.minDistance = positional ? 0f : 1f;
        source.maxDistance = positional ? maxDistance : 500f;
        source.spatialBlend = positional ? 1f : 0f;
        source.rolloffMode = positional ? AudioRolloffMode.Linear : AudioRolloffMode.Logarithmic;
    }

    /// <summary>Starts a reserved sound; false when it plays nothing and its source went back to the queue.</summary>
    private bool Start(SourceInfo info, AudioConfig.VolumeCtrl? ctrl)
    {
        if (info.Clip.PlayTimes < 1) info.Source.loop = true;
        switch (info.Type)
        {
            case SoundType.BGM:
                StartMusic(info);
                return _kActive.ContainsKey(info.Source);
            case SoundType.SE:
                info.Source.clip = EffectClip(info.Clip.ClipPath);
                break;
        }
        info.Source.volume = SEVolume * info.Clip.Volume;
        Duck(ctrl);
        return PlayRepeat(info, info.Clip.PlayTimes);
    }

    private AudioClip? EffectClip(string path)
    {
        if (_kClips.TryGetValue(path, out var cached) && cached) return cached;
        var clip = Clips.LoadEffect(path);
        if (clip is not null) _kClips[path] = clip;
        return clip;
    }

    /// <summary>Plays the clip <paramref name="times"/> times with a short gap between plays (0 or less: it loops).</summary>
    private bool PlayRepeat(SourceInfo info, int times)
    {
        var source = info.Source;
        if (source.isPlaying) return true;
        if (source.clip is null)
        {
            Stop(source);
            return false;
        }
        source.Play();
        info.Timer?.Stop();
        info.Timer = _kTimerMgr.Wait(source.clip.length + RepeatGap, () =>
        {
            if (times == 1) Stop(source);
            if (times - 1 > 0) PlayRepeat(info, times - 1);
        });
        return true;
    }

    private void StartMusic(SourceInfo info)
    {
        if (_kBgm is not null && _kActive.TryGetValue(_kBgm, out var playing) && playing.Id == info.Id)
        {
            // The music asked for plays already: it goes on, and the new reservation is given back.
            info.Type = SoundType.SE;
            Stop(info.Source);
            return;
        }
        StopBGM();
        var source = info.Source;
        var loading = Clips.LoadMusic(info.Clip.ClipPath, clip =>
        {
            // The reservation may have been given up meanwhile (a stop, a clear).
            if (!_kActive.TryGetValue(source, out var current) || !ReferenceEquals(current, info)) return;
            if (clip is null)
            {
                Debug.LogWarning("Music clip not found: " + info.Clip.ClipPath);
                Stop(source);
                return;
            }
            StopBGM();
            _kBgm = source;
            source.clip = clip;
            source.volume = 0f;
            PlayRepeat(info, info.Clip.PlayTimes);
            PropertyTween.Float(source, "volume", info.Clip.Volume * BgmVolume, 1f).SetEase(Kinetic.Tweening.EaseType.Linear);
        });
        // No bundles are open: the reservation is given back.
        if (!loading) Stop(source);
    }

    private void Duck(AudioConfig.VolumeCtrl? ctrl)
    {
        if (ctrl is null || ctrl.VolumeRate >= 1f) return;
        _kRestore?.Stop();
        FadeBGMTo(ctrl.VolumeRate, false, null);
        _kRestore = _kTimerMgr.Wait(ctrl.CtrlTime, () =>
        {
            _kRestore = null;
            FadeBGMTo(1f, true, null);
        });
    }
}
