/*
 * Checks the user interface panels that come from templates: the message box, the waiting overlay
 * and the loading panel. BuiltinMessageBoxTests opens boxes through the message box manager and
 * presses them with simulated mouse clicks, whose handlers write to a shared list.
 * BuiltinOverlayTemplateTests loads its panels from bundles through BundleTestBed, so it has to
 * run the loop until they arrive. The managers are reached through static members and outlive a
 * single test, which is why boxes and overlays are cleared around each use.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.UI;

/// <summary>The message box made from the shipped built-in template, under the real UI root, pressed with the mouse.</summary>
public class BuiltinMessageBoxTests : UITest
{
    /// <summary>
    /// Handlers append a word here, so a test checks both which buttons answered and in what order.
    /// </summary>
    private readonly List<string> _pressed = new();

    public BuiltinMessageBoxTests()
    {
        // The client's own panel host: the shell's panel manager, which loads the box's built-in template.
        UIHost.Panels = new Kobalen.Client.App.ShellUIHosts();
        // Drops any box an earlier test left in the shared manager, before this test opens its
        // own.
        UI_MessageBox_Manager.GetInst().ClearAll();
        UIManager.GetInst();
        Loop.Step();
    }

    public override void Dispose()
    {
        // Cleared before the base class takes down what the box lives in.
        UI_MessageBox_Manager.GetInst().ClearAll();
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew at each use and valid only while a box is shown; the null-forgiving operator
    /// checks nothing.
    /// </summary>
    private static UI_MessageBox_Update Open => UI_MessageBox_Manager.GetInst().Panel!;

    [Fact]
    public void The_template_is_found_beside_the_executable_with_every_reference_set()
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", UI_MessageBox_Manager.PanelName + ".template")));
        var template = Resources.Load<GameObject>(UI_MessageBox_Manager.PanelName);
        Assert.NotNull(template);
        var box = template!.GetComponent<UI_MessageBox_Update>()!;
        Assert.All(new object?[] { box.btn_bg, box.btn_close, box.btn_ok, box.text_btn_ok, box.image_btn_icon_obj, box.btn_cancel,
            box.text_btn_cancel, box.text_title_obj, box.text_title, box.text_content, box.node_dialog, box.image_btn_icon }, Assert.NotNull);
        // A reference that is set is not enough for a press: each of these objects must also carry
        // a Button.
        Assert.All(new[] { box.btn_bg, box.btn_ok, box.btn_cancel, box.btn_close }, b => Assert.NotNull(b!.GetComponent<Button>()));
        Assert.NotNull(box.text_content!.font);
        Assert.True(box.text_content.font!.Metrics.HasCharacter('网'), "the content font must draw Chinese");
    }

    [Fact]
    public void The_box_opens_under_the_root_and_its_buttons_answer_the_mouse()
    {
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OKCancel("", "网络连接失败 Network error", () => _pressed.Add("ok"),
            () => _pressed.Add("cancel"), null, null, true, "", "", true, true, true);
        var panel = Open.gameObject;
        Assert.Same(UIManager.GUIRoot!.transform, panel.transform.parent);
        Assert.Equal("UI_MessageBox_Local", panel.name);
        // One frame runs before texts and screen positions are read, so that the new panel has
        // been updated.
        Loop.Step();
        Assert.Equal("网络连接失败 Network error", Open.text_content!.text);
        Assert.False(Open.btn_close!.activeSelf);

        var ok = InputDriver.ScreenPointOf(Open.btn_ok!);
        var cancel = InputDriver.ScreenPointOf(Open.btn_cancel!);
        Assert.True(cancel.X > ok.X + 100f, $"OK at {ok}, Cancel at {cancel}");
        // Cancel goes first and OK still answers after it, so a press does not by itself close a
        // box opened this way. The last click, near the corner, adds nothing to the list.
        Driver.Click(cancel);
        Driver.Click(ok);
        Driver.Click(new Vector2(20f, 20f));
        Assert.Equal(["cancel", "ok"], _pressed);
    }

    [Fact]
    public void A_tips_box_runs_its_action_for_a_tap_anywhere()
    {
        UI_MessageBox_Manager.GetInst().ShowMessageBox_Tips("点击任意处 Tap anywhere", () =>
        {
            _pressed.Add("bg");
            // The action closes the box itself; the last check then shows that the manager's
            // instance is gone, not merely hidden.
            UI_MessageBox_Manager.GetInst().CloseUI();
        });
        Loop.Step();
        Driver.Click(new Vector2(30f, 700f));
        Assert.Equal(["bg"], _pressed);
        Assert.False(UI_MessageBox_Manager.HasInstance);
    }
}

/// <summary>The waiting overlay and the loading panel from the sample content's bundles, through the shell's panel manager.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BuiltinOverlayTemplateTests : IDisposable
{
    private readonly BundleTestBed _bed = new();

    public BuiltinOverlayTemplateTests()
    {
        // Long frames let a few steps cover the overlay's delay.
        _bed.Backend.FrameTime = 0.25;
        _bed.Preload();
        UIManager.GetInst();
    }

    private EngineLoop Loop => _bed.Loop;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_waiting_overlay_reveals_its_image_and_text_after_the_delay()
    {
        var waiting = UI_Waiting_Panel_Manager.GetInstance();
        try
        {
            // The panel loads over several frames, and ShowUI is called only once it is ready.
            _bed.RunUntil(() => waiting.IsReady);
            waiting.ShowUI(FloatType.NETCONNECTING);
            var panel = GameObject.Find(UI_Waiting_Panel_Manager.PanelName)!;
            Assert.True(panel.transform.Find("Button_Recover")!.gameObject.activeSelf);
            var image = panel.transform.Find("Image_BG")!.gameObject;
            Assert.False(image.activeSelf);
            // Three steps of 0.25 s make 0.75 s, enough for the delay to pass and the image to
            // appear.
            Loop.Step();
            Loop.Step();
            Loop.Step();
            Assert.True(image.activeSelf);
            Assert.True(image.transform.Find("Image/Text")!.gameObject.activeSelf);
        }
        finally
        {
            // Runs even when an assertion fails, so the shared overlay does not stay open for
            // later tests.
            waiting.ClosedUI();
        }
    }

    [Fact]
    public void The_loading_panel_arrives_and_leaves_with_the_loading_scene()
    {
        // The panel's bundle is open before the switch, as the launch's preload leaves it, so that its copy arrives
        // within the switch's wait however slowly the machine opens bundles.
        GameObject? template = null;
        Kobalen.Client.Assets.ResourceManager.LoadPrefabAsync(LoadingManager.PanelName, loaded => template = loaded);
        _bed.RunUntil(() => template is not null);
        var loading = new LoadingManager();
        // Start returns an iterator, and the test plays the scheduler: one loop step for each
        // MoveNext, until the iterator ends.
        var start = loading.Start();
        while (start.MoveNext()) Loop.Step();
        // Kept in a local because the static property is null once loading completes, while the
        // last check still needs the object.
        var panel = LoadingManager.LoadingPanel!;
        Assert.Equal("UI_Loading_Panel", panel.name);
        Assert.NotNull(panel.GetComponent<UI_Loading_Update>());
        var complete = loading.Complete();
        while (complete.MoveNext()) Loop.Step();
        // One more frame lets the panel's destruction take effect.
        Loop.Step();
        Assert.Null(LoadingManager.LoadingPanel);
        // The reference itself is not null; the engine's conversion to bool tells that the object
        // behind it was destroyed.
        Assert.False((bool)panel);
    }
}
