using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Assets;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Bench;

/// <summary>
/// A patch of 200 bundles of 64 KiB each from the local file server, against its floor. "Patch" is the client's
/// bundle download path at most 10 at a time, stepped frame by frame on the headless engine loop: each bundle
/// through the bundle module's transfer (the mirror-rotating downloader, which writes the body to a temporary name
/// in the data folder and hashes it on the transfer's thread, checks it against the file list's size and MD5 and
/// renames it into place), its end then noticed and recorded as the update records it. "Floor" downloads the
/// same files with one HttpClient, 10 at a time, and writes each straight to its file. Three launches; the ratio to
/// the floor comes with its spread.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 15)]
public class PatchDownloadBenchmarks
{
    private const int Bundles = 200, BundleSize = 64 * 1024, AtOnce = 10;

    private string _root = "";
    private string _data = "";
    private FileServer? _server;
    private EngineLoop? _loop;
    private readonly HttpClient _client = new();
    private readonly string[] _names = Enumerable.Range(0, Bundles).Select(i => $"patch/bundle_{i:000}.stage3d").ToArray();

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        _root = Directory.CreateTempSubdirectory("patch-bench-").FullName;
        var platform = Path.Combine(_root, "served", Application.platformName);
        foreach (var name in _names)
        {
            var path = Path.Combine(platform, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var body = RandomNumberGenerator.GetBytes(BundleSize);
            File.WriteAllBytes(path, body);
            ResourceUpdateModule.ServerABFileMD5Dic[name] = MD5Job.ComputeMd5Hex(body);
            ResourceUpdateModule.ABNameAndFileSizeList[name] = body.LongLength;
        }
        _data = Path.Combine(_root, "data");
        Application.ConfigureFolders(persistentDataPath: _data);
        _server = new FileServer(Path.Combine(_root, "served"));
        _server.Start();
        _loop = new EngineLoop(new HeadlessBackend());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server?.Dispose();
        _client.Dispose();
        Directory.Delete(_root, true);
    }

    [IterationSetup]
    public void ClearData()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
        Directory.CreateDirectory(ResourceUpdateModule.DPath_Url_WithPlatformName + "/patch");
    }

    [Benchmark(Baseline = true)]
    public async Task Floor()
    {
        var baseUrl = _server!.BaseUrl + Application.platformName + "/";
        var folder = ResourceUpdateModule.DPath_Url_WithPlatformName + "/";
        using var gate = new SemaphoreSlim(AtOnce);
        await Task.WhenAll(_names.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                var body = await _client.GetByteArrayAsync(baseUrl + name);
                await File.WriteAllBytesAsync(folder + name, body);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    [Benchmark]
    public void Patch()
    {
        var baseUrl = _server!.BaseUrl + Application.platformName + "/";
        var running = new List<(string Name, IBundleTransfer Transfer)>(AtOnce);
        int next = 0, stored = 0;
        while (stored < Bundles)
        {
            while (running.Count < AtOnce && next < Bundles)
            {
                var name = _names[next++];
                running.Add((name, new HttpDownloaderTransfer(baseUrl, name)));
            }
            _loop!.Step();
            for (int i = running.Count - 1; i >= 0; i--)
            {
                var (name, transfer) = running[i];
                if (!transfer.isDone) continue;
                if (transfer.error.Length > 0) throw new InvalidOperationException(name + ": " + transfer.error);
                ResourceUpdateModule.OnFileStored(name);
                running.RemoveAt(i);
                stored++;
            }
        }
    }
}
