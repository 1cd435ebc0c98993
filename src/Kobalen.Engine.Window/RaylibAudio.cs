using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Sound through the window library's audio device. Without a device every call is a silent no-op. Clips are
/// decoded once and kept; each handle is a voice of its own (an alias sharing the clip's samples), so one clip can
/// play on several sources with their own volume, pan and pitch. Main thread only.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _playing = new();
    private readonly List<int> _finished = new();
    private float _volume = 1f;
    private int _nextHandle = 1;

    public RaylibAudio(bool open)
    {
        if (!open) return;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) Debug.LogWarning("No sound device: the client runs without sound.");
    }

    public bool IsAvailable { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) Raylib.SetMasterVolume(_volume);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip is null || clip.isDestroyed || !TryGetSound(clip, out var sound)) return 0;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        int handle = _nextHandle++;
        _playing[handle] = new Voice(alias, loop);
        return handle;
    }

    public void Stop(int handle)
    {
        if (!_playing.Remove(handle, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);

    public void SetVoice(int handle, float volume, float pan, float pitch)
    {
        if (!_playing.TryGetValue(handle, out var voice)) return;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(voice.Sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.SetSoundPitch(voice.Sound, MathF.Max(0.01f, pitch));
    }

    public void Pause(int handle)
    {
        if (_playing.TryGetValue(handle, out var voice) && !voice.Paused)
        {
            Raylib.PauseSound(voice.Sound);
            _playing[handle] = voice with { Paused = true };
        }
    }

    public void Resume(int handle)
    {
        if (_playing.TryGetValue(handle, out var voice) && voice.Paused)
        {
            Raylib.ResumeSound(voice.Sound);
            _playing[handle] = voice with { Paused = false };
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var (handle, voice) in _playing)
        {
            if (voice.Paused || Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Sound);
            else _finished.Add(handle);
        }
        foreach (var handle in _finished) Stop(handle);
        _finished.Clear();
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        string? type = clip.format switch { AudioFormat.Wav => ".wav", AudioFormat.Ogg => ".ogg", _ => null };
        if (type is null) return false;
        var wave = Raylib.LoadWaveFromMemory(type, clip.data);
        if (wave.SampleCount == 0)
        {
            Debug.LogWarning($"Audio clip {clip.name} could not be decoded.");
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return true;
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var voice in _playing.Values) Raylib.UnloadSoundAlias(voice.Sound);
        _playing.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private readonly record struct Voice(Sound Sound, bool Loop, bool Paused = false);
}
