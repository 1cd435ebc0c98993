using System.Numerics;

namespace Kobalen.Engine;

/// <summary>How a positional sound fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance, held at its level beyond maxDistance.</summary>
    Logarithmic = 0,

    /// <summary>Gain falls in a straight line from 1 at minDistance to 0 at maxDistance.</summary>
    Linear = 1,
}

/// <summary>The base of the engine's sound components.</summary>
public abstract class AudioBehaviour : Behaviour
{
}

/// <summary>
/// A sound that plays a clip at its object's position. The engine keeps its play position itself (real time,
/// times the pitch), so <see cref="isPlaying"/> and <see cref="time"/> are the same with or without a sound device;
/// each frame it works out the audible volume and pan from the listener (<see cref="audibleVolume"/>,
/// <see cref="pan"/>) and hands them to the device. A source stops when it is disabled.
/// </summary>
public sealed class AudioSource : AudioBehaviour
{
    private AudioClip? _clip;
    private int _voice;
    private bool _paused;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume of the source, 0 to 1.</summary>
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    private float _volume = 1f;

    /// <summary>Playback speed; 1 is the clip's own.</summary>
    public float pitch { get; set; } = 1f;

    public bool loop { get; set; }

    public bool mute { get; set; }

    /// <summary>Starts the clip when the component is first enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>0: not positional (heard the same everywhere); 1: fully positional.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    private float _spatialBlend;

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 500f;

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Whether the clip is playing (not paused, not at its end).</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>The volume heard at the listener as last worked out: volume, distance roll-off and mute.</summary>
    public float audibleVolume { get; private set; }

    /// <summary>Left (-1) to right (1) as last worked out from the listener.</summary>
    public float pan { get; private set; }

    /// <summary>Plays the clip from its start (restarting it when it plays already).</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || !EngineObject.IsAlive(_clip) || !isActiveAndEnabled) return;
        isPlaying = true;
        time = 0f;
        AudioSystem.Mix(this);
        _voice = AudioSystem.Device?.Play(_clip, audibleVolume, loop) ?? 0;
        AudioSystem.Track(this);
    }

    public void Stop()
    {
        if (_voice != 0) AudioSystem.Device?.Stop(_voice);
        _voice = 0;
        isPlaying = false;
        _paused = false;
        time = 0f;
        AudioSystem.Untrack(this);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        _paused = true;
        if (_voice != 0) AudioSystem.Device?.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        isPlaying = true;
        if (_voice != 0) AudioSystem.Device?.Resume(_voice);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>One frame of playback: the position moves on, the end is reached, the voice follows the mix.</summary>
    internal void Advance(float dt, AudioListener? listener)
    {
        if (!isPlaying || _clip is null) return;
        float length = _clip.length;
        time += dt * pitch;
        if (length > 0f && time >= length)
        {
            if (!loop)
            {
                Stop();
                return;
            }
            time %= length;
        }
        Mix(listener);
        if (_voice != 0) AudioSystem.Device?.SetVoice(_voice, audibleVolume, pan, pitch);
    }

    internal void Mix(AudioListener? listener)
    {
        float gain = 1f, side = 0f;
        if (listener is not null && _spatialBlend > 0f)
        {
            var offset = listener.transform.InverseTransformPoint(transform.position);
            float distance = Vector3.Distance(listener.transform.position, transform.position);
            gain = Rolloff(distance);
            float length = offset.Length();
            if (length > 1e-5f) side = offset.X / length;
        }
        audibleVolume = mute ? 0f : _volume * (1f + (gain - 1f) * _spatialBlend);
        pan = side * _spatialBlend;
    }

    private float Rolloff(float distance)
    {
        float min = MathF.Max(0f, minDistance), max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear)
            return max > min ? Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f) : 0f;
        return min > 0f ? min / MathF.Min(distance, max) : 0f;
    }
}
