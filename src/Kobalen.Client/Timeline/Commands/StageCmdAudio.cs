using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Plays a skill sound at the owner or the target, or one of the owner's voices there. A looping sound stops with
/// the command; a one-shot one plays to its end unless the stop is immediate.
/// </summary>
public class StageCmdAudio : StageCmdBase
{
    public enum AudioPosType
    {
        SELF = 0,
        TARGET = 1,
    }

    public enum AudioTimeScaleState
    {
        TRUE = 0,
        FALSE = 1,
    }

    public AudioPosType PosType = AudioPosType.SELF;
    public AudioClip? Audio;
    public VoiceType Voice = VoiceType.None;
    public VoiceType RandomVoice = VoiceType.None;
    public bool IsLoop;
    public AudioTimeScaleState TimeScaleState = AudioTimeScaleState.FALSE;

    private AudioSource? _kSource;
    private AudioManager? _kAudioMgr;

    public override void Init(StageCmdTimeLineCtrl timeline)
    {
        base.Init(timeline);
        _kAudioMgr = LuaHelper.GetAudioManager();
    }

    /// <summary>Without a clip nothing plays and the command does not count as playing.</summary>
    public override void Play()
    {
        if (Audio == null) return;
        m_bPlaying = true;
        var position = PosType switch
        {
            AudioPosType.TARGET when m_kTargetCtrl != null => m_kTargetCtrl.transform.position,
            AudioPosType.SELF when m_kOwnerCtrl != null => m_kOwnerCtrl.transform.position,
            _ => Vector3.Zero,
        };
        if (Voice != VoiceType.None)
        {
            if (m_kOwnerCtrl != null)
                _kSource = RandomVoice != VoiceType.None
                    ? m_kOwnerCtrl.RandomPlayVoice(Voice, RandomVoice, position, IsLoop, null)
                    : m_kOwnerCtrl.PlayVoice(Voice, position, IsLoop, null);
        }
        else if (_kAudioMgr != null)
        {
            _kSource = _kAudioMgr.Play(SoundType.Skill, Audio, position, IsLoop, null);
        }
        if (TimeScaleState == AudioTimeScaleState.TRUE && _kSource != null) _kSource.pitch = Time.timeScale;
    }

    public override void Stop(bool immediate)
    {
        m_bPlaying = false;
        if (_kSource != null && (IsLoop || immediate))
        {
            if (_kAudioMgr != null) _kAudioMgr.Stop(_kSource);
            else _kSource.Stop();
        }
        _kSource = null;
    }

    public override void OnPause(bool pause)
    {
        if (m_bPause == pause) return;
        m_bPause = pause;
        if (_kSource == null) return;
        if (pause) _kSource.Pause();
        else _kSource.UnPause();
    }
}
