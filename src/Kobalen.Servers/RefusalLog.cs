namespace Kobalen.Servers;

/// <summary>
/// Reports connections refused at a server's connection limit without a line for each: the first refusal of a run
/// is logged, and how many followed once a connection is admitted again.
/// </summary>
internal sealed class RefusalLog(Action<string> log, int limit)
{
    private int _refused;

    public void Refused()
    {
        if (Interlocked.Increment(ref _refused) == 1)
            log($"connection refused: {limit} connections open, the limit; refusing new ones until some close");
    }

    public void Admitted()
    {
        if (Volatile.Read(ref _refused) == 0) return;
        var refused = Interlocked.Exchange(ref _refused, 0);
        if (refused > 0) log($"accepting connections again; {refused} refused at the limit");
    }
}
