/*
 * Writes a small set of bundles to disk, runs TestLoadAllAssetBundle over them and reads the
 * outcome, mostly from captured log lines. The constructor lays out the project folder, the scene
 * list, the bundles and the manifest naming them. StartTool then creates the component, sets its
 * fields and steps one frame, in which the check runs. The tool's results and the opened bundles
 * are static state, so Dispose clears them, and the class joins the collection for global state.
 */
using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

/// <summary>The developer's bundle check over a small build beside a project's data folder.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BundleCheckToolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the folders and the log capture exist before
    /// the engine loop is created.
    /// </summary>
    private readonly AppFolders _folders = new();
    private readonly LogCapture _logs = new();
    private readonly EngineLoop _loop = new(new HeadlessBackend());
    private readonly string _project;
    private readonly string _bundles;
    private readonly string _sceneList;
    private readonly List<GameObject> _tools = new();

    public BundleCheckToolTests()
    {
        _project = Path.Combine(_folders.Root, "proj");
        // The platform name is both the folder of the bundles and the name of the manifest bundle
        // inside it.
        _bundles = Path.Combine(_project, "AssetBundles", Application.platformName);
        _sceneList = Path.Combine(_project, "SceneInfo.json");
        Directory.CreateDirectory(Path.Combine(_project, "Assets"));
        // The tool derives the bundle folder from the data path by replacing its last part, so the
        // path has to end in Assets.
        Application.ConfigureFolders(dataPath: Path.Combine(_project, "Assets"));
        // "Battle" sits under a key other than scene_name, to show that such names are not taken
        // as scenes.
        File.WriteAllText(_sceneList, """{"scene_name": ["Login"], "other": ["Battle"]}""");
        var manifest = new List<ManifestBundle>();
        // Writes a bundle file holding a single asset and records it for the manifest, so the two
        // agree for each bundle made this way.
        void Write(string name, string variant, string[] dependencies, string asset, string kind, string data)
        {
            var path = Path.Combine(_bundles, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = File.Create(path))
                BundleFormat.Write(file, name, [(new AssetEntry(asset, kind, "d"), Encoding.UTF8.GetBytes(data))]);
            manifest.Add(new ManifestBundle(name, variant, "", dependencies));
        }
        // The two ui bundles differ in the variant they depend on: a needs CN, which is accepted,
        // and b needs tw, which must be reported.
        Write("ui/a.stage3d", "", ["lang/text.stage3d.CN"], "a.txt", AssetKinds.Text, "a");
        Write("ui/b.stage3d", "", ["lang/text.stage3d.tw"], "b.txt", AssetKinds.Text, "b");
        Write("lang/text.stage3d.CN", "CN", [], "text.txt", AssetKinds.Text, "cn");
        Write("lang/text.stage3d.tw", "tw", [], "text.txt", AssetKinds.Text, "tw");
        Write("prefab/root.stage3d", "", [], "Root.template", AssetKinds.Template, """{"format": 1, "root": {"children": [{"name": "Child"}]}}""");
        // Of the two scene bundles, only login has a name in the scene list, whose spelling
        // differs in case.
        Write("scenes/login.stage3d", "", [], "Login.scene", AssetKinds.Scene, """{"format": 1, "roots": [{"name": "LoginRoot"}]}""");
        Write("scenes/arena.stage3d", "", [], "Arena.scene", AssetKinds.Scene, """{"format": 1, "roots": [{"name": "ArenaRoot"}]}""");
        // Listed in the manifest without a file on disk, so that opening it fails.
        manifest.Add(new ManifestBundle("missing.stage3d", "", "", []));
        // The using declaration closes the manifest when the constructor ends, before any test
        // starts the tool.
        using var manifestFile = File.Create(Path.Combine(_bundles, Application.platformName));
        BundleFormat.Write(manifestFile, Application.platformName,
            [(new AssetEntry(AssetBundleManifest.AssetName, AssetKinds.Manifest, "d"), new AssetBundleManifest(manifest).ToJson())]);
    }

    public void Dispose()
    {
        // Destroyed at once, because no further frame is stepped here that could carry out a
        // deferred destruction.
        foreach (var tool in _tools) EngineObject.DestroyImmediate(tool);
        // Tests that never ran the tool have no Login scene loaded, hence the check.
        if (SceneManager.GetSceneByName("Login").IsValid()) SceneManager.UnloadSceneAsync("Login");
        AssetBundle.UnloadAllAssetBundles(true);
        TestLoadAllAssetBundle.m_kLoadedBundles.Clear();
        TestLoadAllAssetBundle.assetBundlePath = string.Empty;
        _logs.Dispose();
        _folders.Dispose();
    }

    private TestLoadAllAssetBundle StartTool(bool makeCopies = true)
    {
        var tool = NewTool();
        // The fields have to be set before the step, since the check reads them during that frame.
        tool.scene_config = _sceneList;
        tool.m_kExtraSceneNames = ["Extra"];
        tool.m_bMakeCopies = makeCopies;
        _loop.Step();
        return tool;
    }

    /// <summary>
    /// Creates the tool without stepping a frame, so a test can call its methods before the check
    /// has run.
    /// </summary>
    private TestLoadAllAssetBundle NewTool()
    {
        var host = new GameObject("Check");
        _tools.Add(host);
        return host.AddComponent<TestLoadAllAssetBundle>();
    }

    /// <summary>
    /// A lazy query over the capture: it is evaluated each time it is read, so lines logged later
    /// show up as well.
    /// </summary>
    private IEnumerable<string> Lines(LogType type) => _logs.Messages.Where(m => m.Type == type).Select(m => m.Text);

    [Fact]
    public void The_bundle_folder_is_the_data_folder_with_Assets_replaced()
    {
        Assert.Equal(Path.Combine(_project, "AssetBundles") + "/", TestLoadAllAssetBundle.GetAssetsBundlePath());
        StartTool();
        // The doubled slash is part of the expected text: the folder path already ends in one and
        // the tool adds another before the platform name.
        Assert.Equal(Path.Combine(_project, "AssetBundles") + "//" + Application.platformName + "/", TestLoadAllAssetBundle.assetBundlePath);
    }

    [Fact]
    public void Only_dependencies_on_variants_other_than_cn_are_reported_once_per_depending_bundle()
    {
        StartTool();
        var reports = Lines(LogType.Log).Where(l => l.Contains("引用了非CN的变体资源")).ToList();
        // The whole list is compared, so a report about ui/a or a repeated line for ui/b would
        // fail the test.
        Assert.Equal(["【资源包ui/b.stage3d】引用了非CN的变体资源lang/text.stage3d.tw"], reports);
    }

    [Fact]
    public void A_second_variant_of_a_bundle_replaces_the_first()
    {
        StartTool();
        Assert.Contains("移除相同的变体资源：lang/text.stage3d.tw另一个变体资源：lang/text.stage3d.CN", Lines(LogType.Log));
        // Both variants share the base name lang/text.stage3d, and only one of them may stay among
        // the loaded bundles.
        Assert.Single(TestLoadAllAssetBundle.m_kLoadedBundles.Keys, k => k.StartsWith("lang/text.stage3d.", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_asset_is_loaded_and_every_template_instantiated_under_the_tool()
    {
        var tool = StartTool();
        // The tool logs progress on single assets as warnings and progress on whole bundles as
        // plain lines, so the two kinds are looked up separately.
        var warnings = Lines(LogType.Warning).ToList();
        Assert.Contains("开始实例化资源：Root", warnings);
        Assert.Contains("实例化资源:Root成功", warnings);
        Assert.Contains("成功加载出的Object资源：Root", warnings);
        // Assets are reported without their extension: a.txt appears as "a".
        Assert.Contains("成功加载出的Object资源：a", warnings);
        Assert.Contains("成功加载出来prefab/root.stage3d的所有资源：", Lines(LogType.Log));
        Assert.Contains("已经加载出来资源：ui/a.stage3d", Lines(LogType.Log));
        // Only prefab/root holds a template, so exactly one copy hangs under the tool.
        var copy = Assert.Single(Enumerable.Range(0, tool.transform.childCount).Select(i => tool.transform.GetChild(i)));
        Assert.Equal("Root(Clone)", copy.name);
        Assert.NotNull(copy.Find("Child"));
    }

    [Fact]
    public void Without_copies_templates_are_loaded_but_not_instantiated()
    {
        var tool = StartTool(makeCopies: false);
        // The success line is logged with copies turned off too, so only the child count shows
        // that nothing was instantiated.
        Assert.Contains("实例化资源:Root成功", Lines(LogType.Warning));
        Assert.Equal(0, tool.transform.childCount);
    }

    [Fact]
    public void Scene_bundles_load_their_scene_additively_only_when_the_scene_list_knows_it()
    {
        StartTool();
        Assert.NotNull(GameObject.Find("LoginRoot"));
        Assert.Null(GameObject.Find("ArenaRoot"));
        // The error gives the scene name in the bundle file's spelling, arena, not that of the
        // scene inside.
        Assert.Contains("在场景配置SceneInfo.json中未找到场景:arena", Lines(LogType.Error));
        // The name loaded is the scene list's spelling, Login, although the bundle is called
        // login.
        Assert.Contains("开始加载场景 1：Login", Lines(LogType.Log));
    }

    [Fact]
    public void A_bundle_that_does_not_open_is_reported()
    {
        StartTool();
        // The failure stays with this one bundle: the other tests find their results with the same
        // missing entry in the manifest.
        Assert.Contains("【加载AssetBundle】missing.stage3d加载失败", Lines(LogType.Error));
    }

    [Fact]
    public void Scene_names_are_the_extra_ones_then_the_list_file_s_and_match_ignoring_case()
    {
        var tool = NewTool();
        tool.m_kExtraSceneNames = ["Extra"];
        tool.scene_config = _sceneList;
        tool.LoadSceneConfig();
        Assert.Equal(["Extra", "Login"], tool.SceneNames);
        // The match ignores case, but the answer is the list's own spelling. Unknown and empty
        // names give an empty string, not null.
        Assert.Equal("Login", tool.GetSceneName("LOGIN"));
        Assert.Equal(string.Empty, tool.GetSceneName("Battle"));
        Assert.Equal(string.Empty, tool.GetSceneName(""));
        tool.scene_config = Path.Combine(_project, "none.json");
        tool.LoadSceneConfig();
        // A missing list file leaves just the extra names. Loading again rebuilds the list, so
        // Login does not linger and Extra is not doubled.
        Assert.Equal(["Extra"], tool.SceneNames);
    }
}
