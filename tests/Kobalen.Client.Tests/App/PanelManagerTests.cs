/*
 * Checks how panels are opened, registered, stacked, closed and fitted to wide screens. Each test
 * starts with the bundles preloaded but without a started shell, and most go through Open, which
 * asks PanelManager for a panel and steps the loop until the callback delivers it.
 * PanelManager.OpenPanels is static and keyed by panel name: an entry blocks a second open of the
 * same path until the panel is closed, cleared or destroyed. Destruction is completed by a loop
 * step, so the tests step before they look at what is left.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

[Collection(GlobalStateCollection.Name)]
public sealed class PanelManagerTests : IDisposable
{
    private readonly ShellTestBed _bed = new();

    public PanelManagerTests()
    {
        _bed.Bundles.Preload();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns only when the callback has delivered the panel, so the path must not be open
    /// already: a refused request never calls back. The last argument, false, asks for the template
    /// from the bundles and not for a local one.
    /// </summary>
    private GameObject Open(string path)
    {
        GameObject? panel = null;
        PanelManager.CreatePanel(path, p => panel = p, false);
        _bed.Bundles.RunUntil(() => panel is not null);
        return panel!;
    }

    /// <summary>
    /// Builds a panel with one child for each alignment value, so that a single adaptation can be
    /// checked against all of them.
    /// </summary>
    private static (GameObject Panel, RectTransform Rect, Dictionary<AllScreenAlignment, RectTransform> Elements) WidePanel()
    {
        var panel = new GameObject("Wide", typeof(RectTransform));
        var elements = new Dictionary<AllScreenAlignment, RectTransform>();
        foreach (var align in Enum.GetValues<AllScreenAlignment>())
        {
            var child = new GameObject(align.ToString(), typeof(RectTransform));
            child.transform.SetParent(panel.transform, false);
            child.AddComponent<AutoAdjustAllScreen>().Align = align;
            // The RIGHT child is inactive, which makes the test show that elements hidden at the
            // time of the adaptation are moved as well.
            child.SetActive(align != AllScreenAlignment.RIGHT);
            elements[align] = (RectTransform)child.transform;
        }
        return (panel, (RectTransform)panel.transform, elements);
    }

    /// <summary>
    /// Expects a purely horizontal move, compared to three decimals because the offsets are
    /// single-precision results.
    /// </summary>
    private static void Near(float x, Vector2 moved)
    {
        Assert.Equal(x, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    [Fact]
    public void A_2400_by_1080_screen_insets_the_panel_by_83_33_and_moves_the_marked_elements()
    {
        var (panel, rect, elements) = WidePanel();
        // The offsets are taken before the adaptation because the checks compare how far each edge
        // moved, not where it ends up.
        var before = elements.ToDictionary(e => e.Key, e => (Min: e.Value.offsetMin, Max: e.Value.offsetMax));
        PanelManager.AdaptToWideScreen(panel, rect, 2400, 1080);
        // The figures agree with a screen scaled to a height of 750: 2400 / 1080 × 750 = 1666.67
        // wide. The panel keeps 1500, twice the height, and the remaining 166.67 is split into
        // 83.33 on each side.
        const float inset = 83.333336f;
        Vector2 MovedMin(AllScreenAlignment a) => elements[a].offsetMin - before[a].Min;
        Vector2 MovedMax(AllScreenAlignment a) => elements[a].offsetMax - before[a].Max;
        Assert.Equal(1500f, rect.sizeDelta.X, 3);
        Assert.Equal(inset, rect.offsetMin.X, 3);
        // Both edges move by the same amount, so the element keeps its width and makes up for the
        // inset of its panel.
        Near(-inset, MovedMin(AllScreenAlignment.LEFT));
        Near(-inset, MovedMax(AllScreenAlignment.LEFT));
        Near(inset, MovedMin(AllScreenAlignment.RIGHT));
        Near(inset, MovedMax(AllScreenAlignment.RIGHT));
        // Here the edges move apart, the left one by -83.33 and the right one by 83.33, so the
        // element grows by 166.67 to span the full screen again.
        Near(-inset, MovedMin(AllScreenAlignment.LEFT_AND_RIGHT));
        Near(inset, MovedMax(AllScreenAlignment.LEFT_AND_RIGHT));
        Assert.Equal(Vector2.Zero, MovedMin(AllScreenAlignment.NONE));
    }

    [Fact]
    public void An_exactly_two_to_one_screen_is_not_adapted()
    {
        var (panel, rect, elements) = WidePanel();
        var size = rect.sizeDelta;
        var left = elements[AllScreenAlignment.LEFT].offsetMin;
        // 2160 / 1080 is exactly 2, the limit itself, and only a wider ratio sets off the
        // adaptation.
        PanelManager.AdaptToWideScreen(panel, rect, 2160, 1080);
        Assert.Equal(size, rect.sizeDelta);
        Assert.Equal(left, elements[AllScreenAlignment.LEFT].offsetMin);
    }

    [Fact]
    public void A_panel_is_named_after_its_path_without_the_bundle_extension()
    {
        // The folder goes as well as the extension, and the short name that remains is the key
        // used in OpenPanels.
        Assert.Equal("UI_Logo_Panel", PanelManager.ShortName("UIPrefab/UI_Logo_Panel" + AssetBundleModule.ABExtension));
    }

    [Fact]
    public void An_open_path_is_refused_and_a_closed_one_opens_again()
    {
        _bed.ExpectError("UI_Start_Panel panel has existed that can NOT create again");
        var panel = Open("UI_Start_Panel");
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        Assert.Equal(LayerMask.NameToLayer("UI"), panel.layer);
        var second = 0;
        PanelManager.CreatePanel("UI_Start_Panel", _ => second++, false);
        // Lets any load that the refused request might have started finish, so that a late
        // callback would still be counted.
        _bed.Bundles.Settle();
        Assert.Equal(0, second);
        Assert.Contains("UI_Start_Panel panel has existed that can NOT create again", _bed.Logs.Errors);
        PanelManager.ClosePanelUI(panel, true);
        // The path is free as soon as the panel is closed, before a frame has run.
        Assert.False(PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"));
        _bed.Loop.Step();
        Assert.NotSame(panel, Open("UI_Start_Panel"));
    }

    [Fact]
    public void Panels_go_under_the_root_that_the_UI_manager_builds()
    {
        // No canvas exists yet, so the root found after Open was built on the way to the first
        // panel.
        Assert.Null(GameObject.Find(UIManager.UICanvasName));
        var panel = Open("UI_Start_Panel");
        Assert.Same(UIManager.GUIRoot!.transform, panel.transform.parent);
        Assert.Same(UIManager.CurrentUICamera, PanelManager.UICamera);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.True(panel.GetComponent<Kobalen.Engine.UI.Canvas>()!.overrideSorting);
        Assert.DoesNotContain(_bed.Logs.Errors, e => e.Contains("Parent = null"));
    }

    [Fact]
    public void A_panel_opened_later_is_drawn_and_hit_above_every_panel_open_before_it()
    {
        // The login panel's template asks for an order of its own above the panels under it.
        AssetBundleServices.UIConfig.LoadUIConfig();
        var first = Open("UI_Start_Panel");
        var login = Open("ui_login_panel");
        var role = Open("UI_CreateRole_Panel");
        _bed.Loop.Step();

        int Order(GameObject panel) => panel.GetComponent<Kobalen.Engine.UI.Canvas>()!.sortingOrder;
        Assert.True(Order(first) < Order(login) && Order(login) < Order(role), $"orders {Order(first)}, {Order(login)}, {Order(role)}");
        var field = role.transform.Find("Box/InputField_Name")!.gameObject;
        // Drawing order alone does not prove that input arrives, so this asks what covers the
        // field at its own point; null means that nothing does.
        Assert.Null(Kobalen.Engine.EventSystems.ScreenHit.Blocker(field, Kobalen.Engine.EventSystems.ScreenHit.PointOf(field)));
        // Closed and opened again, a panel comes back on top.
        PanelManager.ClosePanelUI(login, true);
        _bed.Loop.Step();
        login = Open("ui_login_panel");
        Assert.True(Order(login) > Order(role));
    }

    [Fact]
    public void A_scripts_panel_gets_its_own_sorted_canvas_and_raycaster_before_the_script_sees_it()
    {
        // There is no running Lua manager in these tests, so the test makes a state of its own and
        // binds the client's types, which the script below refers to.
        using var lua = new Kobalen.Lua.LuaState();
        Kobalen.Client.Bindings.LuaBinder.Bind(lua);
        // The chunk returns two values, the callback and the table to be passed to it as self. The
        // callback records what it finds on the panel at the moment it is called.
        var results = lua.DoString("""
            seen = {}
            local t = { name = 'first' }
            return function(self, panel)
                local canvas = panel:GetComponent(Kobalen.Engine.Canvas)
                seen.self = self.name
                seen.sorted = canvas ~= nil and canvas.overrideSorting
                seen.raycaster = panel:GetComponent('GraphicRaycaster') ~= nil
                seen.behaviour = panel:GetComponent(AppShell.LuaBehaviour) ~= nil
            end, t
            """);
        PanelManager.CreatePanel("UI_Start_Panel", (Kobalen.Lua.LuaFunction)results[0]!, (Kobalen.Lua.LuaTable)results[1]!);
        _bed.Bundles.RunUntil(() => PanelManager.OpenPanels.ContainsKey("UI_Start_Panel"));
        // Comes before the comparison of values, so that a failure shows the logged errors and not
        // just missing results.
        Assert.True(!_bed.Logs.Errors.Any(), string.Join("\n", _bed.Logs.Errors));
        Assert.Equal(new object?[] { "first", true, true, true }, lua.DoString("return seen.self, seen.sorted, seen.raycaster, seen.behaviour"));
        // The using declaration closes the state when the method ends, so the panel tied to its
        // function and table is cleared first.
        PanelManager.Clear();
    }

    [Fact]
    public void A_panel_destroyed_by_other_means_frees_its_path()
    {
        var panel = Open("UI_Start_Panel");
        // Bypasses ClosePanelUI, so the entry in OpenPanels has to be given up through the
        // destruction itself, which the next step carries out.
        EngineObject.Destroy(panel);
        _bed.Loop.Step();
        var again = Open("UI_Start_Panel");
        // An engine object converts to true only while it is alive, so this checks more than that
        // the reference is not null.
        Assert.True(again);
        Assert.DoesNotContain(_bed.Logs.Errors, e => e.Contains("can NOT create again"));
    }

    [Fact]
    public void Clear_destroys_every_panel_and_frees_every_path()
    {
        var panel = Open("UI_Start_Panel");
        PanelManager.Clear();
        _bed.Loop.Step();
        Assert.False(panel);
        Assert.Empty(PanelManager.OpenPanels);
        Assert.True(Open("UI_Start_Panel"));
    }

    [Fact]
    public void A_missing_local_template_logs_the_path_and_never_calls_back()
    {
        _bed.ExpectError("PanelManager::LoadPrefab::InvalidPrefab, path=UIPrefab/Nothing, local=True");
        var called = false;
        PanelManager.CreatePanel("UIPrefab/Nothing", _ => called = true, true);
        // No frame is stepped in between: a local template is looked up during the call, and the
        // error is already logged when it returns.
        Assert.False(called);
        Assert.Contains("PanelManager::LoadPrefab::InvalidPrefab, path=UIPrefab/Nothing, local=True", _bed.Logs.Errors);
    }
}
