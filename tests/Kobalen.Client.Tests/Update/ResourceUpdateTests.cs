/*
 * Runs the resource update against a local FileServer that serves a temporary copy of the sample
 * content, with the client writing into the test bed's persistent folder. The update tests start a
 * ResourceUpdateModule, step the loop until it reports isDown, and then judge the result by the
 * server's request counts and the files on disk. Several tests start the update twice over the
 * same data folder, so the counts are totals over all starts and a later start sees what the
 * earlier one left. The address, the file lists and the client version are static, which is why
 * Dispose resets them.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Update;

/// <summary>The resource update against the local file server serving the built sample content.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResourceUpdateTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    /// <summary>
    /// A folder of its own for each test object, because some tests rewrite the served bundles,
    /// list or checksum and the sample content must stay as it is.
    /// </summary>
    private readonly string _served = Path.Combine(Path.GetTempPath(), "kobalen-served-" + Guid.NewGuid().ToString("N"));
    private readonly FileServer _server;
    /// <summary>
    /// Read when the test object is created, before an update can change the version, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly string _oldVersion = Kobalen.Client.Common.Client.Version;

    public ResourceUpdateTests()
    {
        BundleTestBed.CopyTree(BundleTestBed.SampleContent, _served);
        _server = new FileServer(_served);
        _server.Start();
        AssetBundleServices.LaunchFlow = new ResourceUpdateFlow();
        // The address is taken only after Start, and is stored without its trailing slash.
        ResourceUpdateModule.Url = _server.BaseUrl.TrimEnd('/');
    }

    public void Dispose()
    {
        try
        {
            // The truth test skips a module that was not created as well as one that is already
            // destroyed.
            foreach (var module in new[] { ResourceUpdateModule.GetInst() }) if (module) EngineObject.Destroy(module!.gameObject);
            UI_MessageBox_Manager.GetInst().ClearAll();
            _bed.Dispose();
        }
        finally
        {
            // Also after a failed test (the bed fails on an undeclared error): the version the update read and the
            // lists it filled stay with this test.
            _server.Dispose();
            ResourceUpdateModule.Url = string.Empty;
            ResourceUpdateModule.ServerABFileMD5Dic.Clear();
            ResourceUpdateModule.ABNameAndFileSizeList.Clear();
            ResourceUpdateModule.VerifyABFileMD5Dic.Clear();
            ResourceUpdateModule.SPathABFileMD5Dic.Clear();
            ResourceUpdateModule.ClientVersionType = ClientVersionNewType.None;
            Kobalen.Client.Common.Client.Version = _oldVersion;
            // The folder can go only after the server reading from it has been disposed above.
            Directory.Delete(_served, true);
        }
    }

    private static string Platform => Application.platformName;

    /// <summary>
    /// Builds the client-side path independently of ResourceUpdateModule.DataFile, so a wrong path
    /// there would show up as a missing file here.
    /// </summary>
    private string DataFile(string name) => Path.Combine(_bed.Folders.Persistent, "assets", Platform, name);

    /// <summary>
    /// Counts the requests for one served file since the server was made, with 0 for a file not
    /// asked for. After two starts, a count of 1 means that the second start did not fetch the
    /// file.
    /// </summary>
    private int Requests(string name) => _server.Faults.Requests.GetValueOrDefault("/" + Platform + "/" + name);

    /// <summary>
    /// The trailing star also matches language variants such as lua_config_string.stage3d.bt2, so
    /// callers that expect a download filter those out.
    /// </summary>
    private static string[] Bundles => Directory.GetFiles(Path.Combine(BundleTestBed.SampleContent, Application.platformName), "*.stage3d*")
        .Select(Path.GetFileName).ToArray()!;

    /// <summary>One start of the update, as the launcher makes it, run until the resident content is loaded.</summary>
    private ResourceUpdateModule RunUpdate()
    {
        var module = StartUpdate();
        _bed.RunUntil(() => module.isDown);
        return module;
    }

    /// <summary>
    /// Returns as soon as the check has begun. The caller steps the loop itself, which lets a test
    /// look at or hold downloads halfway.
    /// </summary>
    private ResourceUpdateModule StartUpdate()
    {
        // DestroyImmediate removes the old module at once; with a delayed destroy it would still
        // be there when the new one is added further down in this call.
        if (ResourceUpdateModule.GetInst() is { } old) EngineObject.DestroyImmediate(old.gameObject);
        AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        ResourceManager.Reset();
        // As after a return to the launcher: the resource manager starts a new load sequence.
        ResourceManager.GetInst().ResourceLoadOk = false;
        ResourceManager.GetInst().ResourceLoading = false;
        var module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        // Three calls in a fixed order: prepare the start, choose the version route, begin the
        // check. RunStartOfNewestClient leaves out the middle one.
        module.CheckOnStart();
        // The patch route of a client inside the server's version range: the server's content is checked.
        ResourceUpdateModule.ChangeClientVersion2ServerNew();
        module.StartCheckABFile();
        return module;
    }

    [Fact]
    public void A_fresh_install_downloads_the_list_and_every_bundle_checked_and_a_second_start_downloads_nothing()
    {
        // A file that is on no list is planted first; its absence afterwards shows that a new
        // setup clears what an older install left.
        Directory.CreateDirectory(Path.GetDirectoryName(DataFile("stale.stage3d"))!);
        File.WriteAllText(DataFile("stale.stage3d"), "left by an older install");
        var module = RunUpdate();
        Assert.True(module.IsNewSetup);
        Assert.False(File.Exists(DataFile("stale.stage3d")));
        Assert.Equal(1, Requests("FileList.json.md5"));
        Assert.Equal(1, Requests("FileList.json"));
        var verify = ResourceUpdateModule.ParseFileList(File.ReadAllText(DataFile("FileList_verify.json")));
        var listed = ResourceUpdateModule.ParseFileList(File.ReadAllText(Path.Combine(_served, Platform, "FileList.json")));
        // Bundles of another language's variant are not fetched.
        Assert.Equal(0, Requests("lua_config_string.stage3d.bt2"));
        var served = listed.Where(e => !e.Key.EndsWith(".bt2", StringComparison.Ordinal)).ToDictionary();
        Assert.Equal(served.Keys.Order(), verify.Keys.Order());
        foreach (var (name, record) in served)
        {
            Assert.Equal(1, Requests(name));
            Assert.Equal(record.MD5, MD5Job.GenerateFileMD5(DataFile(name)));
            Assert.Equal(record.MD5, verify[name].MD5);
            Assert.Equal(record.size, verify[name].size);
        }
        // At most ten at once, and the verify list is written in batches, not once per bundle.
        Assert.Equal(10, BundleLoadManager.GetInst().PeakDownloading);
        // One write per bundle would give served.Count writes, so the upper bound of one less
        // proves batching. The lower bound is 1 because the verify list has to reach the disk.
        Assert.InRange(module.VerifyWrites, 1, served.Count - 1);
        Assert.True(BundleLoadManager.IsBundleInitOk);
        Assert.Equal(LoadedABType.RESIDENT, AssetBundleModule.LoadedBundles["lua_base.stage3d"].Type);
        // The server's manifest was promoted.
        Assert.True(File.Exists(DataFile(Platform)));
        Assert.False(File.Exists(DataFile(Platform + "New")));

        var second = RunUpdate();
        Assert.False(second.IsNewSetup);
        // The second start asks for the checksum again, making 2, but the stored list still
        // matches it, so the list itself stays at 1 request.
        Assert.Equal(2, Requests("FileList.json.md5"));
        Assert.Equal(1, Requests("FileList.json"));
        Assert.All(served.Keys, name => Assert.Equal(1, Requests(name)));
        // All served bundles now come from the data folder. The entry named after the platform is
        // the manifest and is left out of the count.
        Assert.Equal(served.Count, second.LoadFromDPathABFileList.Count(n => n != Platform));
    }

    /// <summary>A start of a client at the servers' newest version, whose data folder holds a complete update: nothing is forced.</summary>
    private ResourceUpdateModule RunStartOfNewestClient()
    {
        File.WriteAllText(DataFile("client.json"), "{\"id\": [1], \"version\": [\"1.0.0\"]}");
        if (ResourceUpdateModule.GetInst() is { } old) EngineObject.DestroyImmediate(old.gameObject);
        AssetBundleModule.GetInst()?.AssetBundleModuleReset();
        ResourceManager.Reset();
        ResourceManager.GetInst().ResourceLoadOk = false;
        ResourceManager.GetInst().ResourceLoading = false;
        var module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        module.CheckOnStart();
        // There is no ChangeClientVersion2ServerNew call before this, unlike in StartUpdate, so
        // the server check is not forced and the state of the data folder decides what is fetched.
        module.StartCheckABFile();
        _bed.RunUntil(() => module.isDown);
        return module;
    }

    [Fact]
    public void A_damaged_file_list_whose_checksum_file_matches_it_is_fetched_again_and_the_start_goes_on()
    {
        // The bed fails a test on an error that was not declared, so the expected one is announced
        // before it can occur.
        _bed.ExpectError("m_CheckFileTxtMD5Ok == false");
        RunUpdate();
        var list = DataFile("FileList.json");
        var good = File.ReadAllText(list);
        // Half of the JSON text cannot be parsed, yet the checksum file is then rewritten to match
        // the damaged bytes. Comparing checksums alone would accept the list; only reading it
        // reveals the damage.
        File.WriteAllText(list, good[..(good.Length / 2)]);
        File.WriteAllText(DataFile("FileList.json.md5"), MD5Job.GenerateFileMD5(list));

        var module = RunStartOfNewestClient();
        // One request from the first start and one from the repair.
        Assert.Equal(2, Requests("FileList.json"));
        Assert.Equal(good, File.ReadAllText(list));
        Assert.Contains(_bed.Logs.Texts, t => t.StartsWith("[FileList]the data folder's file list is damaged and is fetched again", StringComparison.Ordinal));
        // Nothing else was fetched again, and the resident content is loaded.
        Assert.All(Bundles.Where(n => !n.EndsWith(".bt2", StringComparison.Ordinal)), name => Assert.Equal(1, Requests(name)));
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("lua_base.stage3d"));
        Assert.True(module.IsFileListMd5Ok);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_downloaded_bundle_that_no_longer_opens_is_dropped_from_the_verify_list_and_fetched_again_at_once(bool newestClient)
    {
        _bed.ExpectError("[AssetBundleLoad]load failed:se.stage3d, the bundle did not open");
        _bed.ExpectError("se.stage3d");
        RunUpdate();
        // The disk damages the bundle after it was checked: the verify list still calls it good.
        File.WriteAllText(DataFile("se.stage3d"), "damaged");

        // Both routes must notice the damage: the newest client, for which nothing is forced, and
        // the client sent through the server check.
        var module = newestClient ? RunStartOfNewestClient() : RunUpdate();
        Assert.Equal(2, Requests("se.stage3d"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_served, Platform, "se.stage3d")), File.ReadAllBytes(DataFile("se.stage3d")));
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("se.stage3d"));
        var verify = ResourceUpdateModule.ParseFileList(File.ReadAllText(DataFile("FileList_verify.json")));
        // The repaired bundle has to be listed as verified again, with the checksum of the bytes
        // now on disk.
        Assert.Equal(MD5Job.GenerateFileMD5(DataFile("se.stage3d")), verify["se.stage3d"].MD5);
        Assert.All(Bundles.Where(n => n != "se.stage3d" && !n.EndsWith(".bt2", StringComparison.Ordinal)), name => Assert.Equal(1, Requests(name)));
        Assert.True(module.isDown);
    }

    [Fact]
    public void The_version_file_kept_aside_during_an_update_is_the_clients_version_once_the_update_is_complete()
    {
        // A complete first update leaves no bundle to fetch, so the second start goes straight to
        // the end, where the kept version file is taken over.
        RunUpdate();
        // As the launch flow keeps the server's version file until the update is complete.
        File.WriteAllText(DataFile("client.json" + ResourceUpdateModule.TheNewString), """{"id": [1], "version": ["2.0.0"]}""");
        Kobalen.Client.Common.Client.Version = "1.0.0.1";

        RunUpdate();

        Assert.False(File.Exists(DataFile("client.json" + ResourceUpdateModule.TheNewString)));
        Assert.Equal("2.0.0", Kobalen.Client.Common.Client.Version);
    }

    [Fact]
    public void A_bundle_that_finishes_frees_its_slot_for_the_next_download_in_the_frame_it_is_seen_finished()
    {
        // With all bundles stalled, the started downloads keep their slots until the test releases
        // them.
        foreach (var name in Bundles) _server.Faults.Stall("/" + Platform + "/" + name);
        var module = StartUpdate();
        // IsInDownLoadList reads false while a bundle is being downloaded, and true both before it
        // starts and after it has ended. False for paths[9] therefore means that the tenth
        // download is running, and true for patch[10] below means that the eleventh is still
        // waiting.
        _bed.RunUntil(() => BundleLoadManager.PatchABPaths is { Length: > 10 } paths && !AssetBundleModule.GetInst()!.IsInDownLoadList(paths[9]));
        var loader = AssetBundleModule.GetInst()!;
        var patch = BundleLoadManager.PatchABPaths!;
        Assert.True(loader.IsInDownLoadList(patch[10]));
        _server.Faults.Release("/" + Platform + "/" + patch[0]);
        // Here true means ended, as this bundle was already running. The wait steps the loop frame
        // by frame and stops in the first frame that shows the end, so the next check sees that
        // same frame.
        Kobalen.Testing.Patience.Await(() => loader.IsInDownLoadList(patch[0]), _bed.Loop.Step, "the released bundle's end");
        // The frame that stored the first bundle also started the eleventh.
        Assert.False(loader.IsInDownLoadList(patch[10]));
        // The panel says that resource files download, with the amounts.
        Assert.Matches(@"^Updating resource file\.\.\. \(\d+\.\d\dM/\d+\.\d\dM\)$", BundleLoadManager.UIText.Describe);
        foreach (var name in Bundles) _server.Faults.Release("/" + Platform + "/" + name);
        _bed.RunUntil(() => module.isDown);
        // The peak stays at ten although an eleventh download began, because it took over a slot
        // that had just been freed.
        Assert.Equal(10, BundleLoadManager.GetInst().PeakDownloading);
    }

    [Fact]
    public void Downloads_that_end_in_the_same_frame_leave_the_verify_list_to_the_once_a_second_write()
    {
        var held = new List<HeldTransfer>();
        var holding = true;
        AssetBundleServices.StartTransfer = (baseUrl, name) =>
        {
            // Only the patch's bundles are held, not the downloads of the check before it.
            var transfer = new HeldTransfer(name, new HttpDownloaderTransfer(baseUrl, name), () => holding && BundleLoadManager.PatchABPaths?.Contains(name) == true);
            held.Add(transfer);
            return transfer;
        };
        var module = StartUpdate();
        _bed.RunUntil(() => BundleLoadManager.PatchABPaths is { Length: > 10 } paths && !AssetBundleModule.GetInst()!.IsInDownLoadList(paths[9]));
        var loader = AssetBundleModule.GetInst()!;
        var patch = BundleLoadManager.PatchABPaths!;
        var running = held.Where(t => patch[..10].Contains(t.Name)).ToArray();
        Assert.Equal(10, running.Length);
        // Waits until the real transfers are over while the module still sees them as running.
        // Network timing then plays no part in which frame they end.
        _bed.RunUntil(() => running.All(t => t.Arrived));
        // The clock stands still from here, so no second passes: only the patch's end may write the list.
        _bed.Backend.FrameTime = 0;
        _bed.Loop.Step();
        // Counted after one step with the clock stopped, so a write that was already due is not
        // blamed on the ten endings.
        var writes = module.VerifyWrites;
        holding = false;
        _bed.Loop.Step();
        // All ten ended in this frame and left their slots to the next bundles, and the list was not written for them.
        Assert.All(patch[..10], name => Assert.True(loader.IsInDownLoadList(name)));
        Assert.False(loader.IsInDownLoadList(patch[10]));
        Assert.Equal(writes, module.VerifyWrites);
        _bed.Backend.FrameTime = 1d / 60d;
        _bed.RunUntil(() => module.isDown);
        var verify = ResourceUpdateModule.ParseFileList(File.ReadAllText(DataFile("FileList_verify.json")));
        // The postponed entries must not be lost: once the clock runs again and the update
        // completes, the verify list names the whole patch.
        Assert.All(patch, name => Assert.True(verify.ContainsKey(name), name));
    }

    /// <summary>A bundle transfer whose end the bundle module sees only once the test lets it.</summary>
    private sealed class HeldTransfer(string name, HttpDownloaderTransfer inner, Func<bool> holding) : IBundleTransfer
    {
        public string Name => name;

        /// <summary>The transfer itself has ended.</summary>
        public bool Arrived => inner.isDone;

        public bool isDone => !holding() && inner.isDone;

        public string error => isDone ? inner.error : string.Empty;

        public float progress => inner.progress;

        public string md5 => isDone ? inner.md5 : string.Empty;

        public void Abort() => inner.Abort();
    }

    [Fact]
    public void A_changed_bundle_on_the_server_is_the_only_download_of_the_next_start()
    {
        RunUpdate();
        var list = Path.Combine(_served, Platform, "FileList.json");
        var served = ResourceUpdateModule.ParseFileList(File.ReadAllText(list));
        // The server's se bundle changes: new bytes, new list, new checksum.
        var se = Path.Combine(_served, Platform, "se.stage3d");
        File.AppendAllText(se, "changed");
        served["se.stage3d"].size = new FileInfo(se).Length;
        served["se.stage3d"].MD5 = MD5Job.GenerateFileMD5(se);
        File.WriteAllBytes(list, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(served));
        // Has to follow the writing of the list, since it covers the list's bytes. With the old
        // checksum still served, the client would keep its stored list, as a second start does,
        // and miss the change.
        File.WriteAllText(list + ".md5", MD5Job.GenerateFileMD5(list));

        var module = RunUpdate();
        Assert.Equal(2, Requests("se.stage3d"));
        Assert.All(served.Keys.Where(n => n != "se.stage3d" && !n.EndsWith(".bt2")), name => Assert.Equal(1, Requests(name)));
        Assert.Equal(File.ReadAllBytes(se), File.ReadAllBytes(DataFile("se.stage3d")));
        Assert.Equal(served["se.stage3d"].MD5, ResourceUpdateModule.ParseFileList(File.ReadAllText(DataFile("FileList_verify.json")))["se.stage3d"].MD5);
    }

    [Fact]
    public void A_list_that_keeps_failing_its_checksum_is_fetched_six_times_then_the_box_asks()
    {
        // The list does not match this checksum, so every fetched copy is rejected.
        File.WriteAllText(Path.Combine(_served, Platform, "FileList.json.md5"), new string('0', 32));
        if (ResourceUpdateModule.GetInst() is { } old) EngineObject.DestroyImmediate(old.gameObject);
        ResourceManager.Reset();
        var module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        module.CheckOnStart();
        ResourceUpdateModule.ChangeClientVersion2ServerNew();
        module.StartCheckABFile();
        var box = UI_MessageBox_Manager.GetInst();
        var text = StringConst.GetText(ResourceUpdateModule.DownloadFailedTextId);
        // isDone cannot be the goal here because the update stops at the question; the text of the
        // box marks that point.
        _bed.RunUntil(() => box.CurrentInfo.ContentText == text);
        // Extra frames would reveal a seventh attempt made behind the open box. The counts must
        // still be six for both files, as a round fetches the checksum and the list together.
        for (int i = 0; i < 5; i++) _bed.Loop.Step();
        Assert.Equal(6, Requests("FileList.json.md5"));
        Assert.Equal(6, Requests("FileList.json"));
        Assert.False(module.IsFileListMd5Ok);
        // Bundles wait for a verified list, so not one request for this bundle may have gone out.
        Assert.Equal(0, Requests("se.stage3d"));

        // The server is mended; OK starts a new attempt with the count reset.
        File.WriteAllText(Path.Combine(_served, Platform, "FileList.json.md5"), MD5Job.GenerateFileMD5(Path.Combine(_served, Platform, "FileList.json")));
        box.CurrentInfo.OkFunc!.Invoke();
        _bed.RunUntil(() => module.isDown);
        // Six failed rounds plus the single good one after OK.
        Assert.Equal(7, Requests("FileList.json.md5"));
    }

    /// <summary>
    /// The limits belong to the smaller unit: 1024 is still shown in bytes, while 1025 / 1024 =
    /// 1.001 becomes "1.00 K/s". Likewise 1048576 / 1024 gives "1024.00 K/s", and one byte more
    /// moves to M/s. Plain bytes have no decimals.
    /// </summary>
    [Theory]
    [InlineData(1024, "1024 B/s")]
    [InlineData(1025, "1.00 K/s")]
    [InlineData(1048576, "1024.00 K/s")]
    [InlineData(1048577, "1.00 M/s")]
    [InlineData(0, "0 B/s")]
    public void The_speed_text_changes_unit_only_above_each_threshold(double speed, string text) =>
        Assert.Equal(text, BundleLoadManager.SpeedText(speed));

    /// <summary>
    /// Three ways out of the folder: a parent step, an absolute path and a backslash separator.
    /// </summary>
    [Theory]
    [InlineData("../outside.stage3d")]
    [InlineData("/tmp/outside.stage3d")]
    [InlineData("sub\\outside.stage3d")]
    public void A_file_list_name_that_leaves_the_data_folder_is_refused_and_nothing_is_written(string name)
    {
        _bed.ExpectError("Refused a content file outside its folder");
        Assert.Null(ResourceUpdateModule.DataFile(name));
        // The lookup answers null, but saving throws, so a caller cannot take a refused write for
        // a finished one.
        Assert.Throws<IOException>(() => ResourceUpdateModule.SaveBytesToFile(name, [1]));
        Assert.False(File.Exists(Path.Combine(_bed.Folders.Persistent, "outside.stage3d")));
        Assert.Contains(_bed.Errors, e => e.Contains(name));
    }
}
