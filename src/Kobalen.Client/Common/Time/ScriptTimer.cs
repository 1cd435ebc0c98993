using Kobalen.Client.App;

namespace Kobalen.Client.Common;

/// <summary>
/// A logic-frame clock of the scripts, a game module: one logic frame begins every <c>INTERVAL</c> fixed steps of
/// its clock (20 per second at the game manager's 1/60 s step). Scripts register frame numbers; each one is handed
/// once to the shared callback when its frame has been reached.
/// </summary>
public abstract class ScriptTimer : GameModule
{
    /// <summary>Fixed steps per logic frame.</summary>
    public const ulong INTERVAL = 3;

    private static Action<double, bool>? s_kOnTimeCallback;

    private readonly HashSet<ulong> _kTimePoints = new();
    private readonly bool _bScalable;
    private ulong _uLastFixedFrame;
    private int _nLogicFrame;

    protected ScriptTimer(bool scalable) => _bScalable = scalable;

    /// <summary>Replaces the callback every script timer hands its due points to: (frame, scalable).</summary>
    public static void RegisterOnTimeCallback(Action<double, bool>? callback) => s_kOnTimeCallback = callback;

    /// <summary>Adds a logic frame to wait for (once: a frame already waiting is not added again); returns it.</summary>
    public ulong Register(ulong frame)
    {
        _kTimePoints.Add(frame);
        return frame;
    }

    /// <summary>Whether a registered frame is still waiting for its call.</summary>
    public bool IsWaiting => _kTimePoints.Count > 0;

    /// <summary>Drops every waiting point; the frame counters go on.</summary>
    public void Reset() => _kTimePoints.Clear();

    /// <summary>
    /// Delivers every point at or before logic frame <paramref name="frame"/>, each once, removing it after its call;
    /// points the callback registers that are already due are delivered in the same call.
    /// </summary>
    public void OnUpdate(ulong frame)
    {
        while (FindDue(frame) is { } point)
        {
            s_kOnTimeCallback?.Invoke(point, _bScalable);
            _kTimePoints.Remove(point);
        }
    }

    protected int LogicFrame => _nLogicFrame;

    /// <summary>The fixed-step hook of the clock: at most one logic frame begins per step.</summary>
    protected void OnFixedStep(ulong step)
    {
        if (step - _uLastFixedFrame < INTERVAL) return;
        _uLastFixedFrame += INTERVAL;
        _nLogicFrame++;
        OnUpdate((ulong)_nLogicFrame);
    }

    private ulong? FindDue(ulong frame)
    {
        foreach (var point in _kTimePoints)
            if (point <= frame) return point;
        return null;
    }
}

/// <summary>The script timer on the unscaled fixed steps (real time), registered as "NormalScriptTimer".</summary>
public sealed class NormalScriptTimer() : ScriptTimer(scalable: false)
{
    public override void OnUnscaledFixedUpdate(ulong frame) => OnFixedStep(frame);

    public int GetLogicFrame() => LogicFrame;
}

/// <summary>The script timer on the scaled fixed steps (the battle clock), registered as "ScalableScriptTimer".</summary>
public sealed class ScalableScriptTimer() : ScriptTimer(scalable: true)
{
    public override void OnScaledFixedUpdate(ulong frame) => OnFixedStep(frame);

    public int GetBattleLogicFrame() => LogicFrame;
}
