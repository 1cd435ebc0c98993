using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The timeline player on the root of a timeline template. It counts frames at 30 a second of scaled game time
/// (ticked by <see cref="TimelineModule"/> while its object is active): each tick stops the commands whose end
/// frame has come and plays those whose range holds the frame, then moves on, looping over its loop range while
/// looping is allowed, and stops itself at <see cref="Length"/>. Stopping stops the commands still playing, hands the
/// object back through its release function and calls <see cref="CompleteCallFunc"/>.
/// </summary>
/// <remarks>
/// A command that throws is logged once (three lines) and left out of the rest of the play: the tick goes on with
/// the other commands and the frame moves on, so one broken command neither repeats a frame for ever nor keeps the
/// player from stopping, releasing and calling back.
/// </remarks>
public class StageCmdTimeLineCtrl : PoolCtrl
{
    public static float FRAME_RATE = 30f;

    public int Length = 30;
    public bool IsCanPause = true;
    public bool IsLoop;
    private bool _bLoopEnabled = true;
    public int LoopStart;
    public int LoopEnd;
    private int _nCurFrame;
    public bool CtrlBgmVolume;
    public GameObject? OwnerActor;
    public GameObject? TargetActor;

    /// <summary>The template's commands, in authored order; empty entries (a command this client cannot build) are skipped.</summary>
    public List<StageCmdBase?> TimeLines = new();

    public double TimeStartedPlaying;
    private bool _bPlaying;
    private bool _bPause;

    /// <summary>Called once after the stop that ends a play; cleared before it is called, so a reused player never calls an earlier user's.</summary>
    public Action? CompleteCallFunc;

    private Action? _kUpdateFunc;
    private BattleStageEngine.PauseEvent? _kPauseFunc;
    private BattleStageEngine.StopEvent? _kStopFunc;
    private readonly HashSet<StageCmdBase> _kFailed = new();

    public CameraAnimMode CameraMode { get; private set; }

    public PlayTimeLineMode PlayMode { get; private set; }

    /// <summary>The length in seconds.</summary>
    public float PersistTime => Length / FRAME_RATE;

    /// <summary>The frame of a time in seconds, halves to the even neighbour.</summary>
    public static int FrameOf(float seconds) => (int)MathF.Round(seconds * FRAME_RATE, MidpointRounding.ToEven);

    /// <summary>Starts a play: binds the actors, initialises the commands and, in <see cref="PlayTimeLineMode.DEFAULT_MODE"/>, plays frame 0 at once.</summary>
    public void Initialize(GameObject? owner, GameObject? target, PlayTimeLineMode mode, bool fromLoop, CameraAnimMode cameraMode)
    {
        Initialize(false);
        OwnerActor = owner;
        TargetActor = target;
        _nCurFrame = 0;
        _kFailed.Clear();
        foreach (var command in TimeLines)
        {
            if (command == null) continue;
            try
            {
                command.Init(this);
            }
            catch (Exception e)
            {
                LogFailure("[StageCmdTimeLineCtrl.Initialize]", e);
                break;
            }
        }
        _bPlaying = true;
        _bPause = false;
        PlayMode = mode;
        _bLoopEnabled = true;
        if (IsCanPause) BattleStageEngine.OnPause += _kPauseFunc ??= OnBattlePause;
        BattleStageEngine.OnStop += _kStopFunc ??= Stop;
        if (fromLoop && IsLoop) _nCurFrame = LoopStart;
        CameraMode = cameraMode;
        if (cameraMode == CameraAnimMode.RANDOM && Kobalen.Engine.Random.Range(1, 100) >= 21) CameraMode = CameraAnimMode.SKIP;
        if (mode != PlayTimeLineMode.DUNGEON_MODE) UpdateFrame();
        if (fromLoop) Show(false);
        if (CtrlBgmVolume) LuaHelper.GetAudioManager()?.FadeBGMTo(0.5f, true, null);
    }

    /// <summary>One tick: the stop pass, the start pass, the stop at <see cref="Length"/>, then the next frame.</summary>
    public void UpdateFrame()
    {
        if (!IsInitialized() || _bPause || !_bPlaying) return;
        int frame = _nCurFrame;
        var commands = TimeLines;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command == null || _kFailed.Contains(command)) continue;
            if (FrameOf(command.End) != frame) continue;
            try
            {
                command.Stop(false);
            }
            catch (Exception e)
            {
                Fail(command, e);
            }
        }
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command == null || _kFailed.Contains(command)) continue;
            if (FrameOf(command.Start) > frame || frame >= FrameOf(command.End) || command.IsPlaying()) continue;
            try
            {
                command.Play();
            }
            catch (Exception e)
            {
                Fail(command, e);
            }
        }
        if (frame >= Length) Stop(false);
        int next = IsLoop && _bLoopEnabled && frame >= LoopEnd ? LoopStart : frame + 1;
        _nCurFrame = Math.Min(next, Length);
    }

    public void Stop() => Stop(false);

    /// <summary>Stops the play: the playing commands stop, the object goes back and the completion callback runs.</summary>
    public void Stop(bool immediate)
    {
        if (IsInitialized())
        {
            if (_kPauseFunc is not null) BattleStageEngine.OnPause -= _kPauseFunc;
            if (_kStopFunc is not null) BattleStageEngine.OnStop -= _kStopFunc;
        }
        if (!_bPlaying) return;
        foreach (var command in TimeLines)
        {
            if (command == null || _kFailed.Contains(command) || !command.IsPlaying()) continue;
            try
            {
                command.Stop(immediate);
            }
            catch (Exception e)
            {
                Fail(command, e);
            }
        }
        _bPlaying = false;
        Release();
        var complete = CompleteCallFunc;
        CompleteCallFunc = null;
        if (complete is not null)
        {
            try
            {
                complete();
            }
            catch (Exception e)
            {
                LogFailure("[StageCmdTimeLineCtrl.CompleteCallFunc]", e);
            }
        }
        if (CtrlBgmVolume) LuaHelper.GetAudioManager()?.FadeBGMTo(1f, true, null);
    }

    /// <summary>Passes the flag to the playing commands.</summary>
    public void Show(bool show)
    {
        foreach (var command in TimeLines)
            if (command != null && !_kFailed.Contains(command) && command.IsPlaying()) command.Show(show);
    }

    /// <summary>The play leaves its loop range at its next pass over <see cref="LoopEnd"/>.</summary>
    public void StopLoop() => _bLoopEnabled = false;

    public bool IsStopLoop() => !_bLoopEnabled;

    public bool IsPlaying() => _bPlaying;

    public int GetCurrentFrame() => _nCurFrame;

    public void PreloadSync()
    {
        foreach (var command in TimeLines) command?.PreloadSync();
    }

    /// <summary>The templates the commands spawn, in list order.</summary>
    public List<string?> GetTimelineSubPrefabList()
    {
        var names = new List<string?>();
        foreach (var command in TimeLines)
            if (command != null) names.Add(command.GetPrefabName());
        return names;
    }

    private void OnBattlePause(bool pause)
    {
        foreach (var command in TimeLines)
        {
            if (command == null || _kFailed.Contains(command) || !command.IsPlaying()) continue;
            try
            {
                command.OnPause(pause);
            }
            catch (Exception e)
            {
                Fail(command, e);
            }
        }
        _bPause = pause;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Module()?.RegisterUpdate(_kUpdateFunc ??= UpdateFrame);
    }

    protected override void OnDisable()
    {
        Module()?.UnRegisterUpdate(_kUpdateFunc);
        base.OnDisable();
    }

    private static TimelineModule? Module() => LuaHelper.GetGameManager()?.GetGameModule("TimelineModule") as TimelineModule;

    private void Fail(StageCmdBase command, Exception e)
    {
        _kFailed.Add(command);
        LogFailure("[StageCmdTimeLineCtrl]", e);
    }

    private void LogFailure(string context, Exception e)
    {
        Debug.LogError(context + name + " error");
        Debug.LogError(e.Message);
        Debug.LogError(e.StackTrace ?? string.Empty);
    }
}
