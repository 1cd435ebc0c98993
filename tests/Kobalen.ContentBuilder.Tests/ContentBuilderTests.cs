/*
 * Builds a small source tree into bundles and checks names, variants, dependencies, checksums and
 * the failures that stop a build. The constructor writes the common tree, and a test adds or
 * overwrites files before it calls Build, which reads src and writes to out/Linux. Results are
 * then read back through AssetBundle or straight from disk. Loaded bundles are process-wide, so
 * Dispose unloads them before it deletes the folder.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kobalen.Engine;

namespace Kobalen.ContentBuilder.Tests;

[Collection(LoadedBundlesCollection.Name)]
public sealed class ContentBuilderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-builder-tests", Guid.NewGuid().ToString("N"));

    private string Source => Path.Combine(_root, "src");

    private string Output => Path.Combine(_root, "out");

    public ContentBuilderTests()
    {
        Write("common/Textures/Ramp.png", Png());
        Write("common/shared.txt", "shared");
        Write("ui.cn/Icons/Icon_A.txt", "图标");
        Write("ui.en/Icons/Icon_A.txt", "icon");
        // Depends on "ui" through a reference inside a template, on "common" by declaration.
        Write("panels/bundle.json", """{"dependencies": ["common"]}""");
        Write("panels/UI_Login.template", """{"objects": [{"image": {"bundle": "ui", "asset": "Icons/Icon_A"}}]}""");
        // The empty variant keeps the dot in the name from being read as one: the bundle becomes
        // panels/login.extra, not a variant "extra" of panels/login.
        Write("panels/login/bundle.json", """{"name": "Panels/Login.Extra", "variant": ""}""");
        Write("panels/login/UI_Login_Big.template", "{}");
        Write("stray.txt", "belongs to no bundle");
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a file starts with one only where the test's text does.
    /// </summary>
    private void Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    private void Write(string name, byte[] data)
    {
        var path = Path.Combine(Source, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// Without a naming function a bundle keeps its source name, so panels is written to
    /// out/Linux/panels. The function gets the name without its variant: "ui" becomes "ui.stage3d",
    /// and ".cn" is added after that.
    /// </summary>
    private ContentBuildResult Build(Func<string, string>? naming = null) => ContentBuilder.Build(new ContentBuildOptions
    {
        SourceFolder = Source,
        OutputFolder = Output,
        Platform = "Linux",
        BundleNaming = naming ?? (n => n),
    });

    [Fact]
    public void Bundles_round_trip_with_dependencies_and_variants()
    {
        var result = Build(name => name.ToLowerInvariant() + ".stage3d");

        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", "Linux"))!;
        Assert.Equal("Linux", manifestBundle.name);
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // False closes the bundle but keeps the manifest loaded from it, which is read throughout
        // the rest of the test.
        manifestBundle.Unload(false);

        Assert.Equal(["common.stage3d", "panels.stage3d", "panels/login.extra.stage3d", "ui.stage3d.cn", "ui.stage3d.en"],
            manifest.GetAllAssetBundles());
        Assert.Equal(["ui.stage3d.cn", "ui.stage3d.en"], manifest.GetAllAssetBundlesWithVariant());
        // The template names plain "ui", which exists only as variants; the manifest records the
        // cn one. Order() makes the check independent of the order in which the dependencies are
        // listed.
        Assert.Equal(["common.stage3d", "ui.stage3d.cn"], manifest.GetDirectDependencies("panels.stage3d").Order());
        // The nested folder is a bundle of its own and does not take over the dependency declared
        // by its parent folder.
        Assert.Empty(manifest.GetDirectDependencies("panels/login.extra.stage3d"));

        foreach (var built in result.Bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Output, "Linux", built.Name));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), manifest.GetAssetBundleHash(built.Name));
            var bundle = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", built.Name))!;
            Assert.Equal(built.Name, bundle.name);
            // Each bundle is closed again, so the loads below start with none of them open.
            bundle.Unload(true);
        }

        var cn = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", "ui.stage3d.cn"))!;
        // Assets are found without regard to case and without their extension; the sprite below is
        // found even without its folder.
        Assert.Equal("图标", cn.LoadAsset<TextAsset>("icons/icon_a")!.text);
        var common = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", "common.stage3d"))!;
        Assert.Equal(4, common.LoadAsset<Texture2D>("Textures/Ramp.png")!.width);
        Assert.NotNull(common.LoadAsset<Sprite>("ramp"));
        var panels = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", "panels.stage3d"))!;
        // Neither bundle.json nor the template of the nested bundle counts as an asset of panels.
        Assert.Equal(["UI_Login.template"], panels.GetAllAssetNames());
    }

    [Fact]
    public void The_file_list_gives_sizes_and_checksums()
    {
        var result = Build();
        var folder = Path.Combine(Output, "Linux");
        var listBytes = File.ReadAllBytes(Path.Combine(folder, ContentBuilder.FileListName));
        var list = (JsonObject)JsonNode.Parse(listBytes)!;

        Assert.Equal(result.Bundles.Select(b => b.Name), list.Select(p => p.Key));
        // The platform's manifest bundle lies in the same folder but has no entry in the list.
        Assert.DoesNotContain("Linux", list.Select(p => p.Key));
        foreach (var (name, node) in list)
        {
            var record = (JsonObject)node!;
            Assert.Equal(["name", "size", "MD5"], record.Select(p => p.Key));
            var bytes = File.ReadAllBytes(Path.Combine(folder, name));
            Assert.Equal(name, (string)record["name"]!);
            Assert.Equal(bytes.Length, (long)record["size"]!);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), (string)record["MD5"]!);
        }
        // The checksum is taken over the list's bytes as they are on disk, so any change of its
        // formatting changes it too. TrimEnd allows for a line break at the end of the checksum
        // file.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(listBytes)),
            File.ReadAllText(Path.Combine(folder, ContentBuilder.FileListChecksumName)).TrimEnd());
    }

    [Fact]
    public void The_same_source_builds_the_same_bytes()
    {
        var first = Build().Bundles.Select(b => b.Md5).ToList();
        // The second build runs over the output of the first; a timestamp or random id inside a
        // bundle would change its checksum.
        var second = Build().Bundles.Select(b => b.Md5).ToList();
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("x = ", 1, "unexpected symbol near <eof>")]
    [InlineData("local a = 1\nif a then\n  a = 2\n", 4, "'end' expected (to close 'if' at line 2) near <eof>")]
    [InlineData("\uFEFFlocal t = {1, 2,,}", 1, "unexpected symbol near ','")]
    public void A_script_that_does_not_compile_fails_the_build_with_its_file_and_line(string script, int line, string message)
    {
        // A script that compiles lies beside the broken one, so the error has to name the right
        // file of the two.
        Write("scripts/Good.lua", "local ok = true\nreturn ok\n");
        Write("scripts/Broken.lua", script);
        var error = Assert.Throws<ContentBuildException>(() => Build());
        Assert.Equal($"{Path.Combine(Source, "scripts", "Broken.lua")}({line}): Lua syntax error: {message}", error.Message);
    }

    [Fact]
    public void Compiling_scripts_build_without_running()
    {
        // The first statement would raise if run, so a build that succeeds has only compiled the
        // script.
        Write("scripts/Main.lua", "error('would raise if run')\nfunction Main() end\n");
        Assert.Contains(Build().Bundles, b => b.Name == "scripts");
    }

    [Fact]
    public void An_unknown_dependency_fails_the_build()
    {
        // Replaces the declaration written by the constructor with a bundle that has no source
        // folder.
        Write("panels/bundle.json", """{"dependencies": ["missing"]}""");
        var error = Assert.Throws<ContentBuildException>(() => Build());
        Assert.Contains("missing", error.Message);
    }

    [Theory]
    [InlineData("../../stray.txt")]
    [InlineData("/etc/hostname")]
    public void Listed_assets_outside_the_bundle_folder_are_refused(string listed)
    {
        // One path climbs out with "..", the other is absolute. A proper asset is listed after
        // each, to show that a refused entry does not stop the rest.
        Write("panels/bundle.json", new JsonObject { ["assets"] = new JsonArray(listed, "UI_Login.template") }.ToJsonString());
        var refused = new List<string>();
        // The lock lets messages arrive from several threads at once.
        LogCallback listener = (text, _, type) => { if (type == LogType.Error) lock (refused) refused.Add(text); };
        Debug.LogMessageReceived += listener;
        try
        {
            Build();
        }
        finally
        {
            // The event is static, so a listener left on it would go on collecting messages from
            // later tests.
            Debug.LogMessageReceived -= listener;
        }
        // A refusal is logged as an error but does not throw: the build finishes and the bundle
        // holds just the proper asset.
        Assert.Contains(refused, e => e.StartsWith("Refused asset file outside its folder"));
        var panels = AssetBundle.LoadFromFile(Path.Combine(Output, "Linux", "panels"))!;
        Assert.Equal(["UI_Login.template"], panels.GetAllAssetNames());
    }

    [Fact]
    public void Bundle_names_that_leave_the_output_folder_fail_the_build()
    {
        Write("evil/bundle.json", """{"name": "../../escaped"}""");
        Assert.Throws<ContentBuildException>(() => Build());
        // From out/Linux the name "../../escaped" leads to this path in the test's root, so a file
        // here would mean that the bundle was written outside the output.
        Assert.False(File.Exists(Path.Combine(_root, "escaped")));
    }

    /// <summary>
    /// The width of 4 checked in the round-trip test comes from this image.
    /// </summary>
    private static byte[] Png()
    {
        // A 4x1 RGBA PNG.
        return Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAABCAYAAAD5PA/NAAAAEUlEQVR4nGP4z8DwnwEJAAAA//8DAP4B/wEAAAAASUVORK5CYII=");
    }
}
