namespace Kobalen.Servers;

/// <summary>
/// Reports what a server refuses at its limits without a line for each: the first refusal of a run is logged, and
/// how many followed once one is admitted again. A server that goes in and out of its limit all the time writes
/// these at most so many a second, with a line of its own: the lines about peers cannot crowd them out.
/// </summary>
/// <param name="what">What is refused, in the singular ("connection", "download").</param>
internal sealed class RefusalLog(Action<string> write, string what = "connection")
{
    private readonly ConnectionLog _log = new(write);
    private int _refused;

    /// <param name="why">The limit reached, as the line names it ("2 connections open, the limit").</param>
    public void Refused(string why)
    {
        if (Interlocked.Increment(ref _refused) != 1) return;
        _log.Write($"{what} refused: {why}; refusing new ones until some close");
    }

    public void Admitted()
    {
        if (Volatile.Read(ref _refused) == 0) return;
        var refused = Interlocked.Exchange(ref _refused, 0);
        if (refused > 0) _log.Write($"accepting {what}s again; {refused} refused at the limit");
    }

    /// <summary>Why a connection was refused: the server's own limit, or else the process's budget.</summary>
    public static string ConnectionLimitReached(int open, int limit) =>
        open >= limit
            ? $"{limit} connections open, the limit"
            : $"the local servers hold {ConnectionBudget.Total} connections and open files, as many as this process's " +
              $"limit of open files allows ({ConnectionBudget.Reserve} kept back)";
}
