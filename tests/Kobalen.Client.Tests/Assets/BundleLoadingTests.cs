/*
 * Exercises how bundles are opened, recorded, shared and answered when the content lies in the
 * package folder. Tests start from a preloaded module, request templates or bundles, and let the
 * bed step the loop until the callbacks have run. They then look at the static tables: BundleLoads
 * for opens in progress, LoadedBundles for finished ones with their holders. The chain used most
 * is hero, which needs effect, which needs common, so a fault or a removal at the bottom shows at
 * each level above. Since those tables are static, the class runs in the global state collection
 * and disposes its bed after each test.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class BundleLoadingTests : IDisposable
{
    /// <summary>
    /// The holder name for a request made by no other bundle. Loads given an empty holder are
    /// recorded under it too.
    /// </summary>
    private const string Root = AssetBundleModule.RootReference;
    private readonly BundleTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looks up a recorded bundle; a name that is not recorded fails the test here instead of
    /// giving null.
    /// </summary>
    private static LoadedAB Loaded(string name) => AssetBundleModule.LoadedBundles[name];

    [Fact]
    public void The_start_up_preload_makes_the_resident_bundles_resident_and_reads_the_template_table()
    {
        var module = _bed.Preload();
        foreach (var name in new[] { "lua.stage3d", "lua_64.stage3d", "lua_base.stage3d", "lua_base_64.stage3d", "shader.stage3d", "se.stage3d",
                     "lua_config_client.stage3d", "lua_config_normal.stage3d", "lua_config_proto.stage3d", "lua_config_ui.stage3d", "lua_config_string.stage3d.en" })
            Assert.Equal(LoadedABType.RESIDENT, Loaded(name).Type);
        Assert.False(AssetBundleModule.LoadedBundles.ContainsKey("lua_config_string.stage3d.bt2"));
        Assert.Equal("en", module.LanguageVariantName);
        // Template names are looked up in lower case, although loads pass them as Hero_Actor.
        Assert.True(module.HasPrefab("hero_actor"));
        Assert.Contains("Game_C", System.Text.Encoding.UTF8.GetString(ResourceManager.LoadLuaFile("Base/Game_C")!));
        Assert.NotNull(module.LoadSE("ui_click"));
    }

    /// <summary>
    /// The folder part of the chunk name picks the bundle and the 64-bit flag picks its _64 twin:
    /// Base/Game_C gives lua_base or lua_base_64, while Main, having no folder, gives lua.
    /// </summary>
    [Theory]
    [InlineData(false, "Base/Game_C", "lua_base.stage3d")]
    [InlineData(true, "Base/Game_C", "lua_base_64.stage3d")]
    [InlineData(false, "Main", "lua.stage3d")]
    public void Lua_chunks_come_from_the_bundle_of_their_folder(bool lua64, string chunk, string bundle)
    {
        var module = _bed.Preload();
        // Can be set after the preload because both widths are resident by then; the choice is
        // made at each read.
        _bed.Lua64 = lua64;
        var bytes = module.LoadLua(chunk);
        // The asset name is what follows the last slash, plus .lua. For Main, LastIndexOf gives
        // -1, so the slice starts at 0 and keeps the whole name.
        var expected = (TextAsset)Loaded(bundle).GetAsset(chunk[(chunk.LastIndexOf('/') + 1)..] + ".lua", null)!;
        // Compares references, not contents: LoadLua hands out the asset's own byte array, so a
        // caller that writes into it changes the asset.
        Assert.Same(expected.bytes, bytes);
    }

    [Fact]
    public void Configuration_texts_are_read_from_the_language_variant()
    {
        _bed.ExpectError("LoadMultiVersionConfigBytes找不到配置：normal/Nothing");
        _bed.Preload();
        Assert.Contains("Welcome", ResourceManager.LoadConfig("string/StringConfig_Interface"));
        // A missing configuration is answered in different ways: LoadConfigBytes gives null,
        // LoadMultiVersionConfig gives null and logs an error, and LoadFile throws.
        Assert.Null(ResourceManager.LoadConfigBytes("string/Nothing"));
        Assert.Null(ResourceManager.LoadMultiVersionConfig("normal/Nothing"));
        Assert.Contains("LoadMultiVersionConfigBytes找不到配置：normal/Nothing", _bed.Errors);
        Assert.Throws<FileNotFoundException>(() => ResourceManager.LoadFile("normal/Nothing"));
        Assert.Equal(Kobalen.Client.Common.UtilityHelp.GetMd5Hash(ResourceManager.LoadConfig("normal/BadWords")!), ResourceManager.GetConfigFileMD5("normal/BadWords"));
    }

    [Fact]
    public void Two_same_frame_requests_open_once_and_record_both_holders()
    {
        var module = _bed.Preload();
        var answers = new List<GameObject?>();
        module.LoadPrefabAsync("Hero_Actor", answers.Add, "a");
        module.LoadPrefabAsync("Hero_Actor", answers.Add, "b");
        // This overload counts the entries equal to the given name, so the bundles hero depends on
        // may have entries of their own beside it.
        Assert.Single(AssetBundleModule.BundleLoads.Keys, "prefab/hero.stage3d");
        _bed.Settle();
        // The second request joins the running open, yet both holders are recorded, in the order
        // of the calls. Each must release its own hold later.
        Assert.Equal(["a", "b"], Loaded("prefab/hero.stage3d").DependenciesBy);
        Assert.Equal(2, answers.Count);
        Assert.Equal("Hero_Actor", answers[0]!.name);
        Assert.Same(answers[0], answers[1]);
        // The chain below is held by its dependants.
        Assert.Equal(["prefab/hero.stage3d"], Loaded("prefab/effect.stage3d").DependenciesBy);
        Assert.Equal(["prefab/effect.stage3d"], Loaded("prefab/common.stage3d").DependenciesBy);
    }

    [Fact]
    public void A_hundred_same_frame_requests_open_each_distinct_bundle_once()
    {
        var module = _bed.Preload();
        // Drops the opens made by the preload, so that the list below holds only those caused by
        // the hundred requests.
        _bed.Flow.Opens.Clear();
        string[] templates = ["Hero_Actor", "Effect_Hit", "UI_ServerList_Panel"];
        var answers = new Dictionary<string, List<GameObject?>>();
        foreach (var name in templates) answers[name] = new List<GameObject?>();
        for (var i = 0; i < 100; i++)
        {
            // The index cycles through the three templates: 0 is hero, 1 is effect, 2 is the
            // panel, and 99 is hero again. Hero gets 34 requests and the others 33 each.
            var name = templates[i % templates.Length];
            module.LoadPrefabAsync(name, answers[name].Add, "");
        }
        _bed.Settle();
        // Six opens serve all hundred requests: the three bundles of the templates, with the panel
        // in its English variant, and the dependencies they bring in.
        Assert.Equal(["prefab/common.stage3d", "prefab/effect.stage3d", "prefab/hero.stage3d", "ui/emoji.stage3d", "ui/icons.stage3d", "ui/panel.stage3d.en"],
            _bed.Flow.Opens.Order(StringComparer.Ordinal));
        Assert.Equal(100, answers.Values.Sum(a => a.Count));
        foreach (var (name, list) in answers)
        {
            Assert.Equal(name, list[0]!.name);
            Assert.All(list, o => Assert.Same(list[0], o));
        }
    }

    /// <summary>Puts a file at a bundle's place in the download cache, as a finished download leaves it.</summary>
    private string PutDownloadedCopy(string bundleName, byte[] bytes)
    {
        var path = _bed.Flow.DPath_Url + Application.platformName + "/" + bundleName;
        // Bundle names carry a folder, such as prefab/, which the cache may not have yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Builds a readable bundle with a single text asset. The asset name serves as the mark that
    /// tells a downloaded copy from the packaged one.
    /// </summary>
    private static byte[] BundleOf(string bundleName, string assetName)
    {
        var memory = new MemoryStream();
        BundleFormat.Write(memory, bundleName, [(new AssetEntry(assetName, AssetKinds.Text, "d"), System.Text.Encoding.UTF8.GetBytes("downloaded"))]);
        return memory.ToArray();
    }

    /// <summary>
    /// Requests a bundle under the root holder and steps the loop until it is answered. The result
    /// is null when the bundle could not be opened.
    /// </summary>
    private LoadedAB? Open(AssetBundleModule module, string bundleName)
    {
        LoadedAB? answer = null;
        // Null is a valid answer, so a separate flag tells "failed" from "not answered yet".
        var answered = false;
        module.RequestBundle(bundleName, Root, LoadedABType.UNLOAD_BY_DEPENDENCES, l => (answer, answered) = (l, true));
        _bed.RunUntil(() => answered);
        return answer;
    }

    [Fact]
    public void A_copy_downloaded_after_the_package_copy_was_read_is_read_at_the_next_open_looked_for_off_the_main_thread()
    {
        var module = _bed.Preload();
        const string name = "prefab/common.stage3d";
        Assert.False(Open(module, name)!.Bundle!.Contains("downloaded.txt"));
        Assert.Equal(_bed.Flow.SPath_Url, _bed.Flow.ReadFolders[name]);
        // A bundle still recorded would be answered from memory. Removing it forces the next
        // request to open a file and look again for a downloaded copy.
        AssetBundleModule.RemoveAssetBundle(name);

        PutDownloadedCopy(name, BundleOf(name, "downloaded.txt"));
        Assert.True(Open(module, name)!.Bundle!.Contains("downloaded.txt"));
        Assert.Equal(_bed.Flow.DPath_Url, _bed.Flow.ReadFolders[name]);
        // Every look for a downloaded copy was made by an open on a pool thread, none on the main thread.
        Assert.NotEmpty(_bed.Flow.LookThreads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _bed.Flow.LookThreads);
    }

    /// <summary>
    /// The same three broken bytes are put either in the cache or over the packaged file. Both
    /// requests answer null, but the name enters Unreadable only in the cached case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_downloaded_copy_that_does_not_open_is_reported_damaged(bool downloaded)
    {
        const string name = "prefab/common.stage3d";
        _bed.ExpectError("Unable to open bundle");
        _bed.ExpectError("[AssetBundleLoad]load failed:" + name + ", the bundle did not open");
        var module = _bed.Preload();
        if (downloaded) PutDownloadedCopy(name, [1, 2, 3]);
        else File.WriteAllBytes(_bed.Flow.SPath_Url + Application.platformName + "/" + name, [1, 2, 3]);
        Assert.Null(Open(module, name));
        Assert.Equal(downloaded ? [name] : [], _bed.Flow.Unreadable);
    }

    [Fact]
    public void A_template_is_answered_in_the_frame_its_bundle_is_recorded()
    {
        var module = _bed.Preload();
        int? recorded = null, answered = null;
        // A null template is noted as -1, which cannot equal a frame number, so a failed load
        // cannot pass the comparison below.
        module.LoadPrefabAsync("Hero_Actor", o => answered = o == null ? -1 : Time.frameCount, "");
        // A second holder on the same bundle, whose callback notes the frame in which the bundle
        // is recorded.
        module.RequestBundle("prefab/hero.stage3d", "watcher", LoadedABType.UNLOAD_BY_DEPENDENCES, _ => recorded = Time.frameCount);
        _bed.RunUntil(() => answered != null);
        Assert.NotNull(recorded);
        Assert.Equal(recorded, answered);
    }

    [Fact]
    public void A_loaded_bundle_and_a_cached_asset_answer_within_the_call()
    {
        var module = _bed.Preload();
        module.LoadPrefabAsync("Hero_Actor", null, "");
        _bed.Settle();
        GameObject? answer = null;
        module.LoadPrefabAsync("Hero_Actor", o => answer = o, "");
        // No frame is stepped between the call and this check: callers must be ready for their
        // callback to run before LoadPrefabAsync returns.
        Assert.NotNull(answer);
        // Each load with an empty holder adds one root hold, even when it is answered from memory:
        // two loads make 2, and so two releases are owed.
        Assert.Equal(2, Loaded("prefab/hero.stage3d").RootCount);
    }

    [Fact]
    public void A_template_bundle_is_recorded_no_earlier_than_its_dependencies()
    {
        var module = _bed.Preload();
        var order = new List<string>();
        module.RequestBundle("prefab/hero.stage3d", AssetBundleModule.RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES, l => order.Add(l!.name));
        // Dependencies are entered before the bundles that need them, deepest first, within the
        // call itself.
        Assert.Equal(["prefab/common.stage3d", "prefab/effect.stage3d", "prefab/hero.stage3d"], AssetBundleModule.BundleLoads.Keys);
        Assert.True(module.IsLoadingAB());
        _bed.Settle();
        // The caller hears only about the bundle it asked for, not about the dependencies opened
        // on its behalf.
        Assert.Equal(["prefab/hero.stage3d"], order);
        Assert.NotNull(module.GetLoadedAssetBundle("prefab/hero.stage3d", ""));
    }

    [Fact]
    public void The_load_finish_listener_keeps_only_the_last_action_and_runs_it_once()
    {
        var module = _bed.Preload();
        var calls = new List<string>();
        // With nothing loading, the method returns false and neither runs nor keeps the action:
        // "idle" is missing from the calls at the end. The caller has to go on by itself.
        Assert.False(module.CheckAndListenLoadFinish(() => calls.Add("idle")));
        module.LoadPrefabAsync("Hero_Actor", null, "");
        Assert.True(module.CheckAndListenLoadFinish(() => calls.Add("first")));
        Assert.True(module.CheckAndListenLoadFinish(() => calls.Add("second")));
        _bed.Settle();
        // One more frame after loading has ended, in which a listener that was not cleared would
        // run a second time.
        _bed.Loop.Step();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void A_bundle_that_does_not_open_answers_null_fails_its_dependants_and_stops_loading()
    {
        _bed.ExpectError("Unable to open bundle");
        _bed.ExpectError("[AssetBundleLoad]load failed:prefab/");
        var module = _bed.Preload();
        // Common is at the bottom of the chain, so its loss has to fail effect and, through it,
        // hero.
        File.Delete(Path.Combine(_bed.Folders.Content, Application.platformName, "prefab/common.stage3d"));
        var answers = new List<LoadedAB?>();
        module.RequestBundle("prefab/hero.stage3d", AssetBundleModule.RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES, answers.Add);
        // Starts as a real object, so the null found below can only have come from the callback.
        GameObject? template = new GameObject("marker");
        var answered = false;
        module.LoadPrefabAsync("Effect_Hit", o => { template = o; answered = true; }, "");
        _bed.RunUntil(() => !module.IsLoadingAB());
        Assert.Equal([null], answers);
        Assert.True(answered);
        Assert.Null(template);
        // Failed opens must leave the table too, or IsLoadingAB would stay true and a later
        // request would join an open that is over.
        Assert.Empty(AssetBundleModule.BundleLoads);
        Assert.False(AssetBundleModule.LoadedBundles.ContainsKey("prefab/effect.stage3d"));
        Assert.False(AssetBundleModule.LoadedBundles.ContainsKey("prefab/hero.stage3d"));
        Assert.Contains(_bed.Errors, e => e.StartsWith("[AssetBundleLoad]load failed:prefab/common.stage3d"));
        // The failed bundles were closed: the same names open again once the file is back.
        BundleTestBed.CopyTree(Path.Combine(BundleTestBed.SampleContent, Application.platformName, "prefab"),
            Path.Combine(_bed.Folders.Content, Application.platformName, "prefab"));
        module.RequestBundle("prefab/hero.stage3d", AssetBundleModule.RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES, null);
        _bed.Settle();
        Assert.True(AssetBundleModule.LoadedBundles.ContainsKey("prefab/hero.stage3d"));
    }

    /// <summary>
    /// The names cover a climb at the start, a rooted path, and a climb hidden behind a folder:
    /// ui/../../x enters ui, returns to the root and then leaves it.
    /// </summary>
    [Theory]
    [InlineData("../escape.stage3d")]
    [InlineData("/etc/passwd")]
    [InlineData("ui/../../x.stage3d")]
    public void A_rooted_or_climbing_bundle_name_is_refused_before_any_file_is_opened(string name)
    {
        _bed.ExpectError("[AssetBundleLoad]refused bundle name:" + name);
        _bed.ExpectError("[AssetBundleLoad]load failed:" + name + ", the bundle did not open");
        var module = _bed.Preload();
        // Holds a bundle that really is open, so the answer turns null only if the callback is
        // called with null.
        LoadedAB? answer = new LoadedAB(AssetBundle.LoadFromFile(Path.Combine(_bed.Folders.Content, Application.platformName, "ui/icons.stage3d"))!, "x", LoadedABType.NONE);
        module.RequestBundle(name, AssetBundleModule.RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES, l => answer = l);
        _bed.Settle();
        Assert.Null(answer);
        Assert.Contains("[AssetBundleLoad]refused bundle name:" + name, _bed.Errors);
    }

    [Fact]
    public void A_failed_lookup_keeps_no_hold()
    {
        var module = _bed.Preload();
        module.RequestBundle("prefab/hero.stage3d", AssetBundleModule.RootReference, LoadedABType.UNLOAD_BY_DEPENDENCES, null);
        _bed.Settle();
        var effect = Loaded("prefab/effect.stage3d");
        // Leaves effect recorded while the bundle it depends on is gone, so a lookup of effect can
        // no longer succeed.
        AssetBundleModule.RemoveAssetBundle("prefab/common.stage3d");
        Assert.Null(module.GetLoadedAssetBundle("prefab/effect.stage3d", "probe"));
        // The lookup must not leave its holder behind when it fails: a caller given null has
        // nothing to release, and the hold would keep effect open.
        Assert.DoesNotContain("probe", effect.DependenciesBy);
        // Hero's direct dependency is still recorded; the gap is one level further down, so the
        // lookup has to check the whole chain.
        Assert.Null(module.GetLoadedAssetBundle("prefab/hero.stage3d", ""));
    }

    [Fact]
    public void An_immediate_read_of_a_bundle_not_loaded_logs_and_asks_for_the_script_stack()
    {
        _bed.ExpectError("[LoadAssetBundleSync]must preload before use this method:prefab/hero.stage3d,hero_actor");
        var module = _bed.Preload();
        // LoadPrefabSync does not open bundles. It answers from those already loaded, otherwise
        // gives null, logs the bundle with the lower-cased asset name, and has the warning chunk
        // run.
        Assert.Null(module.LoadPrefabSync("Hero_Actor", ""));
        Assert.Contains("[LoadAssetBundleSync]must preload before use this method:prefab/hero.stage3d,hero_actor", _bed.Errors);
        Assert.Contains(ScriptStack.WarningChunk, _bed.Chunks);
    }

    [Fact]
    public void A_template_missing_from_the_table_answers_null_on_the_next_frame()
    {
        _bed.ExpectError("[LoadPrefabAsync]no this prefab:no_such");
        var module = _bed.Preload();
        var answers = new List<GameObject?>();
        // The call returns false at once, yet the callback still comes, one frame later with null.
        // A caller that acts on both would handle the failure twice.
        Assert.False(module.LoadPrefabAsync("No_Such", answers.Add, ""));
        Assert.Empty(answers);
        Assert.Contains("[LoadPrefabAsync]no this prefab:no_such", _bed.Errors);
        _bed.Loop.Step();
        Assert.Equal([null], answers);
    }
}
