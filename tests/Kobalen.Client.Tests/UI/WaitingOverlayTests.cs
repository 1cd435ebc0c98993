/*
 * Drives the waiting overlay through the engine loop in frames of 0.1 s and checks which parts of
 * its panel are active. ReadyManager creates the shared manager, which asks for its panel, and
 * then delivers that panel from the template built here. The manager counts normal and network
 * waits separately: ShowUI raises a count and HideUI lowers it. The panel object becomes active at
 * once, but its image part appears only after a delay, so tests move time on with Seconds between
 * assertions.
 */
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

public class WaitingOverlayTests : UITest
{
    /// <summary>
    /// Set when BuildPanel runs, which happens on delivery. The helpers below dereference it, so
    /// they may be used only after that.
    /// </summary>
    private GameObject? _panel;

    public WaitingOverlayTests() : base(frameTime: 0.1)
    {
        // The manager is shared and can outlive a test, so the old one is closed first. The
        // template is registered only afterwards: a panel request made by this GetInstance is then
        // recorded but not queued, and a later Deliver builds just one panel.
        UI_Waiting_Panel_Manager.GetInstance().ClosedUI();
        Panels.Closed.Clear();
        Panels.Requests.Clear();
        Panels.AddTemplate(UI_Waiting_Panel_Manager.PanelName, BuildPanel);
        Loop.Step();
    }

    private GameObject BuildPanel()
    {
        var panel = new GameObject("panel");
        panel.AddComponent<FloatDelayCtrl>();
        var image = new GameObject(FloatDelayCtrl.ImageBGName);
        image.transform.SetParent(panel.transform, false);
        var inner = new GameObject("Image");
        inner.transform.SetParent(image.transform, false);
        new GameObject("Text").transform.SetParent(inner.transform, false);
        new GameObject(FloatDelayCtrl.ButtonRecoverName).transform.SetParent(panel.transform, false);
        return _panel = panel;
    }

    private UI_Waiting_Panel_Manager ReadyManager()
    {
        // GetInstance has to come before Deliver, because creating the manager is what queues the
        // panel request.
        var manager = UI_Waiting_Panel_Manager.GetInstance();
        Panels.Deliver(UI_Waiting_Panel_Manager.PanelName);
        Assert.True(manager.IsReady);
        return manager;
    }

    private GameObject Child(string path) => _panel!.transform.Find(path)!.gameObject;

    private bool PanelShown => _panel!.activeSelf && Child(FloatDelayCtrl.ButtonRecoverName).activeSelf;

    /// <summary>
    /// Uses activeInHierarchy, so the image counts as shown only if its parents are active too.
    /// TextShown reads just the text's own flag and can be true while the image is hidden.
    /// </summary>
    private bool ImageShown => _panel!.activeInHierarchy && Child(FloatDelayCtrl.ImageBGName).activeInHierarchy;

    private bool TextShown => Child("Image_BG/Image/Text").activeSelf;

    /// <summary>
    /// Rounding matters: 0.6 / 0.1 is slightly below 6 in double arithmetic, and a bare cast would
    /// run 5 frames.
    /// </summary>
    private void Seconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds / Backend.FrameTime));

    [Fact]
    public void The_image_part_appears_half_a_second_after_the_request_with_its_text()
    {
        var manager = ReadyManager();
        Assert.False(_panel!.activeSelf);
        manager.ShowUI(FloatType.NETCONNECTING);
        Assert.True(PanelShown);
        // Four frames are not enough; the fifth reaches 0.5 s and reveals the image.
        Seconds(0.4);
        Assert.False(ImageShown);
        Seconds(0.1);
        Assert.True(ImageShown);
        Assert.True(TextShown);
        Assert.Equal([true], Lua.WaitingPanelEvents());
        Assert.Equal(UI_Waiting_Panel_Manager.NetConnectingState.SHOW, manager._netConnectingState);
    }

    [Fact]
    public void A_reply_within_half_a_second_never_shows_the_image()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NETCONNECTING);
        Seconds(0.3);
        manager.HideUI(FloatType.NETCONNECTING);
        // Runs well past the 0.5 s mark, so a delay that survived the hide would show itself here.
        Seconds(1);
        Assert.False(_panel!.activeSelf);
        Assert.False(Child(FloatDelayCtrl.ImageBGName).activeSelf);
        // Only false was sent, so true goes out when the image is revealed and not when ShowUI is
        // called.
        Assert.Equal([false], Lua.WaitingPanelEvents());
        Assert.Equal(UI_Waiting_Panel_Manager.NetConnectingState.HIDE, manager._netConnectingState);
    }

    [Fact]
    public void Nothing_appears_while_the_game_time_scale_is_zero()
    {
        var manager = ReadyManager();
        Time.timeScale = 0f;
        manager.ShowUI(FloatType.NETCONNECTING);
        // The delay follows scaled time: 30 frames at scale zero do not advance it, although the
        // panel itself is already active.
        Seconds(3);
        Assert.True(PanelShown);
        Assert.False(ImageShown);
        Time.timeScale = 1f;
        Seconds(0.6);
        Assert.True(ImageShown);
    }

    [Fact]
    public void Each_request_needs_its_own_hide()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NETCONNECTING);
        manager.ShowUI(FloatType.NETCONNECTING);
        Seconds(0.6);
        // Two shows make a count of 2. The first hide leaves 1 and the image stays; the second
        // reaches 0 and switches the panel off.
        manager.HideUI(FloatType.NETCONNECTING);
        Assert.True(ImageShown);
        manager.HideUI(FloatType.NETCONNECTING);
        Assert.False(_panel!.activeSelf);
        Assert.Equal(0, manager.NetConnectCount);
    }

    [Fact]
    public void When_the_network_wait_ends_first_the_normal_look_returns_without_text()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NORMALWAITTING);
        manager.ShowUI(FloatType.NETCONNECTING);
        Seconds(0.6);
        Assert.True(TextShown);
        // The normal wait is still pending, so the image must stay without a gap, while the text
        // is checked only after another 0.6 s.
        manager.HideUI(FloatType.NETCONNECTING);
        Assert.True(ImageShown);
        Seconds(0.6);
        Assert.False(TextShown);
        manager.HideUI(FloatType.NORMALWAITTING);
        Assert.False(_panel!.activeSelf);
    }

    [Fact]
    public void Requests_made_before_the_panel_arrives_are_counted_and_shown_on_arrival()
    {
        var manager = UI_Waiting_Panel_Manager.GetInstance();
        manager.ShowUI(FloatType.NETCONNECTING);
        Assert.Equal(1, manager.NetConnectCount);
        // Time passes with no panel to show. The count must survive it, so that delivery activates
        // the panel at once.
        Seconds(1);
        Panels.Deliver(UI_Waiting_Panel_Manager.PanelName);
        Assert.True(PanelShown);
        Seconds(0.6);
        Assert.True(ImageShown);
        manager.HideUI(FloatType.NETCONNECTING);
        Assert.False(_panel!.activeSelf);
    }

    [Fact]
    public void A_hide_with_no_request_pending_leaves_the_count_at_zero()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NETCONNECTING);
        // Neither count may fall below zero: at -1, the next ShowUI would only bring it to 0 and
        // the overlay would stay hidden.
        manager.HideUI(FloatType.NORMALWAITTING);
        Assert.Equal(0, manager.NormalWaitCount);
        manager.HideUI(FloatType.NETCONNECTING);
        manager.HideUI(FloatType.NETCONNECTING);
        Assert.Equal(0, manager.NetConnectCount);

        // A later normal request counts as one and shows on its own.
        manager.ShowUI(FloatType.NORMALWAITTING);
        Assert.Equal(1, manager.NormalWaitCount);
        Seconds(0.6);
        Assert.True(ImageShown);
        Assert.False(TextShown);
    }

    [Fact]
    public void Silent_mode_hides_a_network_wait_at_once_and_shows_it_again_after_the_delay()
    {
        var manager = ReadyManager();
        manager.SetSilentMode(true);
        manager.SetSilentMode(false);
        Assert.Empty(Lua.WaitingPanelEvents());

        manager.ShowUI(FloatType.NETCONNECTING);
        Seconds(0.6);
        manager.SetSilentMode(true);
        Assert.False(_panel!.activeSelf);
        // Leaving silent mode starts a new delay: the image is still hidden after 0.4 s and
        // visible after 0.6 s.
        manager.SetSilentMode(false);
        Seconds(0.4);
        Assert.False(ImageShown);
        Seconds(0.2);
        Assert.True(ImageShown);
    }

    [Fact]
    public void Leaving_forced_silence_reveals_only_while_a_request_is_pending()
    {
        var manager = ReadyManager();
        manager.SetForceSilentMode(true);
        manager.SetForceSilentMode(false);
        Seconds(1);
        Assert.False(_panel!.activeSelf);
        // Checks only that no true was sent, since a false event is allowed here.
        Assert.DoesNotContain(true, Lua.WaitingPanelEvents());

        manager.SetForceSilentMode(true);
        // A request made during forced silence is counted but not shown; leaving the silence then
        // reveals it after the delay.
        manager.ShowUI(FloatType.NORMALWAITTING);
        Seconds(1);
        Assert.False(ImageShown);
        manager.SetForceSilentMode(false);
        Seconds(0.6);
        Assert.True(ImageShown);
        Assert.False(TextShown);
    }

    [Fact]
    public void A_zero_delay_reveals_in_the_next_frame()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NORMALWAITTING, 0f);
        // Even a delay of zero does not reveal the image inside ShowUI itself; it takes one frame.
        Assert.False(ImageShown);
        Loop.Step();
        Assert.True(ImageShown);
    }

    [Fact]
    public void Check_and_hide_forgets_every_request()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NORMALWAITTING);
        manager.ShowUI(FloatType.NETCONNECTING);
        manager.CheckAndHideFloatUI();
        Assert.False(_panel!.activeSelf);
        Assert.Equal((0, 0), (manager.NormalWaitCount, manager.NetConnectCount));
    }

    [Fact]
    public void Closing_releases_the_panel_and_the_next_manager_starts_from_zero()
    {
        var manager = ReadyManager();
        manager.ShowUI(FloatType.NETCONNECTING);
        var panel = _panel!;
        manager.ClosedUI();
        Assert.Equal((panel, false), Assert.Single(Panels.Closed));
        var next = UI_Waiting_Panel_Manager.GetInstance();
        Assert.NotSame(manager, next);
        Assert.Equal(0, next.NetConnectCount);
        // One request per manager: the first from ReadyManager, the second from the GetInstance
        // after closing. The constructor cleared any earlier ones.
        Assert.Equal([UI_Waiting_Panel_Manager.PanelName, UI_Waiting_Panel_Manager.PanelName], Panels.Requests);
    }
}
