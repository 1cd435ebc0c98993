using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// Sound through the window library's audio device. Without a device every call is a silent no-op. Clips are
/// decoded once and kept; a handle names one playing sound. Main thread only.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _playing = new();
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
        // One decoded sound plays once at a time: a clip started again restarts.
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        int handle = _nextHandle++;
        _playing[handle] = (sound, loop);
        return handle;
    }

    public void Stop(int handle)
    {
        if (_playing.Remove(handle, out var entry)) Raylib.StopSound(entry.Sound);
    }

    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);

    /// <summary>Once a frame: restarts looping sounds that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        foreach (var (handle, entry) in _playing)
        {
            if (Raylib.IsSoundPlaying(entry.Sound)) continue;
            if (entry.Loop) Raylib.PlaySound(entry.Sound);
            else _finished.Add(handle);
        }
        foreach (var handle in _finished) _playing.Remove(handle);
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
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
    }
}
