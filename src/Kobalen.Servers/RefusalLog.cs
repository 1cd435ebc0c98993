namespace Kobalen.Servers;

/// <summary>
/// Reports connections refused at a server's connection limit without a line for each: the first refusal of a run
/// is logged, and how many followed once a connection is admitted again.
/// </summary>
internal sealed class RefusalLog(Action<string> log, int limit)
{
    private int _refused;

    /// <param name="open">Connections the server holds.</param>
    public void Refused(int open)
    {
        if (Interlocked.Increment(ref _refused) != 1) return;
        log(open >= limit
            ? $"connection refused: {limit} connections open, the limit; refusing new ones until some close"
            : $"connection refused: the local servers hold {ConnectionBudget.Total} connections, as many as this process's " +
              $"limit of open files allows ({ConnectionBudget.Reserve} kept back); refusing new ones until some close");
    }

    public void Admitted()
    {
        if (Volatile.Read(ref _refused) == 0) return;
        var refused = Interlocked.Exchange(ref _refused, 0);
        if (refused > 0) log($"accepting connections again; {refused} refused at the limit");
    }
}
