using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Kobalen.Client.Assets;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Bench;

/// <summary>
/// A patch of 200 bundles of 64 KiB each from the local file server, against its floor. "Patch" is the client's patch
/// download as the bundle load sequence runs it (<see cref="BundleLoadManager.DownloadPatch"/>): at most 10 at a time
/// through the bundle module, each bundle's transfer writing its body to a temporary name in the data folder, hashing
/// it on the transfer's thread, checking it against the file list's size and MD5 and renaming it into place; the
/// module's per-frame check stores it, the per-frame progress records it in the verify list and frees its slot, and
/// the next bundle starts at the end of the frame. "PatchAt60Fps" is the same with every frame paced to 1/60 s, as
/// the running client is: it reports the frames the patch took (printed at the end of the run), against the 20 that
/// one turn of every slot per frame needs. "Floor" downloads the same files with one HttpClient, 10 at a time, and
/// writes each straight to its file. Three runs of 15 iterations inside the benchmark process (a child build times out
/// on a loaded machine); the ratio to the floor comes with its spread.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class PatchDownloadBenchmarks
{
    private const int Bundles = 200, BundleSize = 64 * 1024, AtOnce = 10;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            for (int run = 1; run <= 3; run++)
                AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                    .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(3).WithIterationCount(15).WithId("Run" + run));
        }
    }
    private static readonly long s_frameTicks = System.Diagnostics.Stopwatch.Frequency / 60;

    private string _root = "";
    private string _data = "";
    private FileServer? _server;
    private readonly HeadlessBackend _backend = new(frameTime: 0);
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private EngineLoop? _loop;
    private ResourceUpdateModule? _module;
    private readonly HttpClient _client = new();
    private readonly string[] _names = Enumerable.Range(0, Bundles).Select(i => $"patch/bundle_{i:000}.stage3d").ToArray();
    private readonly List<int> _pacedFrames = new();
    private readonly List<int> _unpacedFrames = new();
    private readonly Phases _floorPhases = new();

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
        _loop = new EngineLoop(_backend);
        AssetBundleServices.LaunchFlow = new PatchFlow();
        _module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        AssetBundleModule.Initialize();
        AssetBundleModule.SetSourceAssetBundleURL(_server.BaseUrl);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// Floor, slowest request phases: " + _floorPhases);
        foreach (var (row, frames) in new[] { ("PatchAt60Fps", _pacedFrames), ("Patch", _unpacedFrames) })
        {
            if (frames.Count == 0) continue;
            var sorted = frames.Order().ToArray();
            Console.WriteLine($"// {row} frames: min {sorted[0]}, median {sorted[sorted.Length / 2]}, max {sorted[^1]} over {sorted.Length} runs");
        }
        _server?.Dispose();
        _client.Dispose();
        Directory.Delete(_root, true);
    }

    [IterationSetup]
    public void ClearData()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
        Directory.CreateDirectory(ResourceUpdateModule.DPath_Url_WithPlatformName + "/patch");
        ResourceUpdateModule.VerifyABFileMD5Dic.Clear();
        _module!.PatchABFileDiffList.Clear();
        _module.PatchABFileDiffList.AddRange(_names);
    }

    [Benchmark(Baseline = true)]
    public async Task Floor()
    {
        var baseUrl = _server!.BaseUrl + Application.platformName + "/";
        var folder = ResourceUpdateModule.DPath_Url_WithPlatformName + "/";
        using var gate = new SemaphoreSlim(AtOnce);
        await Task.WhenAll(_names.Select(async name =>
        {
            var queued = System.Diagnostics.Stopwatch.GetTimestamp();
            await gate.WaitAsync();
            try
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                using var response = await _client.GetAsync(baseUrl + name, HttpCompletionOption.ResponseHeadersRead);
                var head = System.Diagnostics.Stopwatch.GetTimestamp();
                var body = await response.EnsureSuccessStatusCode().Content.ReadAsByteArrayAsync();
                var read = System.Diagnostics.Stopwatch.GetTimestamp();
                await File.WriteAllBytesAsync(folder + name, body);
                _floorPhases.Record(start - queued, head - start, read - head, System.Diagnostics.Stopwatch.GetTimestamp() - read);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    /// <summary>The slowest of each phase of the floor's requests, so that a stalled run shows where it waited.</summary>
    private sealed class Phases
    {
        private readonly long[] _worst = new long[4];

        public void Record(params long[] ticks)
        {
            lock (_worst)
                for (var i = 0; i < ticks.Length; i++) _worst[i] = Math.Max(_worst[i], ticks[i]);
        }

        public override string ToString()
        {
            lock (_worst)
                return string.Join(", ", new[] { "slot wait", "response head", "body", "file write" }.Zip(_worst,
                    (phase, ticks) => $"{phase} {ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.0} ms"));
        }
    }

    [Benchmark]
    public int Patch()
    {
        var frames = RunPatch(paced: false);
        _unpacedFrames.Add(frames);
        return frames;
    }

    [Benchmark]
    public int PatchAt60Fps()
    {
        var frames = RunPatch(paced: true);
        _pacedFrames.Add(frames);
        return frames;
    }

    /// <summary>Runs the patch download to its end, frame by frame; the frames it took.</summary>
    private int RunPatch(bool paced)
    {
        var manager = BundleLoadManager.GetInst();
        var patch = manager.StartTask(manager.DownloadPatch());
        var frames = 0;
        var next = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!patch.IsDone)
        {
            // The engine's clock is the wall's, as a window's is: the headless one would count 1/60 s a frame, so
            // that an unpaced run of thousands of frames would pass for a minute of the client's time.
            _backend.ManualClock.Advance(Math.Max(0, _wall.Elapsed.TotalSeconds - _backend.ManualClock.Now));
            _loop!.Step();
            frames++;
            if (!paced) continue;
            // A frame takes at least 1/60 s, as in a paced window; one that ran late is followed at once.
            next = Math.Max(next + s_frameTicks, System.Diagnostics.Stopwatch.GetTimestamp());
            long left;
            while ((left = next - System.Diagnostics.Stopwatch.GetTimestamp()) > 0)
                Thread.Sleep(TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency / 2)));
        }
        if (ResourceUpdateModule.VerifyABFileMD5Dic.Count != Bundles) throw new InvalidOperationException("the patch did not record every bundle");
        return frames;
    }

    /// <summary>The update's launch flow, for a client whose manifest is at hand.</summary>
    private sealed class PatchFlow : ResourceUpdateFlow
    {
        public override AssetBundleManifest? GetMainBundleManifest() => new([]);
    }
}
