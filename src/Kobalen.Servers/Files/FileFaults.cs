using System.Collections.Concurrent;

namespace Kobalen.Servers.Files;

/// <summary>
/// Faults the file server plays on request, by path in its folder ("/Linux/se.stage3d"): so many failures (status 500),
/// a stall (no answer until released or the client gives up), or "not found". Thread-safe.
/// </summary>
public sealed class FileFaults
{
    private readonly ConcurrentDictionary<string, int> _failures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _stalls = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _missing = new(StringComparer.Ordinal);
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

    /// <summary>Drops every fault and releases every stall.</summary>
    public void Clear()
    {
        _failures.Clear();
        _missing.Clear();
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

    private bool HasFault(string path) => _failures.ContainsKey(path) || _stalls.ContainsKey(path) || _missing.ContainsKey(path);

    internal bool TakeFailure(string path)
    {
        while (_failures.TryGetValue(path, out var left) && left > 0)
            if (_failures.TryUpdate(path, left - 1, left)) return true;
        return false;
    }

    internal Task? StallOf(string path) => _stalls.TryGetValue(path, out var gate) ? gate.Task : null;

    internal bool IsMissing(string path) => _missing.ContainsKey(path);

    private static string Normal(string path) => path.StartsWith('/') ? path : "/" + path;
}
