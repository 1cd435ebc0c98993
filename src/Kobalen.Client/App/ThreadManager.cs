using System.IO.Compression;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>A job for the thread manager: its kind and parameters.</summary>
public sealed class ThreadEvent
{
    public string Key = string.Empty;
    public List<object?> evParams = new();
}

/// <summary>The result of a thread-manager job: a message name and its body.</summary>
public sealed class NotiData
{
    public string evName;
    public object? evParam;

    public NotiData(string name, object? param)
    {
        evName = name;
        evParam = param;
    }
}

/// <summary>
/// Runs queued jobs on one worker thread: "UpdateExtract" (parameters: zip file, destination folder) unpacks an
/// archive, "UpdateDownload" (parameters: absolute http(s) address, file) downloads a file; both files must lie
/// in the data folder. Results are handed back on the main thread, in the next frame's update: to the job's
/// callback, then as a message through the facade.
/// </summary>
public sealed class ThreadManager : Manager
{
    private const int TurnMilliseconds = 1;

    private readonly object _lockObj = new();
    private readonly Queue<(ThreadEvent Event, Action<NotiData>? Callback)> _events = new();
    private readonly Queue<(NotiData Result, Action<NotiData>? Callback)> _results = new();
    private readonly CancellationTokenSource _stop = new();
    private Thread? _thread;

    protected override void Awake()
    {
        _thread = new Thread(Work) { IsBackground = true, Name = "ThreadManager" };
    }

    protected override void Start() => _thread?.Start();

    /// <summary>Queues a job; <paramref name="func"/> receives its result on the main thread.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        lock (_lockObj) _events.Enqueue((ev, func));
    }

    protected override void Update()
    {
        while (true)
        {
            (NotiData Result, Action<NotiData>? Callback) done;
            lock (_lockObj)
            {
                if (!_results.TryDequeue(out done)) return;
            }
            try
            {
                done.Callback?.Invoke(done.Result);
                AppFacadeRef.SendMessageCommand(done.Result.evName, done.Result.evParam);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (_thread is { IsAlive: true }) _thread.Join(1000);
    }

    private void Work()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            (ThreadEvent Event, Action<NotiData>? Callback) job = default;
            bool has;
            lock (_lockObj) has = _events.TryDequeue(out job);
            if (has)
            {
                var result = Run(job.Event, token);
                if (result is not null)
                    lock (_lockObj) _results.Enqueue((result, job.Callback));
            }
            Thread.Sleep(TurnMilliseconds);
        }
    }

    private static NotiData? Run(ThreadEvent ev, CancellationToken token)
    {
        try
        {
            switch (ev.Key)
            {
                case NotiConst.UPDATE_EXTRACT:
                {
                    var zip = DataFile(ev, 0);
                    var folder = DataFile(ev, 1);
                    ZipFile.ExtractToDirectory(zip, folder, overwriteFiles: true);
                    return new NotiData(NotiConst.UPDATE_EXTRACT, folder);
                }
                case NotiConst.UPDATE_DOWNLOAD:
                {
                    var url = ev.evParams.Count > 0 ? ev.evParams[0]?.ToString() : null;
                    if (!Util.IsAbsoluteHttpPath(url ?? string.Empty)) throw new ArgumentException("not an http(s) address: " + url);
                    var file = DataFile(ev, 1);
                    using var http = new HttpClient();
                    var bytes = http.GetByteArrayAsync(url, token).GetAwaiter().GetResult();
                    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                    File.WriteAllBytes(file, bytes);
                    return new NotiData(NotiConst.UPDATE_DOWNLOAD, file);
                }
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogError($"ThreadManager {ev.Key} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Parameter <paramref name="index"/> as a file of the data folder; names leaving it are refused.</summary>
    private static string DataFile(ThreadEvent ev, int index)
    {
        var name = ev.evParams.Count > index ? ev.evParams[index]?.ToString() : null;
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"parameter {index} is missing");
        return PathGuard.Resolve(Path.Combine(Util.DataPath, name), [Util.DataPath])
            ?? throw new ArgumentException($"parameter {index} leaves the data folder: {name}");
    }
}
