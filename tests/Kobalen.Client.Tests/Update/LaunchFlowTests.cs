using System.Text.Json.Nodes;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Update;

/// <summary>The remote configuration chain and the version decision against the local file server.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LaunchFlowTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    private readonly string _served = Path.Combine(Path.GetTempPath(), "kobalen-launch-" + Guid.NewGuid().ToString("N"));
    private readonly FileServer _server;
    private readonly string _oldUrl = Kobalen.Client.Common.Client.Client_Config.FileServerUrl!;
    private readonly string _oldVersion = Kobalen.Client.Common.Client.Version;
    private readonly ResourceUpdateModule _module;

    public LaunchFlowTests()
    {
        BundleTestBed.CopyTree(BundleTestBed.SampleContent, _served);
        _server = new FileServer(_served);
        _server.ServeFolderAt("local/assets");
        _server.Start();
        // The package customisation is read first, as the launcher does; its addresses are the package's.
        PackageCustomCfgMgr.GetInst();
        Kobalen.Client.Common.Client.Client_Config.FileServerUrl = _server.BaseUrl;
        AssetBundleServices.LaunchFlow = new ResourceUpdateFlow();
        _module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        _module.CheckOnStart();
    }

    public void Dispose()
    {
        try
        {
            if (ResourceUpdateModule.GetInst() is { } module) EngineObject.DestroyImmediate(module.gameObject);
            PanelManager.Clear();
            PrivacyResMgr.HasShowPrivacy = false;
            UI_MessageBox_Manager.GetInst().ClearAll();
            LaunchManager.Reset();
            ServerNoticeMgr.Instance.CloseNoticeUI();
            _bed.Dispose();
        }
        finally
        {
            // Also after a failed test (the bed fails on an undeclared error): a version or an address left here
            // would make the next launch test find no group.
            _server.Dispose();
            Kobalen.Client.Common.Client.Client_Config.FileServerUrl = _oldUrl;
            Kobalen.Client.Common.Client.Version = _oldVersion;
            ResourceUpdateModule.Url = string.Empty;
            ResourceUpdateModule.IsIOSSPMode = false;
            ResourceUpdateModule.ServerABFileMD5Dic.Clear();
            ResourceUpdateModule.ABNameAndFileSizeList.Clear();
            ResourceUpdateModule.VerifyABFileMD5Dic.Clear();
            ResourceUpdateModule.SPathABFileMD5Dic.Clear();
            ResourceUpdateModule.ClientVersionType = ClientVersionNewType.None;
            Directory.Delete(_served, true);
        }
    }

    private static string Platform => Application.platformName;

    /// <summary>The version the content build gave the sample content, as its version bundle holds it.</summary>
    private static string SampleVersion =>
        ResourceUpdateModule.ParseClientVersionJson(ResourceUpdateModule.ReadABFile(Path.Combine(BundleTestBed.SampleContent, Platform), BundleTestBed.VersionBundle).Text).Version!;

    private int Requests(string path) => _server.Faults.Requests.GetValueOrDefault(path);

    private void EditServed(string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(_served, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    private void SetVersions(string min, string max) => EditServed("local/server_list.json", list =>
    {
        list["version_min"] = min;
        list["version_max"] = max;
    });

    /// <summary>Runs the task until it ends or the deadline passes; whether it ended.</summary>
    private bool Run(System.Collections.IEnumerator task)
    {
        var step = _module.StartTask(task);
        return Reached(() => step.IsDone);
    }

    /// <summary>Steps frames until the condition holds or the deadline passes; whether it holds.</summary>
    private bool Reached(Func<bool> condition) => Kobalen.Testing.Patience.Until(condition, () =>
    {
        DownloadClock.SkipPauses();
        _bed.Loop.Step();
    });

    [Fact]
    public void The_chain_fetches_every_configuration_file_in_turn_and_chooses_the_group()
    {
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Assert.True(launch.IsGetGroupOk, string.Join("\n", _bed.Errors));
        Assert.Equal("local", launch.CurrentGroupName);
        Assert.Equal(Kobalen.Client.Common.Client.Channel, Kobalen.Client.Common.Client.ChannelToLocateGroup);
        foreach (var file in new[] { "/package.json", "/package_config.json", "/group.json", "/local/server_list.json", "/local/notice.json", "/local/debug.json" })
            Assert.Equal(1, Requests(file));
        Assert.False(ProductConfig.hasSeverConfig);
        Assert.Equal("desktop", DebugConfig.Instance.GetConfigType());
        // The sample server list names the sample content's built version as the newest.
        Assert.Equal(string.Join('.', SampleVersion.Split('.').Take(3)), ServerListConfig.Instance.GetServerMaxVersoin());
    }

    [Fact]
    public void A_failed_configuration_file_shows_box_103_and_is_fetched_again_after_OK()
    {
        _server.Faults.FailNext("/group.json", 5);
        var launch = LaunchManager.Instance;
        var step = _module.StartTask(launch.Connect());
        var box = UI_MessageBox_Manager.GetInst();
        _bed.RunUntil(() => box.CurrentInfo.ContentText == StringConst.GetText(103));
        Assert.False(step.IsDone);
        box.CurrentInfo.OkFunc!.Invoke();
        _bed.RunUntil(() => step.IsDone);
        Assert.True(launch.IsGetGroupOk);
        Assert.Equal(6, Requests("/group.json"));
    }

    [Fact]
    public void A_group_list_without_the_clients_channel_shows_box_101_and_chooses_no_group()
    {
        _bed.ExpectError("Failed to location group!");
        EditServed("group.json", groups => groups[0]!["channels"]![0]!["id"] = 7);
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Assert.False(launch.IsGetGroupOk);
        Assert.Null(launch.CurrentGroup);
        Assert.Contains(_bed.Errors, e => e.StartsWith("Failed to location group! Url[", StringComparison.Ordinal));
        Assert.Equal(0, Requests("/local/server_list.json"));
    }

    [Theory]
    [InlineData("truncated", "JsonReaderException")]
    [InlineData("no upper bound", "\"version_max\" is missing or not a text")]
    [InlineData("null upper bound", "\"version_max\" is not a version")]
    [InlineData("bound not a version", "\"version_min\" is not a version")]
    public void A_server_list_that_does_not_load_ends_the_chain_with_box_103_and_the_next_run_reads_the_mended_one(string fault, string cause)
    {
        _bed.ExpectError("Failed to load serverlist config!");
        _bed.ExpectError(cause);
        var launch = LaunchManager.Instance;
        var path = Path.Combine(_served, "local", "server_list.json");
        var good = File.ReadAllText(path);
        switch (fault)
        {
            // Cut inside a text (the first server's address), wherever the list's version puts it.
            case "truncated": File.WriteAllText(path, good[..(good.IndexOf("127.0.0.1", StringComparison.Ordinal) + 3)]); break;
            case "no upper bound": EditServed("local/server_list.json", list => list.AsObject().Remove("version_max")); break;
            case "null upper bound": EditServed("local/server_list.json", list => list["version_max"] = null); break;
            default: EditServed("local/server_list.json", list => list["version_min"] = "1.x.0"); break;
        }
        Assert.True(Run(launch.Connect()));
        Assert.False(launch.IsGetGroupOk);
        Assert.Equal(StringConst.GetText(103), UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText);
        Assert.Equal(0, Requests("/local/notice.json"));

        // The list is mended on the server; the chain runs again (as OK has it) and the decision can compare.
        UI_MessageBox_Manager.GetInst().ClearAll();
        File.WriteAllText(path, good);
        Assert.True(Run(launch.Connect()));
        Assert.True(launch.IsGetGroupOk);
        Assert.True(ServerListConfig.Instance.IsLatestVersion(SampleVersion));
    }

    [Theory]
    [InlineData("1.2.1", false, "force")]
    [InlineData("0.9.9", false, "force")]
    [InlineData("1.1.5", false, "patch with version file")]
    [InlineData("1.2.0", false, "patch", "SPathABManifest == null")]
    [InlineData("1.2.0", true, "patch with version file")]
    public void The_version_decides_between_force_update_and_patch(string version, bool miniClient, string expected, params string[] errors)
    {
        foreach (var error in errors) _bed.ExpectError(error);
        SetVersions("1.0.0", "1.2.0");
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Kobalen.Client.Common.Client.Version = version;
        ResourceUpdateModule.IsMiniClient = miniClient;
        var download = _module.StartTask(launch.Download());
        // A force update holds the task in its box for good: the task has decided once it logged the versions, and
        // a patch would have asked for its files in the frames after that.
        Assert.True(Reached(() => expected == "force" ? _bed.Logs.Texts.Any(t => t.StartsWith("ClientVer(", StringComparison.Ordinal)) : download.IsDone));
        for (var i = 0; i < 30 && expected == "force"; i++) _bed.Loop.Step();
        var done = download.IsDone;
        if (miniClient)
        {
            // A client without bundles of its own asks before its first large download; the version file came first.
            Assert.True(_module.isClientFileDown);
            return;
        }
        var versionFile = _module.isClientFileDown ? 1 : 0;
        var list = Requests("/" + Platform + "/FileList.json.md5");
        switch (expected)
        {
            case "force":
                Assert.False(done);
                Assert.Equal((0, 0), (versionFile, list));
                Assert.False(launch.IsShowCloseServerNotice);
                break;
            case "patch":
                Assert.True(done);
                Assert.Equal(0, versionFile);
                Assert.True(list > 0);
                break;
            default:
                Assert.True(done);
                Assert.Equal(1, versionFile);
                Assert.True(list > 0);
                // The version file kept aside is promoted with the manifest once the update is complete.
                Assert.True(File.Exists(Path.Combine(ResourceUpdateModule.DPath_Url_WithPlatformName, "client.json")));
                Assert.False(File.Exists(Path.Combine(ResourceUpdateModule.DPath_Url_WithPlatformName, "client.jsonNew")));
                break;
        }
        if (expected != "force") Assert.Equal(_server.BaseUrl + "local/assets", ResourceUpdateModule.Url);
    }

    [Fact]
    public void Review_mode_patches_without_the_version_file_whatever_the_version()
    {
        // The test's package holds only its version bundle, and review mode downloads none: the resident loads that
        // follow fail.
        _bed.ExpectError("Unable to open bundle");
        _bed.ExpectError("[AssetBundleLoad]load failed:");
        SetVersions("1.0.0", "1.2.0");
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Kobalen.Client.Common.Client.Version = "0.1.0";
        ResourceUpdateModule.IsIOSSPMode = true;
        Assert.True(Run(launch.Download()));
        Assert.Equal(0, Requests("/" + Platform + "/lua_config_client.stage3d"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_close_server_notice_stops_the_patch_unless_the_marker_file_is_there(bool marker)
    {
        EditServed("local/notice.json", notices => notices.AsArray().Add(JsonNode.Parse(
            """{"type": 1, "show": 1, "title": "Closed", "content": "Maintenance", "btntext": "OK", "noticeversion": "1.0.0"}""")));
        if (marker)
        {
            Directory.CreateDirectory(Kobalen.Client.App.Util.DataPath);
            File.WriteAllText(Kobalen.Client.App.Util.DataPath + LaunchManager.CloseServerMarker, "");
        }
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Kobalen.Client.Common.Client.Version = "1.0.0";
        Assert.True(Run(launch.Download()));
        Assert.Equal(!marker, launch.IsShowCloseServerNotice);
        Assert.Equal(marker, Requests("/" + Platform + "/FileList.json.md5") > 0);
    }

    [Fact]
    public void A_patch_address_in_the_server_list_replaces_the_group_path()
    {
        EditServed("local/server_list.json", list => list["patch_url"] = _server.BaseUrl.TrimEnd('/'));
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        LaunchManager.SetPatchServerUrl(launch.CurrentGroupName!);
        Assert.Equal(_server.BaseUrl.TrimEnd('/'), ResourceUpdateModule.Url);
    }

    [Fact]
    public void When_mirror_A_fails_B_serves_the_chain_and_the_patch_and_the_queue_becomes_B_A()
    {
        using var b = new FileServer(_served);
        b.ServeFolderAt("local/assets");
        b.Start();
        Kobalen.Client.Common.Client.Client_Config.FileServerUrl = _server.BaseUrl + ";" + b.BaseUrl;
        _server.Faults.FailNext("/package.json", 100);
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Assert.True(launch.IsGetGroupOk, string.Join("\n", _bed.Errors));
        Assert.Equal(5, Requests("/package.json"));
        Assert.Equal([b.BaseUrl, _server.BaseUrl], launch.ChainMirrors);
        foreach (var file in new[] { "/package_config.json", "/group.json", "/local/server_list.json" })
            Assert.Equal((0, 1), (Requests(file), b.Faults.Requests.GetValueOrDefault(file)));

        Assert.True(Run(launch.Download()));
        Assert.Equal(b.BaseUrl + "local/assets", ResourceUpdateModule.Url);
        var list = "/" + Platform + "/FileList.json.md5";
        Assert.Equal(0, Requests(list));
        Assert.True(b.Faults.Requests.GetValueOrDefault(list) > 0);
        // A was asked for the first file only.
        Assert.Equal(["/package.json"], _server.Faults.Requests.Keys);
    }

    [Fact]
    public void A_cache_reset_during_the_download_ends_the_sequence_and_runs_the_connect_step_again()
    {
        PrivacyResMgr.SaveGameSettingPrivacyKey();
        var stalled = "/" + Platform + "/se.stage3d";
        _server.Faults.Stall(stalled);
        // Another bundle has arrived whole and waits, on its transfer's thread, just before it is moved into place:
        // no stop can keep it from being written any more.
        using var held = new HeldTransfers("shader.stage3d");
        // The module opens the panel, whose sequence connects, then downloads until the stalled bundle.
        _module.ShowUpdate();
        Assert.True(Reached(() => Requests(stalled) > 0 && held.Arrived.IsSet), string.Join("\n", _bed.Errors));
        var panel = _module.UpdatePanel!;
        Assert.Equal(UIResUpdateStateEnum.ResUpdating, panel.State);
        Assert.Equal(1, Requests("/package.json"));
        var folder = ResourceUpdateModule.DPath_Url_WithPlatformName;
        Assert.NotEmpty(Directory.GetFiles(folder));

        ResourceUpdateModule.DeleteLocalCacheDialog(false);
        var box = UI_MessageBox_Manager.GetInst();
        Assert.Equal(StringConst.GetText(ResourceUpdateModule.ClearCacheTextId), box.CurrentInfo.ContentText);
        box.CurrentInfo.OkFunc!.Invoke();
        Assert.False(_module.IsContinueDownloadABFile);
        // The folder is not emptied while the held bundle can still be written into it.
        Assert.NotEmpty(Directory.GetFiles(folder));
        // Once it has landed nothing writes any more: the stalled transfer was stopped, though its server still holds it.
        held.Gate.Set();
        Assert.True(Kobalen.Testing.Patience.Until(() => !HttpDownloader.AnyWritingToFile), "a stopped transfer can still write");

        // The folder is emptied after the last write, and the connect step runs again from the first file of the chain.
        Assert.True(Reached(() => Requests("/package.json") == 2), string.Join("\n", _bed.Errors));
        Assert.Empty(Directory.GetFiles(folder));
        _server.Faults.Release(stalled);
    }

    /// <summary>
    /// Makes the transfers of one bundle hold its whole, accepted body at a gate on the transfer's thread, before it
    /// replaces the bundle's file; the other bundles go through the client's own transfer.
    /// </summary>
    private sealed class HeldTransfers : IDisposable
    {
        public readonly ManualResetEventSlim Arrived = new();
        public readonly ManualResetEventSlim Gate = new();

        public HeldTransfers(string name)
        {
            var own = AssetBundleServices.StartTransfer;
            AssetBundleServices.StartTransfer = (baseUrl, file) => file == name ? new Held(this, baseUrl, file) : own(baseUrl, file);
        }

        public void Dispose() => Gate.Set();

        private sealed class Held : IBundleTransfer
        {
            private readonly HttpDownloader _downloader;
            private readonly System.Collections.IEnumerator _download;

            public Held(HeldTransfers owner, string baseUrl, string name)
            {
                _downloader = new HttpDownloader(baseUrl);
                var check = FileListCheck.Listed(name)!;
                _download = _downloader.DownloadToFile(name, AssetBundleServices.LaunchFlow.DownloadTarget(name), (length, md5) =>
                {
                    owner.Arrived.Set();
                    owner.Gate.Wait(Kobalen.Testing.Patience.Deadline);
                    return check(length, md5);
                }, FileListCheck.ListedSize(name));
                DownloadTasks.Start(Run());
            }

            private System.Collections.IEnumerator Run()
            {
                while (_download.MoveNext()) yield return null;
            }

            public bool isDone => _downloader.isDone;
            public string error => _downloader.isDone ? _downloader.error : string.Empty;
            public float progress => _downloader.progress;
            public string md5 => string.Empty;
            public void Abort() => _downloader.Abort();
        }
    }

    [Fact]
    public void The_recheck_before_login_finds_a_bundle_changed_on_the_server()
    {
        SetVersions("1.0.0", "1.2.0");
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Kobalen.Client.Common.Client.Version = "1.1.5";
        ResourceUpdateModule.IsMiniClient = true;
        Assert.True(Run(launch.Download()));
        Assert.True(Run(launch.ReCheckResUpdate()));
        Assert.True(launch.IsRecheckOk);

        // The server publishes a changed bundle: its list and checksum change with it.
        var folder = Path.Combine(_served, Platform);
        File.WriteAllBytes(Path.Combine(folder, "se.stage3d"), [.. File.ReadAllBytes(Path.Combine(folder, "se.stage3d")), 0]);
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "FileList.json")))!;
        list["se.stage3d"]!["size"] = new FileInfo(Path.Combine(folder, "se.stage3d")).Length;
        list["se.stage3d"]!["MD5"] = MD5Job.GenerateFileMD5(Path.Combine(folder, "se.stage3d"));
        File.WriteAllText(Path.Combine(folder, "FileList.json"), list.ToJsonString());
        File.WriteAllText(Path.Combine(folder, "FileList.json.md5"), MD5Job.GenerateFileMD5(Path.Combine(folder, "FileList.json")));
        Assert.True(Run(launch.ReCheckResUpdate()));
        Assert.False(launch.IsRecheckOk);
    }

    [Fact]
    public void The_recheck_of_the_newest_client_fetches_no_file_list()
    {
        SetVersions("1.0.0", "1.2.0");
        var launch = LaunchManager.Instance;
        Assert.True(Run(launch.Connect()));
        Kobalen.Client.Common.Client.Version = "1.2.0";
        Assert.True(Run(launch.ReCheckResUpdate()));
        Assert.True(launch.IsRecheckOk);
        Assert.Equal(0, Requests("/" + Platform + "/FileList.json.md5"));
        Assert.Equal(2, Requests("/local/server_list.json"));
    }
}
