/*
 * Runs the bundle module's downloads over HTTP against a file server that the constructor starts
 * on the built sample content, while the test bed holds no built-in content of its own. Most tests
 * first fetch the manifest through InitializeFromServer, then ask for bundles by name and step the
 * bed's loop until the module lists them as stored. Results are judged by the files in the
 * persistent cache, by the request counts in the server's fault table and by the box shown to the
 * user. The download source is static state of the module, so the class sits in the global state
 * collection.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Assets;

/// <summary>Downloads from the local file server serving the built sample content.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BundleDownloadTests : IDisposable
{
    /// <summary>
    /// Without built-in content a bundle can only be read after its download, which the read-folder
    /// check in the preload test depends on.
    /// </summary>
    private readonly BundleTestBed _bed = new(builtInContent: false);
    private readonly FileServer _server = new(BundleTestBed.SampleContent);

    public BundleDownloadTests()
    {
        _server.Start();
        _bed.Flow.UpdateModule = false;
        // The source has to be set before a test initializes the module. SetSourceAssetBundleURL
        // adds one slash and the platform folder itself.
        AssetBundleModule.SetSourceAssetBundleURL(_server.BaseUrl.TrimEnd('/'));
    }

    public void Dispose()
    {
        _bed.Dispose();
        _server.Dispose();
    }

    private static string Platform => Application.platformName;

    /// <summary>
    /// Mirrors where a stored download lands: the persistent folder, then assets, the platform and
    /// the bundle name.
    /// </summary>
    private string Cached(string name) => Path.Combine(_bed.Folders.Persistent, "assets", Platform, name);

    private AssetBundleModule InitializeFromServer()
    {
        var module = _bed.Initialize();
        // The manifest arrives by download over several frames, and callers read bundle names from
        // it, so the module is handed out only once it is there.
        _bed.RunUntil(() => module.AssetBundleManifestObject != null);
        return module;
    }

    [Fact]
    public void The_start_up_preload_makes_the_resident_bundles_resident_from_the_file_server()
    {
        var module = InitializeFromServer();
        Assert.True(File.Exists(Cached(Platform + "New")));
        var names = module.AssetBundleManifestObject!.GetAllAssetBundles();
        // The preload reads from the cache, so each bundle the manifest names is requested and
        // stored before the preload starts.
        foreach (var name in names) module.DownLoadAssetBundle(name, null);
        _bed.RunUntil(() => names.All(module.IsInDownLoadList));
        Assert.All(names, n => Assert.True(File.Exists(Cached(n)), n));
        var done = false;
        // The preload runs as a task on the loop and reports through its callback, so it makes
        // progress only while RunUntil steps.
        module.StartTask(module.PreloadOnStart(() => done = true));
        _bed.RunUntil(() => done);
        // Lua (both widths), shader, every configuration bundle (the language's text variant only) and the effect sounds.
        foreach (var name in new[] { "lua.stage3d", "lua_64.stage3d", "lua_base.stage3d", "lua_base_64.stage3d", "shader.stage3d", "se.stage3d",
                     "lua_config_client.stage3d", "lua_config_normal.stage3d", "lua_config_proto.stage3d", "lua_config_ui.stage3d", "lua_config_string.stage3d.en" })
            Assert.Equal(LoadedABType.RESIDENT, AssetBundleModule.LoadedBundles[name].Type);
        Assert.False(AssetBundleModule.LoadedBundles.ContainsKey("lua_config_string.stage3d.bt2"));
        Assert.NotNull(module.LoadSE("ui_click"));
        // Every bundle was read from the download cache, i.e. came from the file server.
        Assert.NotEmpty(_bed.Flow.ReadFolders);
        Assert.All(_bed.Flow.ReadFolders, r => Assert.Equal(Path.Combine(_bed.Folders.Persistent, "assets") + "/", r.Value));
        // Compares the Lua text read through the bundle with its source file, found five folders
        // above the test binaries.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "../../../../../content/Lua/Base/Game_C.lua")),
            System.Text.Encoding.UTF8.GetString(ResourceManager.LoadLuaFile("Base/Game_C")!));
    }

    [Fact]
    public void Two_downloads_of_one_name_make_one_transfer_and_its_progress_is_visible_until_it_is_stored()
    {
        var module = InitializeFromServer();
        // The stall keeps the first transfer open, so that the second request surely meets one
        // still running.
        _server.Faults.Stall("/" + Platform + "/se.stage3d");
        module.DownLoadAssetBundle("se.stage3d", null);
        module.DownLoadAssetBundle("se.stage3d", null);
        // The server must have seen the request before the next check, or "not stored" would hold
        // merely because nothing had started.
        _bed.RunUntil(() => _server.Faults.Requests.ContainsKey("/" + Platform + "/se.stage3d"));
        Assert.False(module.IsInDownLoadList("se.stage3d"));
        _server.Faults.Release("/" + Platform + "/se.stage3d");
        _bed.RunUntil(() => module.IsInDownLoadList("se.stage3d"));
        Assert.Equal(1, _server.Faults.Requests["/" + Platform + "/se.stage3d"]);
        // Progress falls back to 0 once the file is stored. A transfer that has ended but is not
        // stored reads 1, as the failure test below shows.
        Assert.Equal(0f, AssetBundleModule.GetDownLoadFileInfo("se.stage3d"));
        Assert.True(File.Exists(Cached("se.stage3d")));
    }

    [Fact]
    public void A_failed_download_holds_every_download_behind_the_box_until_the_user_retries()
    {
        _bed.ExpectError("[DownLoadAssetBundle]download failed:shader.stage3d,error:HTTP/1.1 500 Internal Server Error");
        var module = InitializeFromServer();
        // The downloader tries the file server five times before the box asks the user.
        _server.Faults.FailNext("/" + Platform + "/shader.stage3d", Kobalen.Client.Update.HttpDownloader.AttemptsPerBase);
        module.DownLoadAssetBundle("shader.stage3d", null);
        _bed.RunUntil(() => _bed.Prompt.IsOpen);
        Assert.Equal(Kobalen.Client.Common.StringConst.GetText(AssetBundleModule.DownloadFailedTextId), _bed.Prompt.Text);
        // A download asked for behind the box (not beside the failing one: the clock that skips the failing one's
        // pauses would count them as a stall of a transfer still running) ends its transfer but is not stored.
        module.DownLoadAssetBundle("se.stage3d", null);
        Kobalen.Testing.Patience.Until(() => AssetBundleModule.GetDownLoadFileInfo("se.stage3d") >= 1f, _bed.Loop.Step);
        // Five more frames give the finished transfer time to be stored. It stays at 1 and out of
        // the list because the open box holds it back.
        for (var i = 0; i < 5; i++) _bed.Loop.Step();
        Assert.Equal(1f, AssetBundleModule.GetDownLoadFileInfo("se.stage3d"));
        Assert.Equal(1, _bed.Prompt.Shown);
        Assert.False(module.IsInDownLoadList("shader.stage3d"));
        Assert.False(module.IsInDownLoadList("se.stage3d"));
        Assert.True(_bed.Flow.Pauses > 0);
        _bed.Prompt.PressOk();
        Assert.Equal(1, _bed.Flow.Restarts);
        _bed.RunUntil(() => module.IsInDownLoadList("shader.stage3d") && module.IsInDownLoadList("se.stage3d"));
        // The failed attempts plus the one that succeeds after the retry: with five attempts, six
        // requests. The bundle held behind the box needs no second transfer, so its count stays at
        // 1.
        Assert.Equal(Kobalen.Client.Update.HttpDownloader.AttemptsPerBase + 1, _server.Faults.Requests["/" + Platform + "/shader.stage3d"]);
        Assert.Equal(1, _server.Faults.Requests["/" + Platform + "/se.stage3d"]);
        Assert.True(File.Exists(Cached("shader.stage3d")));
    }

    [Fact]
    public void Without_an_update_module_the_start_up_asks_the_package_for_a_missing_manifest()
    {
        _bed.ExpectError("[DownLoadAssetBundle]download failed:" + Platform + ",error:");
        // The package holds no manifest, and no launch flow gave a file server.
        _bed.Flow.ABLoadMgrInit(() => { });
        _bed.RunUntil(() => _bed.Prompt.IsOpen);
        // Starting through the flow replaces the source set in the constructor with the package's
        // own folder, written as a file URI, so the server gets no request.
        Assert.Equal(new Uri(Path.Combine(_bed.Folders.Content, Platform) + "/").AbsoluteUri, AssetBundleModule.BaseDownloadingURL);
        Assert.Equal(0, _server.Faults.RequestCount);
        Assert.Null(_bed.Module.AssetBundleManifestObject);
    }

    [Theory]
    [InlineData("../outside.stage3d")]
    [InlineData("/tmp/outside.stage3d")]
    public void A_download_of_a_rooted_or_climbing_name_is_refused_before_anything_is_written(string name)
    {
        _bed.ExpectError("[DownLoadAssetBundle]refused bundle name:" + name);
        _bed.ExpectError("Refused downloaded bundle outside its folder");
        var module = InitializeFromServer();
        // Counted after the manifest download, so that only a request caused by the refused name
        // could change it.
        var before = _server.Faults.RequestCount;
        module.DownLoadAssetBundle(name, null);
        // A refused name is listed as done within the call, with no step of the loop, so code
        // waiting for the list does not hang on it.
        Assert.True(module.IsInDownLoadList(name));
        Assert.Equal(before, _server.Faults.RequestCount);
        Assert.Contains("[DownLoadAssetBundle]refused bundle name:" + name, _bed.Errors);
        // The flow refuses the name as well when asked directly for its target path, independently
        // of the module's own check.
        Assert.Throws<IOException>(() => _bed.Flow.DownloadTarget(name));
    }
}
