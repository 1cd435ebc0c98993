using System.Globalization;

namespace Kobalen.Servers;

/// <summary>
/// The descriptors that all local servers of this process may hold together for their peers (connections, and the
/// files the file server is sending): the process's limit of open files less <see cref="Reserve"/> for everything
/// else. Near that limit the runtime itself fails ("Out of memory.") and ends the process, so a connection or a
/// download beyond the budget is refused like one beyond a server's own limit.
/// </summary>
public static class ConnectionBudget
{
    /// <summary>Open files kept for the runtime, logs, content and the connections being refused.</summary>
    public const int Reserve = 256;

    private static int s_held;

    /// <summary>Descriptors the process may hold for peers; at least 16.</summary>
    public static int Total { get; } = Math.Max(16, OpenFileLimit() - Reserve);

    /// <summary>
    /// The part of <see cref="Total"/> the file server may hold: half, so that downloads, which hold two descriptors
    /// each and may last long, always leave room for the logins.
    /// </summary>
    public static int FilesShare { get; } = Total / 2;

    /// <summary>Takes one descriptor from the budget; false when it is used up.</summary>
    public static bool TryTake()
    {
        var held = Volatile.Read(ref s_held);
        while (held < Total)
        {
            var seen = Interlocked.CompareExchange(ref s_held, held + 1, held);
            if (seen == held) return true;
            held = seen;
        }
        return false;
    }

    public static void Give() => Interlocked.Decrement(ref s_held);

    /// <summary>The soft limit of open files from /proc/self/limits; no limit where it cannot be read.</summary>
    private static int OpenFileLimit()
    {
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return int.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) ? limit : int.MaxValue;
        }
        catch (IOException)
        {
            return int.MaxValue;
        }
        catch (UnauthorizedAccessException)
        {
            return int.MaxValue;
        }
    }
}
