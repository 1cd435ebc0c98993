using System.Diagnostics;

namespace Kobalen.Servers;

/// <summary>
/// Writes the lines that any peer can cause as often as it likes (connections opened, closed and lost, logins,
/// dropped frames and packets, stalled downloads, refusals at a limit) at most <see cref="LinesPerSecond"/> a
/// second: a flood of connections must not flood the log. The lines beyond are counted and summed up in one line
/// once their second is over. Thread-safe.
/// </summary>
internal sealed class ConnectionLog
{
    public const int LinesPerSecond = 20;

    /// <summary>The start of the summary line, followed by the count of lines left out.</summary>
    private const string SummaryStart = "lines about peers left out in the last second: ";

    private readonly Action<string> _log;
    private readonly Timer _summary;
    private readonly object _gate = new();
    private long _secondStart;
    private int _written;
    private int _leftOut;

    public ConnectionLog(Action<string> log)
    {
        _log = log;
        _secondStart = Stopwatch.GetTimestamp() - Stopwatch.Frequency;
        _summary = new Timer(_ => Summarise());
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            var now = Stopwatch.GetTimestamp();
            if (now - _secondStart >= Stopwatch.Frequency)
            {
                SummariseLocked();
                _secondStart = now;
                _written = 0;
            }
            if (_written < LinesPerSecond)
            {
                _written++;
                _log(line);
                return;
            }
            if (_leftOut++ > 0) return;
            var secondEnd = Math.Max(now, _secondStart + Stopwatch.Frequency);
            _summary.Change(Stopwatch.GetElapsedTime(now, secondEnd), Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>Writes the summary of what is left out now, if anything (a server that stops).</summary>
    public void Summarise()
    {
        lock (_gate) SummariseLocked();
    }

    private void SummariseLocked()
    {
        if (_leftOut == 0) return;
        _log(SummaryStart + _leftOut);
        _leftOut = 0;
    }
}
