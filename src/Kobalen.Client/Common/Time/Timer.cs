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

    private bool m_bRunning;
    private float m_fTriggerElapsed;
    private float m_fTriggerTime;
    private float m_fHoldTime;
    private float m_fHoldElapsed;
    private float m_fInterval;
    private float m_fIntervalAccum;
    private bool m_bInitialized;
    private bool m_bEnded;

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
        m_fTriggerTime = triggerTime;
        m_fHoldTime = holdTime;
        m_fInterval = interval;
        m_fTriggerElapsed = 0f;
        m_fHoldElapsed = 0f;
        m_fIntervalAccum = interval;
        m_bRunning = true;
        m_bInitialized = false;
        m_bEnded = false;
    }

    /// <summary>Advances the timer by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (!m_bRunning) return;
        if ((double)m_fTriggerElapsed + 0.00001d >= m_fTriggerTime)
        {
            bool bounded = m_fHoldTime + 0.0001f >= 0f;
            if (bounded && m_fHoldElapsed + 0.0001f >= m_fHoldTime)
            {
                m_bRunning = false;
                m_fIntervalAccum -= m_fHoldElapsed - m_fHoldTime;
            }
            if (bounded) m_fHoldElapsed += dt;

            if (m_fInterval > 0.0001f)
            {
                while (m_fInterval <= m_fIntervalAccum + 0.0001f)
                {
                    m_fIntervalAccum -= m_fInterval;
                    Do(m_fInterval);
                }
                m_fIntervalAccum += dt;
            }
            else
            {
                Do(dt);
            }
        }
        // Counted after the test, so the first firing comes on the first advance that begins at the trigger time.
        m_fTriggerElapsed += dt;
    }

    /// <summary>One step: the start notification once, the update hooks, then the end notification once stopped.</summary>
    public void Do(float step)
    {
        if (!m_bInitialized)
        {
            m_bInitialized = true;
            OnTimerInit();
            EventInit?.Invoke();
        }
        OnTimerUpdate(step);
        EventUpdate?.Invoke();
        EventUpdatePara?.Invoke(ParaObject);
        if (!m_bEnded && !m_bRunning)
        {
            m_bEnded = true;
            OnTimerEnd();
            EventEnd?.Invoke();
        }
    }

    public virtual void Stop() => m_bRunning = false;

    public bool IsFinish() => !m_bRunning;

    public void ResetTriggerTime(float t)
    {
        m_fTriggerTime = t;
        m_fTriggerElapsed = 0f;
    }

    public void ResetHoldTime(float t)
    {
        m_fHoldTime = t;
        m_fHoldElapsed = 0f;
    }

    public float GetTriggerTime() => m_fTriggerTime;

    public float GetTriggerReleaseTime() => m_fTriggerTime - m_fTriggerElapsed;

    public float GetHoldReleaseTime() => m_fHoldTime - m_fHoldElapsed;

    protected virtual void OnTimerUpdate(float step) { }

    protected virtual void OnTimerEnd() { }

    protected virtual void OnTimerInit() { }
}
