using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// A text that counts seconds down against the server clock, shows them in one of twelve formats, reports
/// progress to a script at most every 0.1 s and calls a script when the time is up.
/// </summary>
public sealed class CountDownTimer : Behaviour
{
    public enum TimerFormat
    {
        Second = 0,
        SecondMinute = 1,
        SecondHour = 2,
        SecondDay = 3,
        Minute = 4,
        MinuteHour = 5,
        MinuteDay = 6,
        Hour = 7,
        HourDay = 8,
        Day = 9,
        SecondDayChinese = 10,
        SecondDayShort = 11,
    }

    public enum TimeType
    {
        Second = 0,
        Minute = 1,
        Hour = 2,
        Day = 3,
        DayChinese = 4,
    }

    /// <summary>Interface text ids of the unit words: second, minute, hour, day.</summary>
    private const int FirstUnitTextId = 16;

    public bool isChinese;
    public TimerFormat timeFormat = TimerFormat.SecondHour;

    private object? m_LuaSelf;
    private int m_FinishArg;
    private int m_TotalSeconds = 3600;
    private ulong m_EndTime;
    private int m_SavedTime;
    private bool m_IsRunning;
    private ulong m_LastSecond;
    private ulong m_LastTick;
    private float m_Progress;
    private Kobalen.Engine.UI.Text? m_Text;
    private readonly StringBuilder _text = new();

    /// <summary>Called with (self, finish argument), or (finish argument) without a script table.</summary>
    public LuaCallback? OnTimerFinished { get; set; }

    /// <summary>Called with (self, progress), or (progress) without a script table.</summary>
    public LuaCallback? OnTimerProgressUpdated { get; set; }

    /// <summary>Whether the timer is counting.</summary>
    public bool IsRunning => m_IsRunning;

    /// <summary>The progress last reported, 0 to 1.</summary>
    public float Progress => m_Progress;

    /// <summary>The text last shown.</summary>
    public string ShownText { get; private set; } = string.Empty;

    public void SetSelf(object? luaSelf) => m_LuaSelf = luaSelf;

    public void StartTimer(int seconds) => StartTimer(seconds, 0);

    /// <summary>Counts <paramref name="seconds"/> down from now; <paramref name="finishArg"/> goes to the finish call.</summary>
    public void StartTimer(int seconds, int finishArg)
    {
        m_SavedTime = m_TotalSeconds = seconds;
        m_FinishArg = finishArg;
        ShowText(FormatTime(seconds));
        m_LastSecond = UIHost.Clock.GetCurTime();
        m_LastTick = UIHost.Clock.GetTickCount();
        m_EndTime = m_LastSecond + (ulong)(long)seconds;
        m_IsRunning = true;
    }

    /// <summary>Shows a number of seconds and stops counting.</summary>
    public void SetTime(int seconds)
    {
        m_SavedTime = seconds;
        ShowText(FormatTime(seconds));
        m_IsRunning = false;
    }

    public int GetSavedTime() => m_SavedTime;

    /// <summary>Stops counting; only a new <see cref="StartTimer(int, int)"/> counts again.</summary>
    public void PauseTimer() => m_IsRunning = false;

    protected override void Update()
    {
        if (!m_IsRunning) return;
        ulong second = UIHost.Clock.GetCurTime();
        m_SavedTime = unchecked((int)(m_EndTime - second));
        ulong tick = UIHost.Clock.GetTickCount();
        if ((tick - m_LastTick) / 1000d > 0.1)
        {
            m_LastTick = tick;
            ulong end = m_EndTime * 1000;
            ulong left = tick >= end ? 0 : end - tick;
            m_Progress = ProgressOf(left);
            LuaCallbacks.Invoke(OnTimerProgressUpdated, m_LuaSelf, m_Progress);
        }
        if (second != m_LastSecond)
        {
            m_LastSecond = second;
            ShowText(FormatTime(m_SavedTime));
        }
        if (m_SavedTime <= 0)
        {
            m_SavedTime = 0;
            ShowText(FormatTime(0));
            m_IsRunning = false;
            LuaCallbacks.Invoke(OnTimerFinished, m_LuaSelf, m_FinishArg);
            LuaCallbacks.Invoke(OnTimerProgressUpdated, m_LuaSelf, 1f);
        }
    }

    /// <summary>Progress for the milliseconds left; a count of zero seconds is complete.</summary>
    private float ProgressOf(ulong millisecondsLeft) =>
        m_TotalSeconds <= 0 ? 1f : 1f - (float)(millisecondsLeft / 1000d / m_TotalSeconds);

    /// <summary>The text of <paramref name="n"/> seconds in <see cref="timeFormat"/>.</summary>
    public string FormatTime(int n)
    {
        int days = n / 86400, hours = n / 3600, minutes = n / 60;
        int hourOfDay = n % 86400 / 3600, minuteOfHour = n % 3600 / 60, second = n % 60;
        _text.Clear();
        switch (timeFormat)
        {
            case TimerFormat.Second:
                Number(n).Unit(TimeType.Second, true);
                break;
            case TimerFormat.SecondMinute:
                Number(minutes).Unit(TimeType.Minute).Padded(second).Unit(TimeType.Second, true);
                break;
            case TimerFormat.SecondHour:
                Number(hours).Unit(TimeType.Hour).Padded(minuteOfHour).Unit(TimeType.Minute).Padded(second).Unit(TimeType.Second, true);
                break;
            case TimerFormat.SecondDay:
            case TimerFormat.SecondDayChinese:
                Number(days).Unit(timeFormat == TimerFormat.SecondDay ? TimeType.Day : TimeType.DayChinese)
                    .Padded(hourOfDay).Unit(TimeType.Hour).Padded(minuteOfHour).Unit(TimeType.Minute).Padded(second).Unit(TimeType.Second, true);
                break;
            case TimerFormat.Minute:
                Number(minutes).Unit(TimeType.Minute, true);
                break;
            case TimerFormat.MinuteHour:
                Number(hours).Unit(TimeType.Hour).Padded(minuteOfHour).Unit(TimeType.Minute, true);
                break;
            case TimerFormat.MinuteDay:
                Number(days).Unit(TimeType.Day).Padded(hourOfDay).Unit(TimeType.Hour).Padded(minuteOfHour).Unit(TimeType.Minute, true);
                break;
            case TimerFormat.Hour:
                Number(hours).Unit(TimeType.Hour, true);
                break;
            case TimerFormat.HourDay:
                Number(days).Unit(TimeType.Day).Padded(hourOfDay).Unit(TimeType.Hour, true);
                break;
            case TimerFormat.Day:
                Number(days).Unit(TimeType.Day, true);
                break;
            case TimerFormat.SecondDayShort:
                if (n >= 86400) Number(days).Unit(TimeType.DayChinese).Padded(hourOfDay).Unit(TimeType.Hour, true);
                else if (n >= 3600) Number(hourOfDay).Unit(TimeType.Hour).Padded(minuteOfHour).Unit(TimeType.Minute, true);
                else Number(minuteOfHour).Unit(TimeType.Minute).Padded(second).Unit(TimeType.Second, true);
                break;
        }
        return _text.ToString();
    }

    private CountDownTimer Number(int value)
    {
        _text.Append(value);
        return this;
    }

    /// <summary>Two digits for 0 to 9 ("05"), the plain number otherwise.</summary>
    private CountDownTimer Padded(int value)
    {
        if (value <= 9) _text.Append('0');
        _text.Append(value);
        return this;
    }

    private CountDownTimer Unit(TimeType kind, bool last = false)
    {
        if (kind == TimeType.DayChinese) _text.Append(UIHost.InterfaceText(FirstUnitTextId + (int)TimeType.Day));
        else if (isChinese) _text.Append(UIHost.InterfaceText(FirstUnitTextId + (int)kind));
        else if (!last) _text.Append(':');
        return this;
    }

    private void ShowText(string text)
    {
        ShownText = text;
        m_Text ??= GetComponent<Kobalen.Engine.UI.Text>();
        if (m_Text is not null) m_Text.text = text;
    }
}
