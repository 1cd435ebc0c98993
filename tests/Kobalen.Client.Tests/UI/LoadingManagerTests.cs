/*
 * Takes the loading display through its start and its completion, in the scene form and in the
 * fade form, with panels and fades that finish only when a test says so. Run starts a routine on a
 * small behaviour: its first part runs at once, and the rest needs a Loop.Step after the panel is
 * delivered or the fade's callback is called. The open panel and the timeout are static, shared by
 * the LoadingManager instances, so the constructor aborts what an earlier test left.
 */
using System.Collections;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

public class LoadingManagerTests : UITest
{
    /// <summary>
    /// Adds nothing to Behaviour; it only hosts the tasks that Run starts.
    /// </summary>
    private sealed class Runner : Behaviour { }

    private readonly Runner _runner;

    public LoadingManagerTests()
    {
        UI_MessageBox_Manager.GetInst().ClearAll();
        LoadingManager.Abort();
        // The box template is needed here too, because a wait that times out reports through a
        // message box.
        Panels.AddTemplate(UI_MessageBox_Manager.PanelName, MessageBoxTests.BuildPanel);
        Panels.AddTemplate(LoadingManager.PanelName, () => new GameObject("loading"));
        _runner = new GameObject("runner").AddComponent<Runner>();
        // Start changes the active scene, so the runner has to outlive the switch to keep its
        // tasks going.
        EngineObject.DontDestroyOnLoad(_runner);
        UIManager.GetInst();
    }

    private StepTask Run(IEnumerator routine) => _runner.StartTask(routine);

    [Fact]
    public void The_scene_display_switches_to_the_loading_scene_closes_the_box_and_waits_for_the_panel()
    {
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK("", "A", null, "", "", true, true, true);
        var loading = new LoadingManager();
        var start = Run(loading.Start());
        // No frame has run since Run, so the scene switch and the closing of the box both come
        // before the routine's first wait.
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
        Assert.False(UI_MessageBox_Manager.HasInstance);
        Loop.RunFrames(3);
        Assert.False(start.IsDone);
        Panels.Deliver(LoadingManager.PanelName);
        Loop.Step();
        Assert.True(start.IsDone);
        Assert.NotNull(LoadingManager.LoadingPanel);

        // A second switch while the panel is open opens no second panel.
        Run(new LoadingManager().Start());
        Assert.Single(Panels.Requests, LoadingManager.PanelName);

        var camera = UIManager.GetInst()!.UICamera;
        // Moves the size away from its normal value, so that the 3.75 below can only come from the
        // reset in Complete.
        UIManager.SetUICameraOrthographicSize(1f);
        Run(loading.Complete());
        Assert.False(SceneManager.GetSceneByName("Loading").isLoaded);
        Assert.Null(LoadingManager.LoadingPanel);
        Assert.Equal(3.75f, camera!.orthographicSize);
    }

    [Fact]
    public void A_panel_that_never_arrives_ends_the_wait_with_a_message_box()
    {
        LoadingManager.PanelTimeout = 1f;
        try
        {
            var start = Run(new LoadingManager().Start());
            // With the timeout at 1, these 5 frames are too few to reach it, and the 20 after them
            // are enough.
            Loop.RunFrames(5);
            Assert.False(start.IsDone);
            Loop.RunFrames(20);
            Assert.True(start.IsDone);
            var box = UI_MessageBox_Manager.GetInst().Panel!;
            Assert.Contains(LoadingManager.PanelName, box.text_content!.text);

            // Arriving late, the panel is closed at once.
            Panels.Deliver(LoadingManager.PanelName);
            Assert.Null(LoadingManager.LoadingPanel);
            Assert.Single(Panels.Closed, c => c.Panel.name == LoadingManager.PanelName);
        }
        finally
        {
            // The timeout is static, so it is put back even when an assert fails; otherwise later
            // tests would run with the short one.
            LoadingManager.PanelTimeout = 10f;
        }
    }

    [Fact]
    public void Complete_after_abort_still_unloads_and_resets_the_root()
    {
        var loading = new LoadingManager();
        Run(loading.Start());
        Panels.Deliver(LoadingManager.PanelName);
        // Abort takes the panel away between the two halves, so Complete has to manage without
        // one, still unload the scene and log no error.
        LoadingManager.Abort();
        Assert.Null(LoadingManager.LoadingPanel);
        Run(loading.Complete());
        Assert.False(SceneManager.GetSceneByName("Loading").isLoaded);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Writes down each call but never ends a fade by itself: the test does that by calling
    /// Pending. FadeOut leaves Exists set, so the overlay goes away only when the loading code
    /// calls CloseUI.
    /// </summary>
    private sealed class FakeFade : IFadeOverlay
    {
        public readonly List<string> Calls = new();
        public Action? Pending;
        public bool Exists;

        public bool IsExist() => Exists;
        public void CloseUI() { Calls.Add("close"); Exists = false; }
        public void FadeIn(float duration, Action done) { Calls.Add("in " + duration); Exists = true; Pending = done; }
        public void FadeOut(float duration, Action done) { Calls.Add("out " + duration); Pending = done; }
    }

    [Fact]
    public void The_fade_display_closes_an_old_overlay_fades_in_and_out()
    {
        // Exists is already true, so Start must close the old overlay before fading in, which
        // gives the first "close" in the expected list.
        var fade = new FakeFade { Exists = true };
        UIHost.Fade = fade;
        var loading = new LoadingManager { LoadingType = DisplayLoadingType.Fade, FadeDuration = 0.25f };
        var start = Run(loading.Start());
        Loop.Step();
        Assert.False(start.IsDone);
        fade.Pending!();
        Loop.Step();
        Assert.True(start.IsDone);
        var complete = Run(loading.Complete());
        fade.Pending!();
        Loop.Step();
        Assert.True(complete.IsDone);
        Assert.Equal(["close", "in 0.25", "out 0.25", "close"], fade.Calls);
    }
}
