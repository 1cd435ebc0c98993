using Kobalen.Client.App;

namespace Kobalen.Client.Common;

/// <summary>
/// A script timer module: its logic frame advances by one every <see cref="StepsPerLogicFrame"/> steps of its
/// clock; a registered target frame, once reached or passed, is reported to the one callback and removed.
/// </summary>
public abstract class ScriptTimer : GameModule
{
    public const int StepsPerLogicFrame = 3;

    private static Action<double, bool>? s_OnTime;

    private readonly SortedSet<ulong> _targets = new();
    private readonly bool _scalable;
    private int _steps;
    private int _logicFrame;

    protected ScriptTimer(bool scalable) => _scalable = scalable;

    /// <summary>Sets the callback every script timer reports its reached targets to: (target frame, scalable).</summary>
    public static void RegisterOnTimeCallback(Action<double, bool>? callback) => s_OnTime = callback;

    public ulong Register(ulong frame)
    {
        _targets.Add(frame);
        return frame;
    }

    public void Reset() => _targets.Clear();

    public int GetLogicFrame() => _logicFrame;

    public int GetBattleLogicFrame() => _logicFrame;

    protected void Step()
    {
        if (++_steps < StepsPerLogicFrame) return;
        _steps = 0;
        _logicFrame++;
        while (_targets.Count > 0 && _targets.Min <= (ulong)_logicFrame)
        {
            var target = _targets.Min;
            _targets.Remove(target);
            s_OnTime?.Invoke(target, _scalable);
        }
    }
}

/// <summary>The script timer on the unscaled fixed-step clock ("NormalScriptTimer").</summary>
public sealed class NormalScriptTimer() : ScriptTimer(scalable: false)
{
    public override void OnUnscaledFixedUpdate(ulong frame) => Step();
}

/// <summary>The script timer on the scaled fixed-step clock ("ScalableScriptTimer").</summary>
public sealed class ScalableScriptTimer() : ScriptTimer(scalable: true)
{
    public override void OnScaledFixedUpdate(ulong frame) => Step();
}
