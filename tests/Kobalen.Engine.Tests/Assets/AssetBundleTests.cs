/*
 * Exercises bundles from opening to unloading: how names match, how a type picks among assets, how
 * sprite sheets split, and how damaged input is refused. Most tests build a bundle in memory
 * through Open, which records it so that Dispose can unload it after the test. Open bundles form a
 * process-wide list in which a name may occur once, so names are made unique and the class belongs
 * to a collection that does not run in parallel. Failures show up as null results plus logged
 * errors, which a LogRecorder captures; it has to be created before the failing call.
 */
namespace Kobalen.Engine.Tests.Assets;

[Collection(AssetBundleCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this list holds only the bundles of the
    /// current one.
    /// </summary>
    private readonly List<AssetBundle> _opened = new();

    public void Dispose()
    {
        // Unloading with true also destroys the loaded assets. Tests may have unloaded a bundle
        // already, so this relies on a second Unload being harmless.
        foreach (var bundle in _opened) bundle.Unload(true);
    }

    /// <summary>
    /// The random suffix keeps the name from clashing with a bundle that is still open, which would
    /// make the load return null.
    /// </summary>
    private AssetBundle Open(params (string name, byte[] data)[] files) => Open(TestContent.UniqueName("ui/Icons.en"), files);

    private AssetBundle Open(string bundleName, params (string name, byte[] data)[] files)
    {
        var bundle = AssetBundle.LoadFromMemory(TestContent.Bundle(bundleName, files))!;
        Assert.NotNull(bundle);
        _opened.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Polls until the operation reports its end, so results are read only after background work
    /// has finished.
    /// </summary>
    private static void WaitDone(AsyncOperation operation) => Kobalen.Testing.Patience.Await(() => operation.isDone, null, "the operation's end");

    /// <summary>
    /// One stored file answers to its full path or its last segment, each with or without the
    /// extension and in any letter case.
    /// </summary>
    [Theory]
    [InlineData("Panels/UI_Login.json")]
    [InlineData("panels/ui_login.JSON")]
    [InlineData("Panels/UI_Login")]
    [InlineData("ui_login")]
    [InlineData("UI_LOGIN.json")]
    public void Names_match_case_insensitively_as_written_or_short(string requested)
    {
        var bundle = Open(("Panels/UI_Login.json", TestContent.Utf8("{\"root\":1}")));

        Assert.True(bundle.Contains(requested));
        var asset = bundle.LoadAsset<TextAsset>(requested);
        Assert.Equal("{\"root\":1}", asset!.text);
        // The asset's own name is the stored last segment without extension, in its stored case,
        // however the request was spelt.
        Assert.Equal("UI_Login", asset.name);
        // The untyped request returns the very object the typed one made, so a loaded asset is
        // cached and not decoded twice.
        Assert.Same(asset, bundle.LoadAsset(requested));
    }

    /// <summary>
    /// Near misses: a folder alone, a segment cut at the front, an extension cut short, and the
    /// right file name under a wrong folder. Matching therefore works on whole segments and whole
    /// extensions, not on prefixes or suffixes.
    /// </summary>
    [Theory]
    [InlineData("Panels")]
    [InlineData("anels/UI_Login")]
    [InlineData("Panels/UI_Login.js")]
    [InlineData("other/UI_Login")]
    public void Other_names_do_not_match(string requested)
    {
        var bundle = Open(("Panels/UI_Login.json", TestContent.Utf8("{}")));
        Assert.False(bundle.Contains(requested));
        Assert.Null(bundle.LoadAsset(requested));
    }

    [Fact]
    public void The_bundle_reports_the_name_it_was_built_with()
    {
        // The name mixes upper case, a slash and several dots, to show that it comes back
        // unchanged.
        var name = TestContent.UniqueName("UI/Icons") + ".stage3d.en";
        var bundle = Open(name, ("a.txt", TestContent.Utf8("a")));
        Assert.Equal(name, bundle.name);
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Type_selects_among_assets_of_one_name()
    {
        // Both files share the short name "Icon_A", and the PNG can serve as Texture2D or Sprite,
        // so only the requested type tells the three results apart.
        var bundle = Open(("Icons/Icon_A.png", TestContent.Solid(4, 2, 255, 0, 0)), ("Icon_A.txt", TestContent.Utf8("text")));

        var texture = bundle.LoadAsset<Texture2D>("icon_a");
        var sprite = bundle.LoadAsset<Sprite>("icon_a");
        var text = bundle.LoadAsset<TextAsset>("icon_a");

        Assert.Equal((4, 2), (texture!.width, texture.height));
        // In a 4 by 2 image, (3, 1) is the last valid pixel, so a wrong width or row stride would
        // show here.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(3, 1));
        Assert.Same(texture, sprite!.texture);
        // With no sprite sheet beside it, an image yields one sprite that covers all of it.
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.rect);
        Assert.Equal("text", text!.text);
        // Untyped: a match of the whole name beats a match of the last segment; then table order decides.
        Assert.IsType<TextAsset>(bundle.LoadAsset("Icon_A"));
        Assert.IsType<Texture2D>(bundle.LoadAsset("icons/icon_a"));
        // A name that matches but has no asset of the requested type gives null.
        Assert.Null(bundle.LoadAsset<AudioClip>("icon_a"));
    }

    [Fact]
    public void Load_all_assets_filters_by_type()
    {
        var bundle = Open(("b.png", TestContent.Solid(1, 1, 0, 0, 0)), ("a.txt", TestContent.Utf8("a")),
            ("s.wav", AudioClip.SilentWav(1, 8000, 8000)));

        // Three files give four assets, because b.png counts as both a texture and a sprite.
        Assert.Equal(4, bundle.LoadAllAssets().Length);
        Assert.Equal(["b"], bundle.LoadAllAssets<Sprite>().Select(s => s.name));
        Assert.Equal(["a"], bundle.LoadAllAssets<TextAsset>().Select(s => s.name));
        // Asking for the base type returns all four; leaving out the sprite leaves three.
        Assert.Equal(3, bundle.LoadAllAssets<Asset>().Count(a => a is not Sprite));
    }

    [Fact]
    public void All_sprites_of_a_sheet_come_in_one_request()
    {
        // Each sprite omits one optional key, the first its pivot and the second its border. The
        // two rectangles cover the bottom-left and top-right quarters of the 4 by 4 image.
        var sheet = """{"pixelsPerUnit": 50, "sprites": [{"name": "btn_ok", "rect": [0, 0, 2, 2], "border": [1, 0, 1, 0]}, {"name": "btn_no", "rect": [2, 2, 2, 2], "pivot": [0, 1]}]}""";
        // The colour function counts y from the top, so x >= 2 with y < 2 paints the top-right
        // quarter green and the rest black.
        var bundle = Open(("ui/atlas.png", TestContent.Png(4, 4, (x, y) => x >= 2 && y < 2 ? ((byte)0, (byte)255, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255))),
            ("ui/atlas.png.sprites.json", TestContent.Utf8(sheet)), ("ui/other.png", TestContent.Solid(1, 1, 9, 9, 9)));

        var all = bundle.LoadAllAssetsAsync<Sprite>();
        var ofSheet = bundle.LoadAssetWithSubAssetsAsync("ui/atlas.png", typeof(Sprite));
        WaitDone(all);
        WaitDone(ofSheet);

        // Sprites follow the order of the sheet, then of the files; other.png has no sheet and
        // adds one sprite under its own name.
        Assert.Equal(["btn_ok", "btn_no", "other"], all.allAssets.Cast<Sprite>().Select(s => s.name));
        var sprites = ofSheet.allAssets.Cast<Sprite>().ToList();
        Assert.Equal(["btn_ok", "btn_no"], sprites.Select(s => s.name));
        // Sprites of one sheet share a single texture object instead of each decoding the image.
        Assert.Same(sprites[0].texture, sprites[1].texture);
        Assert.Equal(50f, sprites[0].pixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), sprites[0].border);
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprites[1].pivot);
        // Rectangles measure y from the bottom: the top-right quarter is green in the file's top rows.
        Assert.Equal(255, sprites[1].texture.GetPixel((int)sprites[1].rect.x, (int)sprites[1].rect.y).g);
        // The sheet file describes its image and is not listed as an asset of its own.
        Assert.False(bundle.Contains("atlas.png.sprites.json"));
        // A sprite can be requested by its name in the sheet, without naming the image.
        Assert.Same(sprites[0], bundle.LoadAsset<Sprite>("btn_ok"));
    }

    [Fact]
    public void Asynchronous_open_and_load_give_the_same_objects_as_immediate_ones()
    {
        using var folder = new Platform.TempFolder();
        var name = TestContent.UniqueName("async");
        // The file name differs from the bundle name, so the check on bundle.name below shows that
        // the name comes from the contents.
        File.WriteAllBytes(folder.File("bundle.bin"), TestContent.Bundle(name, ("Config/a.json", TestContent.Utf8("[1]"))));

        var open = AssetBundle.LoadFromFileAsync(folder.File("bundle.bin"));
        WaitDone(open);
        var bundle = open.assetBundle!;
        _opened.Add(bundle);
        Assert.Equal(name, bundle.name);
        Assert.Equal(1f, open.progress);

        var load = bundle.LoadAssetAsync<TextAsset>("config/A.JSON");
        WaitDone(load);
        Assert.Equal("[1]", ((TextAsset)load.asset!).text);
        // The immediate call with a short name returns the object that the asynchronous call
        // loaded, so both use one cache.
        Assert.Same(load.asset, bundle.LoadAsset("a"));

        var missing = bundle.LoadAssetAsync("nothing");
        // No wait is needed here: a request for an absent name is complete when it is returned.
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void Unload_destroys_loaded_objects_only_when_asked()
    {
        // Both bundles hold a file of the same name, so only the flag given to Unload separates
        // the two outcomes.
        var kept = Open(("a.txt", TestContent.Utf8("keep")));
        var destroyed = Open(("a.txt", TestContent.Utf8("drop")));
        var keptText = kept.LoadAsset<TextAsset>("a")!;
        var droppedText = destroyed.LoadAsset<TextAsset>("a")!;

        kept.Unload(false);
        destroyed.Unload(true);

        Assert.False(keptText.isDestroyed);
        Assert.Equal("keep", keptText.text);
        Assert.True(droppedText.isDestroyed);
        // The engine's == treats a destroyed object as null although the C# reference is still
        // set. That is why bytes can still be read from it below, and why it comes back empty.
        Assert.True(droppedText == null);
        Assert.False(keptText == null);
        Assert.Empty(droppedText!.bytes);
        Assert.DoesNotContain(kept, AssetBundle.GetAllLoadedAssetBundles());
        using var log = new LogRecorder();
        // The asset object survives, but the bundle it came from no longer loads anything: the
        // call gives null and logs an error instead of throwing.
        Assert.Null(kept.LoadAsset("a"));
        Assert.Contains(log.Errors, e => e.Contains("has been unloaded"));
    }

    [Fact]
    public void Destroying_an_asset_releases_its_data_at_once()
    {
        var text = Open(("a.txt", TestContent.Utf8("data"))).LoadAsset<TextAsset>("a")!;

        // Destruction takes effect within the call, with no frame or update in between; the object
        // then equals null, converts to false and has no bytes.
        EngineObject.Destroy(text);

        Assert.True(text == null);
        Assert.False(text);
        Assert.Empty(text!.bytes);
    }

    [Fact]
    public void A_second_bundle_of_the_same_name_is_refused_until_the_first_unloads()
    {
        var name = TestContent.UniqueName("same");
        var data = TestContent.Bundle(name, ("a.txt", TestContent.Utf8("a")));
        var first = AssetBundle.LoadFromMemory(data)!;
        // The recorder covers only the refused open, so the error it finds must come from that
        // call.
        using (var log = new LogRecorder())
        {
            Assert.Null(AssetBundle.LoadFromMemory(data));
            Assert.Contains(log.Errors, e => e.Contains(name) && e.Contains("already loaded"));
        }
        // Unloading frees the name even though loaded assets are kept, so the same bytes can be
        // opened again.
        first.Unload(false);
        var again = AssetBundle.LoadFromMemory(data);
        Assert.NotNull(again);
        again!.Unload(true);
    }

    /// <summary>
    /// Empty or malformed data must lead to null and a logged error, not to an exception reaching
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x05, 0x06, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Data_that_is_not_a_bundle_opens_nothing(byte[] data)
    {
        using var log = new LogRecorder();
        Assert.Null(AssetBundle.LoadFromMemory(data));
        Assert.Contains(log.Errors, e => e.StartsWith("Unable to open bundle"));
    }

    /// <summary>A bundle whose table of contents is the given text, with one data entry "data/0" holding "hello".</summary>
    private static byte[] BundleWithTable(string table)
    {
        var memory = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because ZipArchive writes its
        // central directory then; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new System.IO.Compression.ZipArchive(memory, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            // This entry is closed before the next is opened, since an archive in Create mode
            // allows one open entry at a time.
            using (var data = zip.CreateEntry("data/0").Open()) data.Write(TestContent.Utf8("hello"));
            using var toc = zip.CreateEntry(BundleFormat.TableOfContents).Open();
            toc.Write(TestContent.Utf8(table));
        }
        return memory.ToArray();
    }

    /// <summary>
    /// A null name means that the bundle is refused; otherwise the last argument lists what was
    /// found. In toc_c, the items that are not objects and those without a usable name are skipped,
    /// while "z.txt" stays listed although its data is a number, which gives "z.txt=". The format
    /// may be written 1 or 1.0, but the string "1" is refused.
    /// </summary>
    [Theory]
    // Comments, trailing commas, escaped and unknown properties, and values of other kinds where strings belong.
    [InlineData("""{"format": 1, /* c */ "name": "toc_a", "assets": [{"name": "x.txt", "data": "data/0",},],} // end""", "toc_a", "x.txt=hello")]
    [InlineData("""{"format": 1.0, "extra": {"name": "no", "assets": [1]}, "name": "toc_b", "assets": [{"kind": "text", "name": "y.txt", "data": "data/0", "more": [{}]}]}""", "toc_b", "y.txt=hello")]
    [InlineData("""{"format": 1, "name": "toc_c", "assets": [5, "s", [], null, {"data": "data/0"}, {"name": "", "data": "data/0"}, {"name": 7}, {"name": "z.txt", "data": 3}]}""", "toc_c", "z.txt=")]
    [InlineData("""{"format": 1, "name": "toc_d", "assets": {"name": "x.txt"}}""", "toc_d", "")]
    [InlineData("""{"format": 1, "name": "toc_e"}""", "toc_e", "")]
    [InlineData("""{"assets": [], "name": "toc_f", "format": 1}""", "toc_f", "")]
    // Refused: another format, no usable name, not one JSON object (nor one behind a byte-order mark).
    [InlineData("""{"format": 2, "name": "toc_x", "assets": []}""", null, "")]
    [InlineData("""{"format": "1", "name": "toc_x", "assets": []}""", null, "")]
    [InlineData("""{"name": "toc_x", "assets": []}""", null, "")]
    [InlineData("""{"format": 1, "name": "", "assets": []}""", null, "")]
    [InlineData("""{"format": 1, "name": 3, "assets": []}""", null, "")]
    [InlineData("""[{"format": 1, "name": "toc_x"}]""", null, "")]
    [InlineData("""{"format": 1, "name": "toc_x", "assets": [""", null, "")]
    [InlineData("""{"format": 1, "name": "toc_x", "assets": []} {}""", null, "")]
    [InlineData("""{"format": 1, "name": "toc_x", "assets": [] x""", null, "")]
    [InlineData("", null, "")]
    [InlineData("\uFEFF{\"format\": 1, \"name\": \"toc_g\", \"assets\": [{\"name\": \"w.txt\", \"data\": \"data/0\"}]}", null, "")]
    public void The_table_of_contents_gives_the_name_and_the_assets(string table, string? name, string assets)
    {
        using var log = new LogRecorder();
        var bundle = AssetBundle.LoadFromMemory(BundleWithTable(table));
        if (name == null)
        {
            Assert.Null(bundle);
            Assert.Contains(log.Errors, e => e.StartsWith("Unable to open bundle"));
            return;
        }
        Assert.NotNull(bundle);
        _opened.Add(bundle!);
        Assert.Equal(name, bundle!.name);
        // Each asset as name=text; an asset with no usable data entry loads as nothing.
        var found = bundle.GetAllAssetNames().Select(n => n + "=" + (bundle.Contains(n) && bundle.LoadAssetData(n) is { } data ? System.Text.Encoding.UTF8.GetString(data) : ""));
        Assert.Equal(assets, string.Join("|", found));
    }

    [Fact]
    public void A_missing_file_opens_nothing_asynchronously()
    {
        // A missing file does not leave the operation hanging or make it throw: it finishes with a
        // null bundle.
        var open = AssetBundle.LoadFromFileAsync(Path.Combine(Path.GetTempPath(), "kobalen-none", "missing.bin"));
        WaitDone(open);
        Assert.Null(open.assetBundle);
    }

    [Fact]
    public void Unload_all_asset_bundles_closes_every_bundle()
    {
        var a = Open(("a.txt", TestContent.Utf8("a")));
        var b = Open(("b.txt", TestContent.Utf8("b")));
        // This closes whatever is open in the process, including bundles of other tests, which is
        // why these classes must not run in parallel.
        AssetBundle.UnloadAllAssetBundles(false);
        Assert.True(a.isUnloaded);
        Assert.True(b.isUnloaded);
    }

    [Fact]
    public void A_broken_asset_loads_as_null_and_is_logged()
    {
        // Both files are listed normally, since the bundle itself is sound; the failure appears
        // only when an asset is decoded.
        var bundle = Open(("bad.png", TestContent.Utf8("not an image")), ("bad.mat", TestContent.Utf8("{")));
        using var log = new LogRecorder();
        Assert.Null(bundle.LoadAsset<Texture2D>("bad"));
        Assert.Null(bundle.LoadAsset<Material>("bad"));
        // A sprite needs the texture of its image, so it fails along with it.
        Assert.Null(bundle.LoadAsset<Sprite>("bad"));
        Assert.Contains(log.Errors, e => e.Contains("Cannot load asset \"bad.png\""));
        Assert.Contains(log.Errors, e => e.Contains("Cannot load asset \"bad.mat\""));
    }

    [Fact]
    public void Load_asset_data_gives_the_stored_bytes()
    {
        var bundle = Open(("Scenes/Login.scene", TestContent.Utf8("{\"objects\":[]}")));
        // A .scene file is reported as a scene path and marks the bundle as a scene bundle.
        Assert.Equal(["Scenes/Login.scene"], bundle.GetAllScenePaths());
        Assert.True(bundle.isStreamedSceneAssetBundle);
        // Raw data is found by the same short, case-insensitive names as assets, and comes back
        // without being decoded.
        Assert.Equal("{\"objects\":[]}", System.Text.Encoding.UTF8.GetString(bundle.LoadAssetData("login")!));
    }
}
