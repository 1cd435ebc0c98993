using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Slows down or speeds up the whole game: the engine's time scale ramps from the game's base scale to the base
/// times <see cref="TimeScaleRate"/> and back, and the stop gives the base scale back. A pause runs at scale 1.
/// </summary>
public class StageCmdTimeScale : StageCmdBase
{
    public float TimeScaleRate = 1f;
    public float FirstTime;
    public float ThirdTime;

    private float _fElapsed;
    private float _fSavedScale = 1f;

    private static float BaseScale => LuaHelper.GetGameManager()?.GetTimeScale() ?? 1f;

    public override void Play()
    {
        base.Play();
        _fElapsed = 0f;
    }

    protected override void Update()
    {
        if (!m_bPlaying || m_bPause) return;
        float rest = BaseScale, held = rest * TimeScaleRate;
        if (Envelope(_fElapsed, Duration, FirstTime, ThirdTime, out var share)) Time.timeScale = rest + (held - rest) * share;
        _fElapsed += FrameTime;
    }

    public override void Stop(bool immediate)
    {
        base.Stop(immediate);
        Time.timeScale = BaseScale;
    }

    public override void OnPause(bool pause)
    {
        if (IsPause() == pause) return;
        base.OnPause(pause);
        if (pause)
        {
            _fSavedScale = Time.timeScale;
            Time.timeScale = 1f;
        }
        else
        {
            Time.timeScale = _fSavedScale;
        }
    }
}
