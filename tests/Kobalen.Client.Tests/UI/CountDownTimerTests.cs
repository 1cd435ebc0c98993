/*
 * Tests how countdown times are written and how the two timers run down. CountDownTimer follows
 * the server clock, so its tests move that clock and then step the loop through Frame, while
 * UITimer counts the loop's own scaled time. MakeTimer collects the finish and progress callbacks
 * in lists, which the tests read after running frames. The format tests call FormatTime directly
 * and need no running timer.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;
using Format = Kobalen.Client.UI.CountDownTimer.TimerFormat;

namespace Kobalen.Client.Tests.UI;

public class CountDownFormatTests : UITest
{
    /// <summary>
    /// The sample values break down evenly: 3725 s is 1 h 2 min 5 s, and 90061 s is 1 day 1 h 1 min
    /// 1 s. The leading unit is written without padding and the later ones with two digits, so
    /// SecondHour gives 1:02:05.
    /// </summary>
    private static CountDownTimer Timer(Format format, bool chinese = false)
    {
        var timer = new GameObject("timer").AddComponent<CountDownTimer>();
        timer.timeFormat = format;
        timer.isChinese = chinese;
        return timer;
    }

    // Unit words are interface texts 16 (second) to 19 (day); the fixture shows them as "<id>".
    [Theory]
    [InlineData(Format.SecondHour, 3725, "1:02:05")]
    [InlineData(Format.SecondHour, 59, "0:00:59")]
    [InlineData(Format.SecondHour, 360000, "100:00:00")]
    [InlineData(Format.SecondDay, 90061, "1:01:01:01")]
    [InlineData(Format.Day, 90061, "1")]
    [InlineData(Format.Second, 90061, "90061")]
    [InlineData(Format.SecondMinute, 3725, "62:05")]
    [InlineData(Format.Minute, 3725, "62")]
    [InlineData(Format.MinuteHour, 3725, "1:02")]
    [InlineData(Format.MinuteDay, 90061, "1:01:01")]
    [InlineData(Format.Hour, 90061, "25")]
    [InlineData(Format.HourDay, 90000, "1:01")]
    [InlineData(Format.SecondDayChinese, 90061, "1<19>01:01:01")]
    [InlineData(Format.SecondDayShort, 90000, "1<19>01")]
    [InlineData(Format.SecondDayShort, 3600, "1:00")]
    [InlineData(Format.SecondDayShort, 75, "1:15")]
    [InlineData(Format.SecondHour, 0, "0:00:00")]
    [InlineData((Format)12, 3725, "")]
    public void Colon_forms(Format format, int seconds, string expected) =>
        Assert.Equal(expected, Timer(format).FormatTime(seconds));

    /// <summary>
    /// The same splitting with a unit word after each number in place of the colons. SecondDayShort
    /// keeps two units chosen by size, so 75 s becomes 1 minute and 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(Format.SecondHour, 3725, "1<18>02<17>05<16>")]
    [InlineData(Format.SecondDay, 90061, "1<19>01<18>01<17>01<16>")]
    [InlineData(Format.Day, 172800, "2<19>")]
    [InlineData(Format.SecondDayShort, 75, "1<17>15<16>")]
    public void Unit_word_forms(Format format, int seconds, string expected) =>
        Assert.Equal(expected, Timer(format, chinese: true).FormatTime(seconds));
}

public class CountDownTimerTests : UITest
{
    /// <summary>
    /// Holds the whole argument array of each finish call, so tests can check both the count and
    /// the contents.
    /// </summary>
    private readonly List<object?[]> _finished = new();
    private readonly List<float> _progress = new();

    private CountDownTimer MakeTimer(object? self = null)
    {
        var timer = new GameObject("timer").AddComponent<CountDownTimer>();
        timer.timeFormat = Format.SecondHour;
        timer.OnTimerFinished = args => _finished.Add(args);
        // Progress is the last argument whether or not the script table set by SetSelf is put in
        // front.
        timer.OnTimerProgressUpdated = args => _progress.Add((float)args[^1]!);
        if (self is not null) timer.SetSelf(self);
        return timer;
    }

    /// <summary>One frame after the server clock moved by <paramref name="seconds"/>.</summary>
    private void Frame(double seconds)
    {
        // The clock moves first, so the step that follows already sees the new time.
        Clock.Advance(seconds);
        Loop.Step();
    }

    [Fact]
    public void Ten_seconds_report_rising_progress_then_finish_with_the_argument_then_progress_one()
    {
        var timer = MakeTimer();
        timer.StartTimer(10, 7);
        // The text is right as soon as StartTimer returns, before any frame has run.
        Assert.Equal("0:00:10", timer.ShownText);
        // 40 frames of 0.25 s are exactly the 10 s of the count.
        for (int i = 0; i < 40; i++) Frame(0.25);

        Assert.False(timer.IsRunning);
        Assert.Equal("0:00:00", timer.ShownText);
        Assert.Equal(0, timer.GetSavedTime());
        var finished = Assert.Single(_finished);
        Assert.Equal(new object?[] { 7 }, finished);
        Assert.Equal(1f, _progress[^1]);
        // The closing report of 1 is left out, so the remaining ones show the rise while counting.
        // The first should be near 0.25 / 10 = 0.025.
        var reports = _progress.Take(_progress.Count - 1).ToList();
        Assert.True(reports.Count >= 30, "a report every frame more than 0.1 s apart");
        Assert.All(reports.Zip(reports.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.InRange(reports[0], 0f, 0.05f);
    }

    [Fact]
    public void Progress_is_reported_only_once_more_than_a_tenth_of_a_second_has_passed()
    {
        var timer = MakeTimer();
        timer.StartTimer(10, 0);
        Frame(0.05);
        Frame(0.05);
        // Two frames make 0.1 s, which is not yet more than a tenth; the third makes 0.15 s and
        // brings the one report.
        Assert.Empty(_progress);
        Frame(0.05);
        Assert.Single(_progress);
    }

    [Fact]
    public void The_script_table_comes_first_when_set()
    {
        var self = new object();
        var timer = MakeTimer(self);
        timer.StartTimer(1, 3);
        Frame(1.5);
        // The finish call receives the table first and then the 3 given to StartTimer.
        Assert.Equal(new[] { self, 3 }, Assert.Single(_finished));
    }

    [Fact]
    public void A_server_clock_jump_past_the_end_finishes_in_the_next_frame()
    {
        var timer = MakeTimer();
        timer.StartTimer(3600, 1);
        Frame(0.1);
        Assert.True(timer.IsRunning);
        // Far more than the 3600 s left, so the remaining time must stop at zero, and finishing
        // must happen once.
        Frame(7200);
        Assert.False(timer.IsRunning);
        Assert.Equal("0:00:00", timer.ShownText);
        Assert.Single(_finished);
    }

    [Fact]
    public void A_count_of_zero_seconds_reports_progress_one_not_a_division_by_zero()
    {
        var timer = MakeTimer();
        // With a duration of zero there is no ratio to compute, so progress counts as complete, 1.
        timer.StartTimer(0, 0);
        Frame(0.2);
        Assert.All(_progress, p => Assert.Equal(1f, p));
        Assert.NotEmpty(_progress);
        Assert.Equal(1f, timer.Progress);
    }

    [Fact]
    public void Pause_and_set_time_stop_counting()
    {
        var timer = MakeTimer();
        timer.StartTimer(100, 0);
        Frame(2);
        timer.PauseTimer();
        // Taken after the pause, then compared once the clock has moved 5 s further.
        int saved = timer.GetSavedTime();
        Frame(5);
        Assert.Equal(saved, timer.GetSavedTime());
        // Sets the remaining time without starting the count again, so 42 is still there 5 s
        // later.
        timer.SetTime(42);
        Frame(5);
        Assert.Equal(42, timer.GetSavedTime());
        Assert.Equal("0:00:42", timer.ShownText);
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_the_timer_still_stops()
    {
        // Declared before the callback throws, as the error is meant to be logged.
        ExpectError("script error");
        var timer = new GameObject("timer").AddComponent<CountDownTimer>();
        timer.OnTimerFinished = _ => throw new InvalidOperationException("script error");
        timer.StartTimer(1, 0);
        Frame(2);
        // The exception does not leave the loop step, and the timer has stopped all the same.
        Assert.False(timer.IsRunning);
        Assert.Contains(Log.Errors, e => e.Contains("script error"));
    }
}

public class UITimerTests : UITest
{
    public UITimerTests() : base(frameTime: 0.25) { }

    [Fact]
    public void Counts_scaled_time_down_to_zero_in_minutes_and_seconds()
    {
        var timer = new GameObject("t").AddComponent<UITimer>();
        timer.LeftTime = 65.5f;
        timer.AutoStart = true;
        Loop.Step();
        // 65.5 s, less at most one frame of 0.25 s, is cut to 65 whole seconds: 1 minute and 5
        // seconds.
        Assert.Equal("01 : 05", timer.ShownText);
        // 300 frames are 75 s, more than was left, so LeftTime must end at exactly 0 and not go
        // negative.
        Loop.RunFrames(300);
        Assert.Equal("00 : 00", timer.ShownText);
        Assert.Equal(0f, timer.LeftTime);
    }

    [Fact]
    public void Does_not_count_without_auto_start_or_at_time_scale_zero()
    {
        var idle = new GameObject("idle").AddComponent<UITimer>();
        idle.LeftTime = 10f;
        var frozen = new GameObject("frozen").AddComponent<UITimer>();
        frozen.LeftTime = 10f;
        frozen.AutoStart = true;
        // The frozen timer has AutoStart set, so only the zero time scale holds it at 10: ten
        // frames add no scaled time.
        Time.timeScale = 0f;
        Loop.RunFrames(10);
        Assert.Equal(10f, idle.LeftTime);
        Assert.Equal(10f, frozen.LeftTime);
    }
}
