/*
 * Drives the fade overlay through its shared manager, with a fake panel host that records requests
 * and delivers panels on demand or at once. The manager asks for its panel when first fetched,
 * stores fades until the panel arrives, and then hands them to the panel, which changes the black
 * image's alpha and calls back. The manager is static state that outlives a test, so it is closed
 * both before and after each one. Frames last 0.1 s, which gives the frame counts used in the
 * checks.
 */
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The full-screen fade overlay: its manager, its panel's fades and the loading screen's use of it.</summary>
public sealed class FadeInOutTests : UITest
{
    private readonly List<string> _calls = new();

    public FadeInOutTests()
    {
        // A manager left by an earlier test would keep its old panel and request nothing, so it
        // goes before the template is registered.
        CloseShared();
        Panels.AddTemplate(UI_FadeInOut_Manager.PanelName, BuildPanel);
    }

    public override void Dispose()
    {
        CloseShared();
        base.Dispose();
    }

    private static void CloseShared()
    {
        // The existence check comes first because GetInst would create a manager, and request a
        // panel, just to close it.
        if (UI_FadeInOut_Manager.IsExist()) UI_FadeInOut_Manager.GetInst().CloseUI();
    }

    private static GameObject BuildPanel()
    {
        var panel = new GameObject("fade");
        var fade = panel.AddComponent<UI_FadeInOut_Update>();
        var black = new GameObject("Image_Black");
        black.transform.SetParent(panel.transform, false);
        fade.m_Image_Black = black.AddComponent<Image>();
        // The image starts transparent and lets touches through, so any later black or blocking
        // state comes from a fade.
        fade.m_Image_Black.color = new Color(0, 0, 0, 0);
        fade.m_Image_Black.raycastTarget = false;
        return panel;
    }

    private static Image Black(GameObject panel) => panel.GetComponent<UI_FadeInOut_Update>()!.m_Image_Black!;

    /// <summary>
    /// Fails unless exactly one panel is open, so each lookup also guards against duplicates.
    /// </summary>
    private static GameObject OpenPanel() => Assert.Single(EngineObject.FindObjectsOfType<UI_FadeInOut_Update>()).gameObject;

    [Fact]
    public void A_fade_asked_for_before_the_panel_runs_when_it_arrives_and_a_fade_in_wins_over_a_fade_out()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        Assert.Same(manager, UI_FadeInOut_Manager.GetInst());
        Assert.Equal([UI_FadeInOut_Manager.PanelName], Panels.Requests);
        Assert.Equal(UI_FadeInOut_Manager.PanelName, manager.PrefabName);

        // The fade out is stored first here and second in the Lua callback test; the fade in wins
        // both times, so the order of the calls does not decide it.
        manager.FadeOut(0.3f, null, () => _calls.Add("out"));
        manager.FadeIn(0.5f, null, () => _calls.Add("in"));
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        var image = Black(OpenPanel());
        Assert.True(image.raycastTarget);

        // Three frames are 0.3 s of the 0.5 s fade, so the alpha must be between its ends and
        // touches still blocked. The four frames after that carry it past the end.
        Loop.RunFrames(3);
        Assert.InRange(image.color.a, 0.1f, 0.9f);
        Assert.True(image.raycastTarget);
        Assert.Empty(_calls);

        Loop.RunFrames(4);
        Assert.Equal(new Color(0, 0, 0, 1), image.color);
        Assert.False(image.raycastTarget);
        Assert.Equal(["in"], _calls);

        // With the panel there, a fade runs at once: back to transparent.
        manager.FadeOut(0.2f, null, () => _calls.Add("out"));
        Assert.True(image.raycastTarget);
        Loop.RunFrames(4);
        Assert.Equal(new Color(0, 0, 0, 0), image.color);
        Assert.False(image.raycastTarget);
        Assert.Equal(["in", "out"], _calls);
    }

    [Fact]
    public void Closing_drops_the_waiting_fades_closes_the_panel_and_the_next_use_starts_afresh()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        var panel = OpenPanel();
        manager.FadeIn(0.5f, null, () => _calls.Add("in"));
        // The fade is stopped after 0.2 s of its 0.5 s. The ten frames after the close would be
        // enough for it to end and call back if it were still running.
        Loop.RunFrames(2);
        manager.CloseUI();
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Assert.Equal(panel, Assert.Single(Panels.Closed).Panel);
        Loop.RunFrames(10);
        Assert.Empty(_calls);

        UI_FadeInOut_Manager.GetInst();
        // One request came from the first manager and one from the new one, which shows that
        // closing also dropped the old instance.
        Assert.Equal(2, Panels.Requests.Count);
    }

    [Fact]
    public void A_panel_arriving_after_its_manager_was_closed_is_closed_and_a_stored_fade_is_forgotten()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        manager.FadeIn(0.2f, null, () => _calls.Add("in"));
        manager.CloseUI();
        // The request cannot be taken back once made, so the late panel is still delivered and has
        // to be closed on arrival.
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        Assert.Single(Panels.Closed);
        Loop.RunFrames(5);
        Assert.Empty(_calls);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_fade_of_no_length_ends_at_once_and_leaves_touches_free()
    {
        Panels.DeliverAtOnce = true;
        UI_FadeInOut_Manager.GetInst().FadeIn(0f, null, () => _calls.Add("in"));
        var image = Black(OpenPanel());
        // The end colour is in place before any frame runs, while the callback is checked only
        // after one step.
        Assert.Equal(new Color(0, 0, 0, 1), image.color);
        Assert.False(image.raycastTarget);
        Loop.Step();
        Assert.Equal(["in"], _calls);
    }

    [Fact]
    public void A_bare_manager_made_by_scripts_requests_no_panel_and_stores_its_fade()
    {
        // New makes an instance without registering it as the shared one, so IsExist stays false
        // and no panel ever comes to run the stored fade.
        var bare = UI_FadeInOut_Manager.New();
        bare.FadeIn(0.2f, null, () => _calls.Add("in"));
        Assert.Empty(Panels.Requests);
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Loop.RunFrames(5);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// An empty behaviour that serves only as the host for the loading tasks.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void The_loading_screen_fades_through_the_overlay_and_closes_it_after_the_fade_out()
    {
        UIHost.Fade = new FadeOverlay();
        Panels.DeliverAtOnce = true;
        var runner = new GameObject("runner").AddComponent<Runner>();
        var loading = new LoadingManager { LoadingType = DisplayLoadingType.Fade, FadeDuration = 0.3f };

        var start = runner.StartTask(loading.Start());
        var image = Black(OpenPanel());
        // The start task waits for the fade: after 0.2 s of 0.3 s it is still running, and by 0.6
        // s it is done with the screen black.
        Loop.RunFrames(2);
        Assert.False(start.IsDone);
        Loop.RunFrames(4);
        Assert.True(start.IsDone);
        Assert.Equal(1f, image.color.a);

        var complete = runner.StartTask(loading.Complete());
        Loop.RunFrames(6);
        Assert.True(complete.IsDone);
        Assert.Equal(0f, image.color.a);
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Assert.Single(Panels.Closed);
    }
    [Fact]
    public void The_callbacks_follow_the_game_time_scale()
    {
        Panels.DeliverAtOnce = true;
        // The time scale is global, so it is saved here and put back in the finally block even
        // when a check fails.
        float previous = Time.timeScale;
        Time.timeScale = 0.5f;
        try
        {
            UI_FadeInOut_Manager.GetInst().FadeIn(0.5f, null, () => _calls.Add("in"));
            // 0.5 s of game time is 1 s of frames of 0.1 s at half speed.
            Loop.RunFrames(10);
            // Ten frames bring the game clock just to 0.5 s; on an unscaled clock the fade would
            // have taken only five.
            Assert.Empty(_calls);
            Loop.RunFrames(2);
            Assert.Equal(["in"], _calls);
        }
        finally
        {
            Time.timeScale = previous;
        }
    }

    [Fact]
    public void Each_stored_kind_keeps_its_own_callbacks_and_the_losing_fade_out_is_released_uncalled()
    {
        using var lua = new Kobalen.Lua.LuaState();
        lua.DoString("calls = ''");
        var inFunc = (Kobalen.Lua.LuaFunction)lua.DoString("return function() calls = calls .. 'in;' end")[0]!;
        var outFunc = (Kobalen.Lua.LuaFunction)lua.DoString("return function() calls = calls .. 'out;' end")[0]!;
        var manager = UI_FadeInOut_Manager.GetInst();
        manager.FadeIn(0.2f, inFunc, () => _calls.Add("in"));
        manager.FadeOut(0.2f, outFunc, () => _calls.Add("out"));

        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        Loop.RunFrames(5);

        Assert.Equal(["in"], _calls);
        Assert.Equal("in;", lua.DoString("return calls")[0]);
        // The manager takes over the Lua functions it is given: the losing one is released without
        // being called, and the caller must not use it afterwards.
        Assert.False(outFunc.IsValid);
        Assert.Equal(1f, Black(OpenPanel()).color.a);
    }

    [Fact]
    public void A_panel_destroyed_by_other_means_counts_as_absent_and_is_asked_for_again()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        EngineObject.Destroy(OpenPanel());
        // Destroy takes effect with the frame, so one step is needed before the manager can see
        // that its panel is gone.
        Loop.Step();

        manager.FadeIn(0.2f, null, () => _calls.Add("in"));
        Assert.Equal(2, Panels.Requests.Count);
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        Loop.RunFrames(5);
        Assert.Equal(["in"], _calls);
    }

    [Fact]
    public void A_panel_without_its_black_image_still_calls_back_after_the_duration()
    {
        // Registering under the same name replaces the panel template added by the constructor.
        Panels.AddTemplate(UI_FadeInOut_Manager.PanelName, () =>
        {
            var panel = new GameObject("fade");
            panel.AddComponent<UI_FadeInOut_Update>();
            return panel;
        });
        Panels.DeliverAtOnce = true;
        UI_FadeInOut_Manager.GetInst().FadeIn(0.3f, null, () => _calls.Add("in"));
        // The duration still counts without an image: nothing is called by 0.3 s, and the callback
        // has run by 0.5 s.
        Loop.RunFrames(3);
        Assert.Empty(_calls);
        Loop.RunFrames(2);
        Assert.Equal(["in"], _calls);
    }
}
