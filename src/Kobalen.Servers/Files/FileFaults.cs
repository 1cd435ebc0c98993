using System.Collections.Concurrent;

namespace Kobalen.Servers.Files;

/// <summary>
/// Faults the file server plays on request, by path in its folder ("/Linux/se.stage3d"): so many failures (status 500),
/// a stall (no answer until released or the client gives up), "not found", a body with one byte changed (so its
/// MD5 is wrong), or a body cut short of its announced length. Thread-safe.
/// </summary>
public sealed class FileFaults
{
    private readonly ConcurrentDictionary<string, int> _failures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _stalls = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _missing = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _corrupt = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _truncated = new(StringComparer.Ordinal);
    private long _requestCount;

    /// <summary>The next <paramref name="count"/> requests of the path answer 500.</summary>
    public void FailNext(string path, int count) => _failures[Normal(path)] = count;

    /// <summary>Requests of the path send nothing until <see cref="Release"/>.</summary>
    public void Stall(string path) => _stalls.GetOrAdd(Normal(path), _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>Lets stalled requests of the path go on and stops stalling it.</summary>
    public void Release(string path)
    {
        if (_stalls.TryRemove(Normal(path), out var gate)) gate.TrySetResult();
    }

    /// <summary>Requests of the path answer 404 until <see cref="Clear"/>.</summary>
    public void NotFound(string path) => _missing[Normal(path)] = 0;

    /// <summary>The next <paramref name="count"/> answers of the path carry its body with the first byte changed.</summary>
    public void CorruptNext(string path, int count) => _corrupt[Normal(path)] = count;

    /// <summary>The next <paramref name="count"/> answers of the path announce the whole body, send half and close.</summary>
    public void TruncateNext(string path, int count) => _truncated[Normal(path)] = count;

    /// <summary>Drops every fault and releases every stall.</summary>
    public void Clear()
    {
        _failures.Clear();
        _missing.Clear();
        _corrupt.Clear();
        _truncated.Clear();
        foreach (var path in _stalls.Keys) Release(path);
    }

    /// <summary>
    /// Requests per path, faults included, of the paths that name a file of the folder or have a fault: a request
    /// for anything else is counted in <see cref="RequestCount"/> only, so that no client can make this grow.
    /// </summary>
    public ConcurrentDictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    /// <summary>Every request the server has received.</summary>
    public long RequestCount => Interlocked.Read(ref _requestCount);

    internal void Count(string? path, bool isFile)
    {
        Interlocked.Increment(ref _requestCount);
        if (path is not null && (isFile || HasFault(path))) Requests.AddOrUpdate(path, 1, (_, n) => n + 1);
    }

    private bool HasFault(string path) => _failures.ContainsKey(path) || _stalls.ContainsKey(path) || _missing.ContainsKey(path)
                                          || _corrupt.ContainsKey(path) || _truncated.ContainsKey(path);

    internal bool TakeFailure(string path) => Take(_failures, path);

    internal bool TakeCorruption(string path) => Take(_corrupt, path);

    internal bool TakeTruncation(string path) => Take(_truncated, path);

    private static bool Take(ConcurrentDictionary<string, int> counts, string path)
    {
        while (counts.TryGetValue(path, out var left) && left > 0)
            if (counts.TryUpdate(path, left - 1, left)) return true;
        return false;
    }

    internal Task? StallOf(string path) => _stalls.TryGetValue(path, out var gate) ? gate.Task : null;

    internal bool IsMissing(string path) => _missing.ContainsKey(path);

    private static string Normal(string path) => path.StartsWith('/') ? path : "/" + path;
}
