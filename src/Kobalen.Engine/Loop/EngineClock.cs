using System.Diagnostics;

namespace Kobalen.Engine;

/// <summary>A monotonic source of seconds that drives <see cref="Time"/>.</summary>
public interface IEngineClock
{
    /// <summary>Seconds since an arbitrary origin; never goes back.</summary>
    double Now { get; }
}

/// <summary>The real clock.</summary>
public sealed class StopwatchClock : IEngineClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests and the headless backend use it.</summary>
public sealed class ManualClock : IEngineClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never goes back.");
        Now += seconds;
    }
}
