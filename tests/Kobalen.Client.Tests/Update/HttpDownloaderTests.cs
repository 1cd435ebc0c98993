/*
 * Tests the HTTP downloader, the bundle transfer built on it, the file list check and the MD5
 * helpers, using local file servers that can be told to fail, stall or damage a response. A
 * typical test sets a fault and the listed size and digest, starts a download as a task, and runs
 * the bed's frames until it is done. It then compares the bytes, the error text and the number of
 * requests each server counted. The listed sizes and digests are static tables, which Dispose
 * clears, and the downloader's clock is a static that a test can replace to pass time without
 * waiting.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Update;

/// <summary>The downloader against two local file servers (mirrors A and B) serving the built sample content.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HttpDownloaderTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    /// <summary>
    /// Both servers serve the same folder, so the bytes cannot tell which one answered. The tests
    /// read that from each server's request counts.
    /// </summary>
    private readonly FileServer _a = new(BundleTestBed.SampleContent);
    private readonly FileServer _b = new(BundleTestBed.SampleContent);

    public HttpDownloaderTests()
    {
        _a.Start();
        _b.Start();
    }

    public void Dispose()
    {
        _bed.Dispose();
        _a.Dispose();
        _b.Dispose();
        // The tables are static, and tests put wrong digests and sizes in them that would make
        // later downloads fail their check.
        ResourceUpdateModule.ServerABFileMD5Dic.Clear();
        ResourceUpdateModule.ABNameAndFileSizeList.Clear();
    }

    /// <summary>
    /// Builds the path with its leading slash, which is also the key for a server's faults and
    /// request counts. The method's name hides System.IO.File inside this class, so file calls here
    /// need the full name.
    /// </summary>
    private static string File(string name) => "/" + Application.platformName + "/" + name;

    private static byte[] Served(string name) => System.IO.File.ReadAllBytes(Path.Combine(BundleTestBed.SampleContent, Application.platformName, name));

    /// <summary>
    /// Starts the download as a task and runs frames until it ends, whether well or with an error.
    /// It returns the same downloader, so a test can run it again with the mirror order it has
    /// learned.
    /// </summary>
    private HttpDownloader Run(HttpDownloader downloader, string file, Func<byte[], string?>? check = null)
    {
        DownloadTasks.Start(downloader.Download(file, check));
        _bed.RunUntil(() => downloader.isDone);
        return downloader;
    }

    [Fact]
    public void A_failing_mirror_gets_five_attempts_with_growing_pauses_then_the_next_serves_and_leads_the_queue()
    {
        // A hundred failures are far more than the five attempts a mirror gets, so A does not
        // recover during the test.
        _a.Faults.FailNext(File("se.stage3d"), 100);
        var downloader = Run(new HttpDownloader(_a.BaseUrl, _b.BaseUrl), File("se.stage3d"));
        Assert.Equal(string.Empty, downloader.error);
        Assert.Equal(Served("se.stage3d"), downloader.bytes);
        Assert.Equal(5, _a.Faults.Requests[File("se.stage3d")]);
        Assert.Equal(1, _b.Faults.Requests[File("se.stage3d")]);
        // Pauses of 0, 1, 2, 4 and 8 seconds before the attempts on A; none before the first on B.
        Assert.Equal(15000UL, DownloadClock.Skipped);
        // The mirror that served moves to the front, and the order is kept in the downloader.
        Assert.Equal([_b.BaseUrl, _a.BaseUrl], downloader.BaseUrls);

        // A second run of the same downloader goes to B first, so A sees no request for this file.
        Run(downloader, File("shader.stage3d"));
        Assert.False(_a.Faults.Requests.ContainsKey(File("shader.stage3d")));
        Assert.Equal(1, _b.Faults.Requests[File("shader.stage3d")]);
    }

    [Fact]
    public void A_download_whose_every_mirror_fails_ends_with_the_error_and_leaves_the_queue_in_its_order()
    {
        _a.Faults.FailNext(File("se.stage3d"), 100);
        _b.Faults.FailNext(File("se.stage3d"), 100);
        var downloader = Run(new HttpDownloader(_a.BaseUrl, _b.BaseUrl), File("se.stage3d"));
        Assert.StartsWith("HTTP/1.1 500", downloader.error);
        Assert.Null(downloader.bytes);
        Assert.Equal(5, _a.Faults.Requests[File("se.stage3d")]);
        Assert.Equal(5, _b.Faults.Requests[File("se.stage3d")]);
        // No mirror served the file, so there is none to move forward and the order stays.
        Assert.Equal([_a.BaseUrl, _b.BaseUrl], downloader.BaseUrls);
        // Each failed attempt logs one line that starts with its mirror's address: two mirrors
        // with five attempts each make ten.
        Assert.Equal(10, _bed.Logs.Messages.Count(m => m.Type == LogType.Warning && m.Text.StartsWith("[HttpDownloader]" + _a.BaseUrl, StringComparison.Ordinal)
                                                           || m.Text.StartsWith("[HttpDownloader]" + _b.BaseUrl, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_attempt_without_progress_for_ten_seconds_times_out_and_is_tried_again()
    {
        _a.Faults.Stall(File("se.stage3d"));
        var downloader = new HttpDownloader(_a.BaseUrl);
        DownloadTasks.Start(downloader.Download(File("se.stage3d")));
        // The request must have reached the server before the clock is moved, so that the silence
        // falls within the first attempt.
        _bed.RunUntil(() => _a.Faults.Requests.ContainsKey(File("se.stage3d")));
        // Nine seconds of silence are not yet a stall.
        HttpDownloader.Clock = () => Kobalen.Client.Net.NetUtil.GetTickCount() + 9000;
        // A few frames give the downloader the chance to report a timeout, which the next line
        // shows it did not do.
        for (int i = 0; i < 5; i++) _bed.Loop.Step();
        Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains(HttpDownloader.TimeoutError));
        // 10,500 ms lies just past the ten-second limit. The offset stays on for the rest of the
        // test, but it is constant, so the second attempt does not see it as lost time.
        HttpDownloader.Clock = () => Kobalen.Client.Net.NetUtil.GetTickCount() + 10_500;
        _bed.RunUntil(() => _bed.Logs.Texts.Any(t => t.Contains(",error:" + HttpDownloader.TimeoutError + ",retry:1")));
        _a.Faults.Release(File("se.stage3d"));
        _bed.RunUntil(() => downloader.isDone);
        Assert.Equal(string.Empty, downloader.error);
        Assert.Equal(Served("se.stage3d"), downloader.bytes);
    }

    [Fact]
    public void A_body_the_file_list_refuses_is_downloaded_again_and_never_handed_out()
    {
        // The size below is the true one and only the digest is wrong, so the refusal must come
        // from the MD5 comparison.
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = new string('0', 32);
        ResourceUpdateModule.ABNameAndFileSizeList["se.stage3d"] = Served("se.stage3d").LongLength;
        var downloader = Run(new HttpDownloader(_a.BaseUrl + Application.platformName + "/"), "se.stage3d", body => FileListCheck.Verify("se.stage3d", body));
        Assert.StartsWith("MD5 " + MD5Job.ComputeMd5Hex(Served("se.stage3d")) + " differs", downloader.error);
        Assert.Null(downloader.bytes);
        // A body that arrives whole but is refused counts as a failed attempt, so the file is
        // requested five times, as with a server error.
        Assert.Equal(5, _a.Faults.Requests[File("se.stage3d")]);
    }

    [Theory]
    [InlineData("wrong md5", false)]
    [InlineData("truncated", false)]
    [InlineData("wrong md5", true)]
    [InlineData("truncated", true)]
    public void A_damaged_body_from_the_server_is_fetched_again_until_it_matches_the_list(string fault, bool bundleTransfer)
    {
        var body = Served("se.stage3d");
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = MD5Job.ComputeMd5Hex(body);
        ResourceUpdateModule.ABNameAndFileSizeList["se.stage3d"] = body.LongLength;
        // The fault covers the first two responses only. Both bodies are refused, the third
        // matches the list, and so the server counts three requests.
        if (fault == "wrong md5") _a.Faults.CorruptNext(File("se.stage3d"), 2);
        else _a.Faults.TruncateNext(File("se.stage3d"), 2);
        var baseUrl = _a.BaseUrl + Application.platformName + "/";
        if (bundleTransfer)
        {
            // The bundle module's transfer: the body is written to a file, hashed and checked while it arrives.
            var transfer = new HttpDownloaderTransfer(baseUrl, "se.stage3d");
            // The transfer starts when it is constructed, so there is no task to start here as
            // there is for the plain downloader.
            _bed.RunUntil(() => transfer.isDone);
            Assert.Equal(string.Empty, transfer.error);
            Assert.Equal(body, System.IO.File.ReadAllBytes(_bed.Flow.DownloadTarget("se.stage3d")));
        }
        else
        {
            var downloader = Run(new HttpDownloader(baseUrl), "se.stage3d", b => FileListCheck.Verify("se.stage3d", b));
            Assert.Equal(string.Empty, downloader.error);
            Assert.Equal(body, downloader.bytes);
        }
        Assert.Equal(3, _a.Faults.Requests[File("se.stage3d")]);
    }

    [Fact]
    public void A_body_downloaded_to_a_file_is_checked_with_its_length_and_md5_off_the_main_thread_and_then_replaces_the_file()
    {
        var path = Path.Combine(_bed.Folders.Persistent, "downloaded", "se.stage3d");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An older file with other contents shows that the download replaces what is there.
        System.IO.File.WriteAllBytes(path, [1, 2, 3]);
        var downloader = new HttpDownloader(_a.BaseUrl + Application.platformName + "/");
        var main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the later comparison also fails if the check is never
        // called.
        var checkedOn = main;
        (long Length, string Md5) seen = default;
        DownloadTasks.Start(downloader.DownloadToFile("se.stage3d", path, (length, md5) =>
        {
            checkedOn = Environment.CurrentManagedThreadId;
            seen = (length, md5);
            // Null accepts the body, and a text would refuse it and become the error.
            return null;
        }));
        _bed.RunUntil(() => downloader.isDone);
        Assert.Equal(string.Empty, downloader.error);
        // The body went to the file, so the downloader does not hold it in memory as well.
        Assert.Null(downloader.bytes);
        Assert.NotEqual(main, checkedOn);
        var body = Served("se.stage3d");
        Assert.Equal((body.LongLength, MD5Job.ComputeMd5Hex(body)), seen);
        Assert.Equal(body, System.IO.File.ReadAllBytes(path));
        Assert.False(System.IO.File.Exists(path + WebRequest.PartialSuffix));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_file_list_check_takes_only_the_listed_size_and_md5(int sizeChange, bool accepted)
    {
        var body = Served("se.stage3d");
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = MD5Job.ComputeMd5Hex(body);
        // The change is made to the listed size and not to the body, so the digest still matches.
        // One byte too many or too few is refused all the same.
        ResourceUpdateModule.ABNameAndFileSizeList["se.stage3d"] = body.LongLength + sizeChange;
        Assert.Equal(accepted, FileListCheck.Verify("se.stage3d", body) is null);
        // A name that the list does not hold has nothing to be compared with and is accepted, so
        // Verify alone does not show that a file is listed.
        Assert.Null(FileListCheck.Verify("unlisted.stage3d", body));
    }

    [Fact]
    public void A_bundle_with_a_wrong_md5_is_never_stored_and_the_box_retries_it()
    {
        _bed.ExpectError("differs from the file list's");
        _bed.Flow.UpdateModule = false;
        AssetBundleModule.SetSourceAssetBundleURL(_a.BaseUrl.TrimEnd('/'));
        var module = _bed.Initialize();
        // The manifest has to be loaded before a bundle is asked for. The wrong digest is entered
        // only after that.
        _bed.RunUntil(() => module.AssetBundleManifestObject != null);
        var body = Served("se.stage3d");
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = new string('1', 32);
        ResourceUpdateModule.ABNameAndFileSizeList["se.stage3d"] = body.LongLength;
        module.DownLoadAssetBundle("se.stage3d", null);
        _bed.RunUntil(() => _bed.Prompt.IsOpen);
        var cached = Path.Combine(_bed.Folders.Persistent, "assets", Application.platformName, "se.stage3d");
        // The prompt opens once the five attempts are used up, and none of the refused bodies has
        // reached the cache folder.
        Assert.False(System.IO.File.Exists(cached));
        Assert.Equal(5, _a.Faults.Requests[File("se.stage3d")]);
        // The digest is corrected before OK is pressed, so the retry passes its check. The prompt
        // repeats the download by itself, without another call to DownLoadAssetBundle.
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = MD5Job.ComputeMd5Hex(body);
        _bed.Prompt.PressOk();
        _bed.RunUntil(() => module.IsInDownLoadList("se.stage3d"));
        Assert.Equal(body, System.IO.File.ReadAllBytes(cached));
    }

    [Fact]
    public void Abort_ends_a_download_at_once_with_the_aborted_error()
    {
        // The stalled response keeps the request open, so the download cannot finish before Abort
        // is called.
        _a.Faults.Stall(File("se.stage3d"));
        var downloader = new HttpDownloader(_a.BaseUrl);
        DownloadTasks.Start(downloader.Download(File("se.stage3d")));
        _bed.RunUntil(() => _a.Faults.Requests.ContainsKey(File("se.stage3d")));
        downloader.Abort();
        // One frame is enough for the downloader to notice the abort.
        _bed.Loop.Step();
        Assert.True(downloader.isDone);
        Assert.Equal(HttpDownloader.AbortedError, downloader.error);
        // An abort is final: unlike a failed attempt, it leads to no further request.
        Assert.Equal(1, _a.Faults.Requests[File("se.stage3d")]);
    }

    /// <summary>
    /// Four ways to end a task from outside, in which the download does not reach its own end.
    /// </summary>
    public enum Stop { StopTask, StopAllTasks, DestroyOwner, DeactivateOwner }

    [Theory]
    [InlineData(Stop.StopTask)]
    [InlineData(Stop.StopAllTasks)]
    [InlineData(Stop.DestroyOwner)]
    [InlineData(Stop.DeactivateOwner)]
    public void A_download_whose_task_is_stopped_stops_counting_as_running_and_lets_the_frame_rate_drop(Stop stop)
    {
        _a.Faults.Stall(File("se.stage3d"));
        var owner = new GameObject("download owner").AddComponent<TaskOwner>();
        // The task belongs to the component and not to DownloadTasks, so it also ends when its
        // object is destroyed or deactivated.
        var task = owner.StartTask(new HttpDownloader(_a.BaseUrl).Download(File("se.stage3d")));
        _bed.RunUntil(() => _a.Faults.Requests.ContainsKey(File("se.stage3d")));
        _bed.Loop.Step();
        Assert.Equal(1, HttpDownloader.Running);
        // A running download keeps the frame pacing from going quiet. If a stopped one were still
        // counted, the frame rate would stay up.
        Assert.False(FramePacing.Quiet);

        switch (stop)
        {
            case Stop.StopTask: owner.StopTask(task); break;
            case Stop.StopAllTasks: owner.StopAllTasks(); break;
            case Stop.DestroyOwner: EngineObject.Destroy(owner.gameObject); break;
            case Stop.DeactivateOwner: owner.gameObject.SetActive(false); break;
        }
        _bed.Loop.Step();
        _bed.Loop.Step();
        Assert.True(task.IsStopped);
        Assert.Equal(0, HttpDownloader.Running);
        // Quiet is waited for and not checked at once, as it may come some frames after the count
        // has dropped to zero. A requested rate of 60 is then lowered to the power-saving one.
        _bed.RunUntil(() => FramePacing.Quiet);
        Assert.Equal(FramePacing.PowerSaveFrameRate, FramePacing.FrameRate(60));
    }

    /// <summary>
    /// Needs no code of its own, since it only serves as a component that can own tasks.
    /// </summary>
    private sealed class TaskOwner : Behaviour;

    [Fact]
    public void A_failed_write_leaves_the_old_bundle_whole()
    {
        var path = _bed.Flow.DownloadTarget("se.stage3d");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, [1, 2, 3]);
        var baseUrl = _a.BaseUrl + Application.platformName + "/";
        // The temporary file cannot be made: every attempt fails before the old file is touched.
        Directory.CreateDirectory(path + WebRequest.PartialSuffix);
        var failed = new HttpDownloaderTransfer(baseUrl, "se.stage3d");
        _bed.RunUntil(() => failed.isDone);
        Assert.NotEqual(string.Empty, failed.error);
        // A failure to write locally uses up attempts just as a failing server does, and each
        // attempt still sends its request.
        Assert.Equal(HttpDownloader.AttemptsPerBase, _a.Faults.Requests[File("se.stage3d")]);
        Assert.Equal([1, 2, 3], System.IO.File.ReadAllBytes(path));
        // With the obstacle gone, a new transfer to the same target succeeds, so the failed one
        // left nothing behind that blocks it.
        Directory.Delete(path + WebRequest.PartialSuffix);

        var transfer = new HttpDownloaderTransfer(baseUrl, "se.stage3d");
        _bed.RunUntil(() => transfer.isDone);
        Assert.Equal(string.Empty, transfer.error);
        Assert.Equal(Served("se.stage3d"), System.IO.File.ReadAllBytes(path));
        Assert.False(System.IO.File.Exists(path + WebRequest.PartialSuffix));
    }

    [Fact]
    public void While_a_bundle_arrives_its_old_file_stays_whole_and_a_refused_body_leaves_no_file()
    {
        // About a second for each attempt's body: long enough for a busy machine's frames to see it arrive.
        using var slow = new FileServer(BundleTestBed.SampleContent, new Kobalen.Servers.ServerSettings { FileBytesPerSecond = 64 * 1024 });
        slow.Start();
        var body = Served("se.stage3d");
        // Guards the test's own premise: a body that came in one piece might leave no moment at
        // which a partial file can be seen.
        Assert.True(body.Length > 4096, "the bundle arrives in several pieces");
        var path = _bed.Flow.DownloadTarget("se.stage3d");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, [1, 2, 3]);
        // The wrong digest makes every attempt end in a refusal, so the old file must survive all
        // of them and not just the first.
        ResourceUpdateModule.ServerABFileMD5Dic["se.stage3d"] = new string('0', 32);
        ResourceUpdateModule.ABNameAndFileSizeList["se.stage3d"] = body.LongLength;
        var transfer = new HttpDownloaderTransfer(slow.BaseUrl + Application.platformName + "/", "se.stage3d");
        var temp = path + WebRequest.PartialSuffix;
        // A kill now finds part of the new body under the temporary name and the old bundle whole under its own.
        // The temporary file may go between two looks (a refused body is removed): only its length is asked for.
        _bed.RunUntil(() => new FileInfo(temp) is { Exists: true, Length: > 0 });
        // Shows that the partial file was seen during the transfer, so the next line checks the
        // old bundle while new data is still arriving.
        Assert.False(transfer.isDone);
        Assert.Equal([1, 2, 3], System.IO.File.ReadAllBytes(path));
        // The list refuses every body: after the attempts nothing new is left in the folder.
        _bed.RunUntil(() => transfer.isDone);
        Assert.StartsWith("MD5 " + MD5Job.ComputeMd5Hex(body) + " differs", transfer.error);
        Assert.Equal(HttpDownloader.AttemptsPerBase, slow.Faults.Requests[File("se.stage3d")]);
        Assert.False(System.IO.File.Exists(temp));
        Assert.Equal([1, 2, 3], System.IO.File.ReadAllBytes(path));
    }
}

/// <summary>
/// Checks the digest helpers on their own, with known digests, so it needs neither the bed nor a
/// server.
/// </summary>
public sealed class MD5JobTests
{
    /// <summary>
    /// The Chinese text pins the encoding: its two characters are six bytes in UTF-8, and another
    /// encoding would give a different digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5Sum_is_the_digest_of_the_utf8_bytes_in_lower_case(string text, string digest) => Assert.Equal(digest, MD5Job.Md5Sum(text));

    [Fact]
    public void The_file_digests_agree_and_are_empty_for_a_missing_file()
    {
        var path = Path.GetTempFileName();
        try
        {
            System.IO.File.WriteAllText(path, "abc");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Job.GenerateFileMD5(path));
            Assert.Equal(MD5Job.GenerateFileMD5(path), MD5Job.GenerateFileMD5Cached(path));
            System.IO.File.Delete(path);
            Assert.Equal(string.Empty, MD5Job.GenerateFileMD5(path));
            // The cached variant must also see that the file is gone, and not return the digest it
            // gave a moment ago.
            Assert.Equal(string.Empty, MD5Job.GenerateFileMD5Cached(path));
        }
        finally
        {
            // Deleting a file that no longer exists does not throw, so this also works after the
            // test has removed it.
            System.IO.File.Delete(path);
        }
    }

    /// <summary>
    /// Three bytes give the six digits 0a0b0f, each byte keeping its leading zero, and 26 zeros in
    /// front fill the text up to 32.
    /// </summary>
    [Fact]
    public void ToHexString_pads_each_byte_and_the_whole_to_32_digits() =>
        Assert.Equal("000000000000000000000000000a0b0f", MD5Job.ToHexString([0x0a, 0x0b, 0x0f]));
}
