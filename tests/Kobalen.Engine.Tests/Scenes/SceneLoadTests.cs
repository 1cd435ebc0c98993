/*
 * Checks loading and unloading of scene files, at once or over several frames, from the built-in
 * folder and from asset bundles. The constructor writes scene files to a temporary folder, makes
 * it the streaming assets path and subscribes to the scene events. These handlers and the Recorder
 * components write to one shared journal, so a test can compare the order of events and object
 * callbacks in a single list. Asynchronous loads advance only when a test runs frames.
 */
using System.Collections;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Assets;
using Kobalen.Engine.Tests.Platform;
using Kobalen.Engine.Tests.Serialisation;

namespace Kobalen.Engine.Tests.Scenes;

public sealed class SceneLoadTests : EngineTest
{
    /// <summary>Two roots; Hero's probe points at Camp across the roots.</summary>
    private const string Alpha = """
        {"format": 1, "roots": [
          {"name": "Hero", "components": [{"type": "Test.Probe", "fields": {"label": "hero", "target": {"ref": 3}}}]},
          {"id": 3, "name": "Camp", "components": [{"type": "Test.Recorder"}]}
        ]}
        """;

    private const string Beta = """{"roots": [{"name": "Gate", "components": [{"type": "Test.Recorder"}]}]}""";

    private readonly TempFolder _builtIn = new();
    /// <summary>
    /// Taken by the field initialiser, before the constructor changes the path, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly string _previousBuiltIn = Application.streamingAssetsPath;

    /// <summary>
    /// Scene files name component types by string, so both types must be registered before the
    /// first load. A static constructor does this once, ahead of the first test instance.
    /// </summary>
    static SceneLoadTests()
    {
        Probe.Register();
        ComponentTypes.Register("Test.Recorder", () => new Recorder());
    }

    public SceneLoadTests()
    {
        WriteBuiltIn("Scenes/Alpha.scene", Alpha);
        WriteBuiltIn("Scenes/Town/Beta.scene", Beta);
        // Lies beside the Scenes folder and not in it, so that the name \"../secret\" points at a
        // file that really exists and must still be refused.
        WriteBuiltIn("secret.scene", Beta);
        Application.ConfigureFolders(streamingAssetsPath: _builtIn.Path);
        SceneManager.sceneLoaded += (scene, mode) => Recorder.Journal.Add($"loaded:{scene.name}:{mode}");
        SceneManager.sceneUnloaded += scene => Recorder.Journal.Add($"unloaded:{scene.name}");
        SceneManager.activeSceneChanged += (from, to) => Recorder.Journal.Add($"active:{from.name}->{to.name}");
    }

    /// <summary>
    /// Bundles are closed and the path restored before the temporary folder is deleted, so the
    /// engine no longer points at it. The base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Application.ConfigureFolders(streamingAssetsPath: _previousBuiltIn);
        _builtIn.Dispose();
        base.Dispose();
    }

    private void WriteBuiltIn(string name, string text)
    {
        // Names such as Scenes/Town/Beta.scene contain folders that do not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(_builtIn.File(name))!);
        File.WriteAllText(_builtIn.File(name), text);
    }

    private static string[] Names(Scene scene) => scene.GetRootGameObjects().Select(g => g.name).ToArray();

    [Fact]
    public void A_single_load_replaces_every_open_scene_but_the_kept_objects()
    {
        SceneManager.CreateScene("Extra");
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        var alpha = SceneManager.LoadScene("Alpha");

        Assert.Equal(alpha, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(["Hero", "Camp"], Names(alpha));
        Assert.Equal("Scenes/Alpha.scene", alpha.path);
        var hero = GameObject.Find("Hero")!;
        // The reference to id 3 in Hero's fields is resolved to the Camp object although Camp
        // comes later in the file.
        Assert.Same(GameObject.Find("Camp"), hero.GetComponent<Probe>()!.Target);

        var beta = SceneManager.LoadScene("Beta", LoadSceneMode.Single);

        // Compares with == because the variable still holds a C# reference; the engine's operator
        // is what reports a destroyed object as null.
        Assert.True(hero == null);
        Assert.False(alpha.isLoaded);
        Assert.Equal(beta, SceneManager.GetActiveScene());
        // One open scene remains, and it is Beta: the kept objects' scene is neither counted nor
        // listed.
        Assert.Equal([beta], Enumerable.Range(0, SceneManager.sceneCount).Select(SceneManager.GetSceneAt));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Gate"));
    }

    [Fact]
    public void An_additive_load_opens_beside_the_active_scene_and_an_unload_leaves_the_rest()
    {
        ExpectError("Unloading the last loaded scene 'Beta' is not supported.");
        ExpectError("Scene 'Alpha' cannot be unloaded because it is not loaded.");
        var alpha = SceneManager.LoadScene("Alpha");
        // A scene can be asked for by part of its path, but its name is only the file name, hence
        // the lookup of \"Beta\" below.
        var beta = SceneManager.LoadScene("Town/Beta", LoadSceneMode.Additive);

        Assert.Equal(alpha, SceneManager.GetActiveScene());
        Assert.Equal(beta, SceneManager.GetSceneByName("Beta"));
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.True(SceneManager.SetActiveScene(beta));
        var made = new GameObject("made");
        Assert.Equal(beta, made.scene);

        var camp = GameObject.Find("Camp")!;
        // Despite its name the unload is complete when the call returns, and no frame has to run.
        var unload = SceneManager.UnloadSceneAsync("Alpha")!;

        Assert.True(unload.isDone);
        Assert.Equal(1f, unload.progress);
        Assert.True(camp == null);
        Assert.Equal(beta, SceneManager.GetActiveScene());
        // Both refusals return null and log one error each: Beta is now the only scene left, and
        // Alpha is already gone.
        Assert.Null(SceneManager.UnloadSceneAsync("Beta"));
        Assert.Null(SceneManager.UnloadSceneAsync("Alpha"));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Scene_objects_wake_before_the_loaded_event_and_start_before_their_first_update()
    {
        SceneManager.LoadScene("Alpha");
        // Lets Alpha's objects start and update once, then clears the journal so that only the
        // change of scene is recorded.
        Loop.RunFrames(1);
        Recorder.Journal.Clear();

        SceneManager.LoadScene("Beta");
        // The old scene is reported unloaded and the active scene changes before the new objects
        // wake; sceneLoaded comes last, so its handlers find them awake and enabled.
        Assert.Equal(["unloaded:Alpha", "active:Alpha->Beta", "Gate.Awake", "Gate.OnEnable", "loaded:Beta:Single"], Recorder.Journal);

        Recorder.Journal.Clear();
        Loop.RunFrames(1);
        // Camp's OnDisable and OnDestroy run only at the end of the next frame, after the new
        // scene's first updates, although its scene was reported unloaded earlier.
        Assert.Equal(["Gate.Start", "Gate.Update", "Gate.LateUpdate", "Camp.OnDisable", "Camp.OnDestroy"], Recorder.Journal);
    }

    [Fact]
    public void An_asynchronous_load_reads_in_one_frame_and_activates_in_the_next()
    {
        var operation = SceneManager.LoadSceneAsync("Beta", LoadSceneMode.Additive)!;
        // The call only queues the load: no progress and no scene until a frame runs.
        Assert.False(operation.isDone);
        Assert.Equal(0f, operation.progress);
        Assert.False(SceneManager.GetSceneByName("Beta").IsValid());

        Loop.RunFrames(1);
        Assert.False(operation.isDone);
        // After reading, progress rests at ReadProgress and no object exists yet; the next frame
        // creates them and takes it to 1.
        Assert.Equal(SceneLoadOperation.ReadProgress, operation.progress);
        Assert.Null(GameObject.Find("Gate"));

        Loop.RunFrames(1);
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(SceneManager.GetSceneByName("Beta"), operation.scene);
        Assert.Equal(["Gate.Awake", "Gate.OnEnable", "loaded:Beta:Additive"], Recorder.Journal);
    }

    [Fact]
    public void A_task_that_yields_a_load_resumes_once_the_scene_is_there()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var seen = new List<string>();
        host.StartTask(Wait());

        // Three frames cover reading, activation and the resumption of the task that waits on the
        // operation.
        Loop.RunFrames(3);
        Assert.Equal(["Gate"], seen);

        IEnumerator Wait()
        {
            var operation = SceneManager.LoadSceneAsync("Beta", LoadSceneMode.Additive);
            yield return operation;
            // Records a word even if the object is missing, so a task resumed too early fails with
            // a readable difference.
            seen.Add(GameObject.Find("Gate")?.name ?? "missing");
        }
    }

    [Fact]
    public void A_load_held_before_activation_holds_back_the_later_ones_until_it_is_allowed()
    {
        var first = SceneManager.LoadSceneAsync("Alpha", LoadSceneMode.Additive)!;
        // Holds the load after reading, before any of its objects are made.
        first.allowSceneActivation = false;
        var second = SceneManager.LoadSceneAsync("Beta", LoadSceneMode.Additive)!;

        // Twice the frames a load normally needs, so the second is unfinished because of the queue
        // and not for lack of time.
        Loop.RunFrames(4);
        Assert.Equal(SceneLoadOperation.ReadProgress, first.progress);
        Assert.False(first.isDone);
        Assert.False(second.isDone);

        first.allowSceneActivation = true;
        // One frame is enough for both, since the second follows as soon as the first is through,
        // in the order they were asked for.
        Loop.RunFrames(1);
        Assert.True(first.isDone && second.isDone);
        Assert.Equal(["loaded:Alpha:Additive", "loaded:Beta:Additive"], Recorder.Journal.Where(j => j.StartsWith("loaded")));
    }

    [Fact]
    public void A_scene_of_an_open_bundle_is_found_by_name_and_comes_before_the_built_in_one()
    {
        // Both Gamma scenes have the same object and component; only the label tells which file
        // was loaded.
        WriteBuiltIn("Scenes/Gamma.scene", """{"roots": [{"name": "Spot", "components": [{"type": "Test.Probe", "fields": {"label": "built-in"}}]}]}""");
        using var content = new ContentFixture();
        content.Write("maps/icon.png", TestContent.Solid(2, 2, 9, 9, 9));
        content.Write("maps/Levels/Gamma.scene",
            """{"roots": [{"name": "Spot", "components": [{"type": "Test.Probe", "fields": {"label": "bundle", "icon": {"asset": "icon"}}}]}]}""");

        // The bundle is not open yet, so the built-in scene answers to the name.
        Assert.Equal("built-in", SceneManager.LoadScene("Gamma").GetRootGameObjects()[0].GetComponent<Probe>()!.Label);

        var maps = content.Open("maps");
        Assert.True(maps.isStreamedSceneAssetBundle);
        Assert.Equal(["Levels/Gamma.scene"], maps.GetAllScenePaths());
        // Scene names match without regard to case.
        Assert.True(SceneManager.CanLoadScene("gamma"));
        var operation = SceneManager.LoadSceneAsync("Gamma")!;
        // One frame to read and one to activate, the same as for a built-in scene.
        Loop.RunFrames(2);

        Assert.True(operation.isDone);
        Assert.Equal("Levels/Gamma.scene", operation.scene.path);
        var probe = operation.scene.GetRootGameObjects().Single().GetComponent<Probe>()!;
        Assert.Equal("bundle", probe.Label);
        // The icon in the scene file resolves to the very sprite the bundle hands out, not to a
        // second copy.
        Assert.Same(maps.LoadAsset<Sprite>("icon"), probe.Icon);
        // Without a mode LoadSceneAsync loads singly, so the earlier built-in Gamma is closed.
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../secret")]
    [InlineData("")]
    public void A_scene_that_is_not_there_is_logged_and_changes_nothing(string name)
    {
        ExpectError("couldn't be loaded because it is neither in an open scene bundle nor in the built-in scene folder");
        var before = SceneManager.GetActiveScene();

        // Asking is no error: of the three calls here, only the two attempts to load are logged,
        // which makes the count of 2 below.
        Assert.False(SceneManager.CanLoadScene(name));
        Assert.False(SceneManager.LoadScene(name).IsValid());
        Assert.Null(SceneManager.LoadSceneAsync(name));

        Assert.Equal(before, SceneManager.GetActiveScene());
        Assert.Equal(2, Errors.Count(e => e.Contains($"'{name}'")));
    }

    [Fact]
    public void A_scene_file_that_is_not_one_ends_its_load_with_an_error_and_holds_back_nothing()
    {
        ExpectError("Cannot read scene \"Bad\"");
        // The JSON breaks off in the middle. The file is found by name, so the failure appears
        // only when it is read, and LoadSceneAsync returns an operation instead of null.
        WriteBuiltIn("Scenes/Bad.scene", """{"roots": [""");

        Assert.False(SceneManager.LoadScene("Bad").IsValid());
        var bad = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive)!;
        var good = SceneManager.LoadSceneAsync("Beta", LoadSceneMode.Additive)!;
        Loop.RunFrames(2);

        // A failed load still ends as done, so a task waiting for it goes on; the invalid scene is
        // the sign of failure. The load queued behind it finishes within the same two frames.
        Assert.True(bad.isDone);
        Assert.False(bad.scene.IsValid());
        Assert.True(good.isDone);
        Assert.Contains(Errors, e => e.Contains("Bad.scene"));
        // The scene open from the start and Beta; the failed loads leave no empty scene behind.
        Assert.Equal(2, SceneManager.sceneCount);
    }

    private sealed class Host : Behaviour;
}
