using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Platform;

namespace Kobalen.Client.Tests.Update;

/// <summary>
/// The downloader against a server that lies about its bodies: longer than the file list says, an announced length
/// far beyond what it sends, or a slow body without any length.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HostileServerDownloadTests : IDisposable
{
    private const string Name = "se.stage3d";
    private const int Listed = 8305;

    private readonly BundleTestBed _bed = new(builtInContent: false);

    public HostileServerDownloadTests()
    {
        ResourceUpdateModule.ServerABFileMD5Dic[Name] = new string('0', 32);
        ResourceUpdateModule.ABNameAndFileSizeList[Name] = Listed;
    }

    public void Dispose()
    {
        _bed.Dispose();
        ResourceUpdateModule.ServerABFileMD5Dic.Clear();
        ResourceUpdateModule.ABNameAndFileSizeList.Clear();
        HttpDownloader.Clock = Kobalen.Client.Net.NetUtil.GetTickCount;
    }

    /// <summary>A server that answers every request with a body of zeros, as long as the client reads, up to 64 MiB.</summary>
    private static LoopbackHttpServer Endless(long? announced, List<long> written) => new(async (_, stream) =>
    {
        await LoopbackHttpServer.WriteHead(stream, 200, "OK", announced);
        var chunk = new byte[16 * 1024];
        long sent = 0;
        try
        {
            while (sent < 64L * 1024 * 1024)
            {
                await stream.WriteAsync(chunk);
                sent += chunk.Length;
            }
        }
        finally
        {
            lock (written) written.Add(sent);
        }
    });

    [Theory]
    [InlineData(null, Listed + 1)]
    [InlineData(1_000_000_000L, 1_000_000_000L)]
    public void A_body_longer_than_the_file_list_says_is_stopped_past_its_size_and_leaves_no_file(long? announced, long stoppedAt)
    {
        var written = new List<long>();
        using var server = Endless(announced, written);
        var transfer = new HttpDownloaderTransfer(server.Url, Name);
        _bed.RunUntil(() => transfer.isDone);

        Assert.Equal($"The body is longer than the {Listed} bytes allowed: {stoppedAt} bytes or more", transfer.error);
        var target = _bed.Flow.DownloadTarget(Name);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + WebRequest.PartialSuffix));
        // Every attempt was cut short: none ran to the server's 64 MiB.
        _bed.RunUntil(() => { lock (written) return written.Count == HttpDownloader.AttemptsPerBase; });
        lock (written) Assert.All(written, sent => Assert.True(sent < 64L * 1024 * 1024, $"the server sent {sent} bytes"));
    }

    [Fact]
    public void An_announced_length_is_not_taken_from_memory_before_the_bytes_arrive()
    {
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteHead(stream, 200, "OK", 2_000_000_000L);
            await stream.WriteAsync(new byte[10]);
        });
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using var request = WebRequest.Get(server.Url + "claimed");
        request.SendWebRequest();
        _bed.RunUntil(() => request.isDone);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.Equal(10, request.downloadedBytes);
        Assert.True(allocated < 64L * 1024 * 1024, $"{allocated} bytes were allocated for a body of 10");
    }

    [Fact]
    public void A_body_without_a_length_that_keeps_arriving_is_no_stall_however_long_it_takes()
    {
        var body = System.IO.File.ReadAllBytes(Path.Combine(BundleTestBed.SampleContent, Application.platformName, Name));
        ResourceUpdateModule.ServerABFileMD5Dic[Name] = MD5Job.ComputeMd5Hex(body);
        ResourceUpdateModule.ABNameAndFileSizeList[Name] = body.LongLength;
        const int pieces = 8;
        var size = (body.Length + pieces - 1) / pieces;
        var more = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteHead(stream, 200, "OK", null);
            for (var at = 0; at < body.Length; at += size)
            {
                await more.WaitAsync();
                await stream.WriteAsync(body.AsMemory(at, Math.Min(size, body.Length - at)));
                await stream.FlushAsync();
            }
        });
        var downloader = new HttpDownloader(server.Url);
        // The downloader's clock moves only here: each piece comes 9 s after the one before, so the transfer as a
        // whole takes far longer than the stall time, however long the machine takes to pass a piece on.
        ulong now = 1_000_000;
        HttpDownloader.Clock = () => Volatile.Read(ref now);
        DownloadTasks.Start(downloader.Download(Name, b => FileListCheck.Verify(Name, b)));
        for (var piece = 1; piece <= pieces; piece++)
        {
            Volatile.Write(ref now, now + (ulong)(HttpDownloader.StallSeconds * 1000) - 1000);
            more.Release();
            // The downloader has seen the piece (it looks once a frame) before the clock moves on again.
            var received = Math.Min(body.Length, piece * size);
            // The last piece ends the body: a busy machine's frame may see the transfer done before it counts the piece.
            _bed.RunUntil(() => downloader.downloadedBytes >= received || piece == pieces && downloader.isDone);
        }
        _bed.RunUntil(() => downloader.isDone);
        Assert.Equal(string.Empty, downloader.error);
        Assert.Equal(body, downloader.bytes);
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains(HttpDownloader.TimeoutError));
    }
}
