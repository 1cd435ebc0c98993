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
        if (UI_FadeInOut_Manager.IsExist()) UI_FadeInOut_Manager.GetInst().CloseUI();
    }

    private static GameObject BuildPanel()
    {
        var panel = new GameObject("fade");
        var fade = panel.AddComponent<UI_FadeInOut_Update>();
        var black = new GameObject("Image_Black");
        black.transform.SetParent(panel.transform, false);
        fade.m_Image_Black = black.AddComponent<Image>();
        fade.m_Image_Black.color = new Color(0, 0, 0, 0);
        fade.m_Image_Black.raycastTarget = false;
        return panel;
    }

    private static Image Black(GameObject panel) => panel.GetComponent<UI_FadeInOut_Update>()!.m_Image_Black!;

    private static GameObject OpenPanel() => Assert.Single(EngineObject.FindObjectsOfType<UI_FadeInOut_Update>()).gameObject;

    [Fact]
    public void A_fade_asked_for_before_the_panel_runs_when_it_arrives_and_a_fade_in_wins_over_a_fade_out()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        Assert.Same(manager, UI_FadeInOut_Manager.GetInst());
        Assert.Equal([UI_FadeInOut_Manager.PanelName], Panels.Requests);
        Assert.Equal(UI_FadeInOut_Manager.PanelName, manager.PrefabName);

        manager.FadeOut(0.3f, null, () => _calls.Add("out"));
        manager.FadeIn(0.5f, null, () => _calls.Add("in"));
        Panels.Deliver(UI_FadeInOut_Manager.PanelName);
        var image = Black(OpenPanel());
        Assert.True(image.raycastTarget);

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
        Loop.RunFrames(2);
        manager.CloseUI();
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Assert.Equal(panel, Assert.Single(Panels.Closed).Panel);
        Loop.RunFrames(10);
        Assert.Empty(_calls);

        UI_FadeInOut_Manager.GetInst();
        Assert.Equal(2, Panels.Requests.Count);
    }

    [Fact]
    public void A_panel_arriving_after_its_manager_was_closed_is_closed_and_a_stored_fade_is_forgotten()
    {
        var manager = UI_FadeInOut_Manager.GetInst();
        manager.FadeIn(0.2f, null, () => _calls.Add("in"));
        manager.CloseUI();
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
        Assert.Equal(new Color(0, 0, 0, 1), image.color);
        Assert.False(image.raycastTarget);
        Loop.Step();
        Assert.Equal(["in"], _calls);
    }

    [Fact]
    public void A_bare_manager_made_by_scripts_requests_no_panel_and_stores_its_fade()
    {
        var bare = UI_FadeInOut_Manager.New();
        bare.FadeIn(0.2f, null, () => _calls.Add("in"));
        Assert.Empty(Panels.Requests);
        Assert.False(UI_FadeInOut_Manager.IsExist());
        Loop.RunFrames(5);
        Assert.Empty(_calls);
    }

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
}
