using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// A plain list of timers that its owner advances once per frame with a frame time of its own choosing. Stopped
/// timers leave the list on the next pass that finds them stopped. There is no global timer service: every
/// component that needs delays owns its managers.
/// </summary>
public sealed class TimerMgr
{
    public delegate void ForeachFunc(Timer timer);

    private readonly List<Timer> _kTimers = new();

    /// <summary>Number of timers in the list, stopped ones included until the next pass removes them.</summary>
    public int Count => _kTimers.Count;

    public void AddTimer(Timer? timer)
    {
        if (timer is not null) _kTimers.Add(timer);
    }

    public Timer Wait(float trigger, Timer.EventHandler callback) => Wait(trigger, 0f, -1f, callback);

    public Timer Wait(float trigger, float hold, Timer.EventHandler callback) => Wait(trigger, hold, -1f, callback);

    public Timer Wait(float trigger, float hold, float interval, Timer.EventHandler callback)
    {
        var timer = new Timer(trigger, hold, interval);
        timer.EventUpdate += callback;
        _kTimers.Add(timer);
        return timer;
    }

    public Timer Wait(float trigger, GameObject? para, Timer.EventHandlerPara callback) => Wait(trigger, 0f, -1f, para, callback);

    public Timer Wait(float trigger, float hold, GameObject? para, Timer.EventHandlerPara callback) =>
        Wait(trigger, hold, -1f, para, callback);

    public Timer Wait(float trigger, float hold, float interval, GameObject? para, Timer.EventHandlerPara callback)
    {
        var timer = new Timer(trigger, hold, interval) { ParaObject = para };
        timer.EventUpdatePara += callback;
        _kTimers.Add(timer);
        return timer;
    }

    /// <summary>Takes the timer out of the list without stopping it.</summary>
    public void Clear(Timer? timer)
    {
        if (timer is not null) _kTimers.Remove(timer);
    }

    /// <summary>Stops and removes every timer that still has at least <paramref name="limit"/> seconds before its trigger.</summary>
    public void Clear(float limit)
    {
        for (int i = _kTimers.Count - 1; i >= 0; i--)
        {
            var timer = _kTimers[i];
            if (timer.GetTriggerReleaseTime() < limit) continue;
            timer.Stop();
            _kTimers.RemoveAt(i);
        }
    }

    /// <summary>Empties the list; nothing is stopped or notified.</summary>
    public void Clear() => _kTimers.Clear();

    /// <summary>
    /// One pass: running timers advance by <paramref name="dt"/>, stopped ones are removed. Timers added by a callback
    /// during the pass are advanced in the same pass.
    /// </summary>
    public void OnUpdate(float dt)
    {
        for (int i = 0; i < _kTimers.Count;)
        {
            var timer = _kTimers[i];
            if (timer.IsFinish())
            {
                _kTimers.RemoveAt(i);
            }
            else
            {
                timer.Update(dt);
                // A callback may have cleared the list or removed timers before this one.
                if (i < _kTimers.Count && ReferenceEquals(_kTimers[i], timer)) i++;
                else i = Math.Min(i, _kTimers.Count);
            }
        }
    }

    public void Foreach(ForeachFunc? func)
    {
        if (func is null) return;
        for (int i = 0; i < _kTimers.Count; i++)
            func(_kTimers[i]);
    }

    /// <summary>One step of 9999 s on every timer now, whether or not its trigger time has come; stops nothing.</summary>
    public void ForceExecuteNow()
    {
        for (int i = 0; i < _kTimers.Count; i++) _kTimers[i].Do(9999f);
    }
}
