using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The voice lines of a character model: its clips sorted by voice type through their names
/// ("vo_" + base name + suffix) and played through the audio manager as skill sounds.
/// </summary>
public sealed class AudioCtrl : Behaviour
{
    public static readonly string[] VoiceSubfix =
    [
        string.Empty, "_idle_01", "_idle_02", "_die", "_evo_front", "_evo_after", "_skill_01", "_skill_02", "_skill_03",
        "_skill_04", "_skill_05", "_skill_06", "_skill_07", "_skill_08", "_skill_09", "_skill_10",
    ];

    public AudioClip?[] Clips = [];
    private readonly Dictionary<int, AudioClip> _kVoices = new();
    private AudioManager? _kAudio;

    /// <summary>Finds the audio manager and maps the clips to their voice types (the first clip of a type wins).</summary>
    public void InitAudio()
    {
        _kAudio = AudioManager.Registered();
        _kVoices.Clear();
        string? baseName = null;
        foreach (var clip in Clips)
        {
            if (clip is null || !clip) continue;
            var reduced = Reduce(clip.name.ToLowerInvariant());
            if (reduced.Length == 0) continue;
            baseName = reduced;
            break;
        }
        if (baseName is null) return;
        foreach (var clip in Clips)
        {
            if (clip is null || !clip) continue;
            var name = clip.name.ToLowerInvariant();
            for (int i = 1; i < VoiceSubfix.Length; i++)
            {
                if (name != "vo_" + baseName + VoiceSubfix[i]) continue;
                _kVoices.TryAdd(i, clip);
                break;
            }
        }
    }

    /// <summary>The clip of a voice type; none for <see cref="VoiceType.None"/>, and a warning for a missing one unless quiet.</summary>
    public AudioClip? GetClip(VoiceType type, bool quiet)
    {
        if (type == VoiceType.None) return null;
        if (_kVoices.TryGetValue((int)type, out var clip)) return clip;
        if (!quiet) Debug.LogWarning("找不到声音内容：" + type);
        return null;
    }

    public AudioSource? Play(VoiceType type, Vector3 position, bool loop, AudioConfig.VolumeCtrl? ctrl, bool quiet)
    {
        var clip = GetClip(type, quiet);
        return clip is null ? null : _kAudio?.Play(SoundType.Skill, clip, position, loop, ctrl);
    }

    public AudioSource? Play(VoiceType type) => Play(type, Vector3.Zero, false, null, false);

    private static string Reduce(string name)
    {
        if (name.StartsWith("vo_", StringComparison.Ordinal)) name = name[3..];
        for (int i = 1; i < VoiceSubfix.Length; i++) name = name.Replace(VoiceSubfix[i], string.Empty, StringComparison.Ordinal);
        return name;
    }
}
