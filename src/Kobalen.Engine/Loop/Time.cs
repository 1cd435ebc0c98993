namespace Kobalen.Engine;

/// <summary>
/// Frame times, set by the loop from its clock at the start of every frame. Scaled values follow
/// <see cref="timeScale"/>; unscaled ones do not. During FixedUpdate, deltaTime is fixedDeltaTime.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (fixedDeltaTime inside FixedUpdate).</summary>
    public static float deltaTime => inFixedTimeStep ? s_fixedDeltaTime : FrameDeltaTime;

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds from the start to the beginning of this frame (fixedTime inside FixedUpdate).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble => inFixedTimeStep ? FixedTimeAsDouble : FrameTimeAsDouble;

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    public static double unscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the loop started, read from its clock at the moment of the call.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => Clock is null ? 0d : Clock.Now - StartupClockTime;

    /// <summary>Multiplies scaled time; 0 stops it. Negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = MathF.Max(0f, value);
    }

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = MathF.Max(0.0001f, value);
    }

    public static float fixedTime => (float)FixedTimeAsDouble;

    public static float fixedUnscaledTime => (float)FixedUnscaledTimeAsDouble;

    /// <summary>The longest frame the clocks account for; a longer pause counts as this long.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = MathF.Max(0.001f, value);
    }

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep { get; internal set; }

    internal static float FrameDeltaTime { get; private set; }
    internal static double FrameTimeAsDouble { get; private set; }
    internal static double FixedTimeAsDouble { get; set; }
    internal static double FixedUnscaledTimeAsDouble { get; set; }
    internal static IEngineClock? Clock { get; private set; }
    private static double StartupClockTime { get; set; }
    private static double s_lastFrameClockTime;

    internal static void Reset(IEngineClock clock)
    {
        Clock = clock;
        StartupClockTime = s_lastFrameClockTime = clock.Now;
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        FrameDeltaTime = unscaledDeltaTime = 0f;
        FrameTimeAsDouble = unscaledTimeAsDouble = FixedTimeAsDouble = FixedUnscaledTimeAsDouble = 0d;
        frameCount = 0;
        inFixedTimeStep = false;
    }

    /// <summary>Starts a frame: reads the clock and advances every frame value.</summary>
    internal static void BeginFrame()
    {
        double now = Clock!.Now;
        double elapsed = Math.Clamp(now - s_lastFrameClockTime, 0d, s_maximumDeltaTime);
        s_lastFrameClockTime = now;
        frameCount++;
        unscaledDeltaTime = (float)elapsed;
        FrameDeltaTime = unscaledDeltaTime * s_timeScale;
        unscaledTimeAsDouble += unscaledDeltaTime;
        FrameTimeAsDouble += FrameDeltaTime;
    }
}
