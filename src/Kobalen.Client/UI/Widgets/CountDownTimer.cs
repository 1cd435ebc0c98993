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

    private object? _luaSelf;
    private int _finishArg;
    private int _totalSeconds = 3600;
    private ulong _endTime;
    private int _savedTime;
    private bool _isRunning;
    private ulong _lastSecond;
    private ulong _lastTick;
    private float _progress;
    private Kobalen.Engine.UI.Text? _label;
    private readonly StringBuilder _text = new();

    /// <summary>Called with (self, finish argument), or (finish argument) without a script table.</summary>
    public LuaCallback? OnTimerFinished { get; set; }

    /// <summary>Called with (self, progress), or (progress) without a script table.</summary>
    public LuaCallback? OnTimerProgressUpdated { get; set; }

    /// <summary>Whether the timer is counting.</summary>
    public bool IsRunning => _isRunning;

    /// <summary>The progress last reported, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>The text last shown.</summary>
    public string ShownText { get; private set; } = string.Empty;

    public void SetSelf(object? luaSelf) => _luaSelf = luaSelf;

    public void StartTimer(int seconds) => StartTimer(seconds, 0);

    /// <summary>Counts <paramref name="seconds"/> down from now; <paramref name="finishArg"/> goes to the finish call.</summary>
    public void StartTimer(int seconds, int finishArg)
    {
        _savedTime = _totalSeconds = seconds;
        _finishArg = finishArg;
        ShowText(FormatTime(seconds));
        _lastSecond = UIHost.Clock.GetCurTime();
        _lastTick = UIHost.Clock.GetTickCount();
        _endTime = _lastSecond + (ulong)(long)seconds;
        _isRunning = true;
    }

    /// <summary>Shows a number of seconds and stops counting.</summary>
    public void SetTime(int seconds)
    {
        _savedTime = seconds;
        ShowText(FormatTime(seconds));
        _isRunning = false;
    }

    public int GetSavedTime() => _savedTime;

    /// <summary>Stops counting; only a new <see cref="StartTimer(int, int)"/> counts again.</summary>
    public void PauseTimer() => _isRunning = false;

    protected override void Update()
    {
        if (!_isRunning) return;
        ulong second = UIHost.Clock.GetCurTime();
        _savedTime = unchecked((int)(_endTime - second));
        ulong tick = UIHost.Clock.GetTickCount();
        if ((tick - _lastTick) / 1000d > 0.1)
        {
            _lastTick = tick;
            ulong end = _endTime * 1000;
            ulong left = tick >= end ? 0 : end - tick;
            _progress = ProgressOf(left);
            LuaCallbacks.Invoke(OnTimerProgressUpdated, _luaSelf, _progress);
        }
        if (second != _lastSecond)
        {
            _lastSecond = second;
            ShowText(FormatTime(_savedTime));
        }
        if (_savedTime <= 0)
        {
            _savedTime = 0;
            ShowText(FormatTime(0));
            _isRunning = false;
            LuaCallbacks.Invoke(OnTimerFinished, _luaSelf, _finishArg);
            LuaCallbacks.Invoke(OnTimerProgressUpdated, _luaSelf, 1f);
        }
    }

    /// <summary>Progress for the milliseconds left; a count of zero seconds is complete.</summary>
    private float ProgressOf(ulong millisecondsLeft) =>
        _totalSeconds <= 0 ? 1f : 1f - (float)(millisecondsLeft / 1000d / _totalSeconds);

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
        _label ??= GetComponent<Kobalen.Engine.UI.Text>();
        if (_label is not null) _label.text = text;
    }
}
