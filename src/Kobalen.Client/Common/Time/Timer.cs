using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// A time-driven record: it waits <c>triggerTime</c> seconds, then fires for <c>holdTime</c> seconds (without end
/// when negative), once per advance or once per whole <c>interval</c>, announcing its first step and its end.
/// Its owner advances it by hand, usually through a <see cref="TimerMgr"/>. Derived timers put their behaviour into
/// the three hooks.
/// </summary>
public class Timer
{
    public delegate void EventHandler();

    public delegate void EventHandlerPara(GameObject? para);

    private bool _bRunning;
    private float _fTriggerElapsed;
    private float _fTriggerTime;
    private float _fHoldTime;
    private float _fHoldElapsed;
    private float _fInterval;
    private float _fIntervalAccum;
    private bool _bInitialized;
    private bool _bEnded;

    /// <summary>Called once, at the first step.</summary>
    public EventHandler? EventInit;

    /// <summary>Called once, at the step in which the timer is found stopped.</summary>
    public EventHandler? EventEnd;

    /// <summary>Called at every step.</summary>
    public EventHandler? EventUpdate;

    /// <summary>Called at every step with <see cref="ParaObject"/>.</summary>
    public EventHandlerPara? EventUpdatePara;

    public GameObject? ParaObject;

    public Timer(float triggerTime, float holdTime) : this(triggerTime, holdTime, -1f) { }

    public Timer(float triggerTime, float holdTime, float interval) => Restart(triggerTime, holdTime, interval);

    /// <summary>Brings the timer back to its start with new times, running again.</summary>
    public void Restart(float triggerTime, float holdTime, float interval)
    {
        _fTriggerTime = triggerTime;
        _fHoldTime = holdTime;
        _fInterval = interval;
        _fTriggerElapsed = 0f;
        _fHoldElapsed = 0f;
        _fIntervalAccum = interval;
        _bRunning = true;
        _bInitialized = false;
        _bEnded = false;
    }

    /// <summary>Advances the timer by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (!_bRunning) return;
        if ((double)_fTriggerElapsed + 0.00001d >= _fTriggerTime)
        {
            bool bounded = _fHoldTime + 0.0001f >= 0f;
            if (bounded && _fHoldElapsed + 0.0001f >= _fHoldTime)
            {
                _bRunning = false;
                _fIntervalAccum -= _fHoldElapsed - _fHoldTime;
            }
            if (bounded) _fHoldElapsed += dt;

            if (_fInterval > 0.0001f)
            {
                while (_fInterval <= _fIntervalAccum + 0.0001f)
                {
                    _fIntervalAccum -= _fInterval;
                    Do(_fInterval);
                }
                _fIntervalAccum += dt;
            }
            else
            {
                Do(dt);
            }
        }
        // Counted after the test, so the first firing comes on the first advance that begins at the trigger time.
        _fTriggerElapsed += dt;
    }

    /// <summary>One step: the start notification once, the update hooks, then the end notification once stopped.</summary>
    public void Do(float step)
    {
        if (!_bInitialized)
        {
            _bInitialized = true;
            OnTimerInit();
            EventInit?.Invoke();
        }
        OnTimerUpdate(step);
        EventUpdate?.Invoke();
        EventUpdatePara?.Invoke(ParaObject);
        if (!_bEnded && !_bRunning)
        {
            _bEnded = true;
            OnTimerEnd();
            EventEnd?.Invoke();
        }
    }

    public virtual void Stop() => _bRunning = false;

    public bool IsFinish() => !_bRunning;

    public void ResetTriggerTime(float t)
    {
        _fTriggerTime = t;
        _fTriggerElapsed = 0f;
    }

    public void ResetHoldTime(float t)
    {
        _fHoldTime = t;
        _fHoldElapsed = 0f;
    }

    public float GetTriggerTime() => _fTriggerTime;

    public float GetTriggerReleaseTime() => _fTriggerTime - _fTriggerElapsed;

    public float GetHoldReleaseTime() => _fHoldTime - _fHoldElapsed;

    protected virtual void OnTimerUpdate(float step) { }

    protected virtual void OnTimerEnd() { }

    protected virtual void OnTimerInit() { }
}
