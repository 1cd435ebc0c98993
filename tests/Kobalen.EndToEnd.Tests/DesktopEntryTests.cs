using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Desktop;
using Kobalen.Desktop.Launcher;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry's main path, run headless in this process on temporary folders.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopEntryTests : DesktopTest
{
    [Fact]
    public void The_graphic_level_and_language_the_player_saved_in_the_game_settings_are_applied_at_the_next_start()
    {
        // The scripts and the privacy page keep the settings as the client stores every record: through PlayerPrefsX.
        Kobalen.Client.Common.PlayerPrefsX.Set(DesktopLaunch.GameSettingKey,
            "{\"GraphicLevel\":0,\"LanguageType\":\"ChineseSimplified\",\"ShowPrivacy\":\"True\"}");
        PlayerPrefs.Save();
        Assert.Equal(0, DesktopLaunch.SavedGraphicLevel());
        var language = Kobalen.Client.Common.LanguageMgr.Instance;
        var before = language.LanguageName!;
        try
        {
            using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--frames", "2"]));
            Assert.Equal(0, app.Run());
            // Level 0 is the lowest render size, resolution step 4 of 4.
            Assert.Contains(("ResolutionScale:4", LogType.Log), Logged);
            // The launcher's logo step restores the language before any text is shown.
            Assert.Equal("ChineseSimplified", language.LanguageName);
        }
        finally
        {
            // The language manager is process-wide: the next run starts in the language the others expect.
            language.SetSavedLanguage(before);
        }
    }

    [Fact]
    public void While_the_shell_starts_the_launcher_shows_the_idling_humanoid_and_the_caption()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--frames", "2"]));
        Assert.Equal(0, app.Run());

        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        Assert.Equal(2, backend.RenderedFrames);
        Assert.Equal(2, Time.frameCount);
        Assert.NotNull(app.Config);
        // The launcher's camera draws the scene; the UI cameras draw the logo panel opened over it, which the
        // update panel follows after the splash wait.
        var camera = Assert.Single(backend.DrawnCameras, c => c.Camera == Camera.main);
        Assert.True(PanelManager.OpenPanels.ContainsKey(Kobalen.Client.Update.LogoManager.LogoPanelPath));
        Assert.False(PanelManager.OpenPanels.ContainsKey(Kobalen.Client.Update.ResourceUpdateModule.UpdatePanelPath));
        // The humanoid from the built-in model bundle, skinned, idling; its ground and the crate beside it.
        var body = Assert.Single(camera.Renderers.OfType<SkinnedMeshRenderer>());
        Assert.Equal(11, body.bones.Length);
        var humanoid = GameObject.Find(LauncherScene.Humanoid)!;
        Assert.True(body.transform.IsChildOf(humanoid.transform));
        var player = humanoid.GetComponent<Kobalen.Engine.Animation>()!;
        Assert.True(player.IsPlaying("Ani_Kobalen_Idle_01"));
        Assert.Equal(1, player.Count(s => s.enabled));
        Assert.Contains(camera.Renderers, r => r.name == "Ground");
        Assert.Contains(camera.Renderers, r => r.name == "Crate");
        Assert.DoesNotContain(camera.Renderers, r => r is MeshRenderer m && m.Mesh == PrimitiveMeshes.Get(PrimitiveType.Cube));

        static string Glyphs(CanvasDrawList list) => string.Concat(list.Commands.ToArray().Select(d => char.ConvertFromUtf32(d.CodePoint)));
        var caption = LauncherScene.Caption.Replace("\n", "");
        Assert.Contains(caption, backend.DrawnCanvases.Select(Glyphs));
        // The caption is the launcher scene's: drawn over its camera's picture, before the UI camera draws the panels.
        var captionAt = backend.Drawn.FindIndex(d => d.Canvas is { } list && Glyphs(list) == caption);
        var uiCameraAt = backend.Drawn.FindIndex(d => d.Canvas is null && d.Camera == UIManager.CurrentUICamera);
        Assert.InRange(captionAt, 0, uiCameraAt - 1);
    }

    [Fact]
    public void The_headless_entry_runs_the_chain_until_the_Lua_made_panel_is_open()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        // Headless without a frame limit the run ends only at the open panel: a broken chain fails, not hangs.
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");

        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        Assert.True(panel);
        Assert.Same(UIManager.GUIRoot!.transform, panel.transform.parent);
        Assert.True(panel.GetComponent<Canvas>()!.overrideSorting);
        Assert.NotNull(panel.GetComponent<LuaBehaviour>());
        var state = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!;
        var line = panel.transform.Find("Box/Text_Line")!.GetComponent<Text>()!;
        Assert.Equal(state["FirstPanelText"], line.text);
        // The scripts found the message schemas where they load them from, in the package.
        Assert.True(state["Protocol.loaded"] is true, "the schemas did not load: " + state["Protocol.read"]);
        Assert.Contains("the Lua side is running", line.text);
        Assert.NotNull(line.font);
        Assert.Same(Text.defaultFont, line.font);

        Assert.Empty(Errors);

        // The last frame drew the line (the caption of the launcher is gone).
        Assert.Null(GameObject.Find("Caption"));
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var drawn = string.Concat(backend.DrawnCanvases.SelectMany(c => c.Commands.ToArray()).Select(c => char.ConvertFromUtf32(c.CodePoint)));
        Assert.Contains(line.text.Replace(" ", ""), drawn.Replace(" ", ""));
    }

    [Fact]
    public void The_composed_client_reads_its_UI_tables_and_fills_sprites_texts_and_unit_words_from_the_bundles()
    {
        // The count-down reads the server clock, which stands still here: what it shows does not depend on how long
        // a busy machine takes to open the bundles.
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"])) { ReplaceServices = _ => UIHost.Clock = new Kobalen.Client.Tests.UI.FakeServerClock() };
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");

        // The running client's own services, not placeholders.
        Assert.IsType<BundleAssetHost>(UIHost.Assets);
        Assert.IsType<UIConfigTables>(AssetBundleServices.UIConfig);
        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        // The image asks for its sprite when it starts, and the bundle answers some frames later.
        var image = panel.transform.Find("Image_Icon")!.GetComponent<Image>()!;
        Patience.Until(() => image.sprite is not null, EngineLoop.Current!.Step);

        // A row of the UI tables, loaded when the resident bundles were ready.
        var row = UIManager.GetInst()!.GetUIConfig(UIConfigTypeEnum.Icon, 1)!;
        Assert.Equal(("ui/icons", "icon_sword"), (row.ABName, row.AssetName));
        // The panel's localised image got that row's sprite from its bundle.
        var sprite = image.sprite;
        Assert.NotNull(sprite);
        Assert.Equal("icon_sword", sprite.name);
        Assert.Equal(4, sprite.texture!.width);
        // The localised text of the interface table, in the client's language.
        Assert.Equal("Start", panel.transform.Find("Text_Title")!.GetComponent<Text>()!.text);
        // A count-down with unit words takes them from the same table: the one the script started, and a new start.
        var countDown = panel.transform.Find("Text_CountDown")!;
        Assert.Equal("1h02m05s", countDown.GetComponent<Text>()!.text);
        countDown.GetComponent<CountDownTimer>()!.StartTimer(3725);
        Assert.Equal("1h02m05s", countDown.GetComponent<Text>()!.text);

        Assert.Empty(Errors);
    }

    [Fact]
    public void The_first_panels_box_fades_in_and_slides_up_while_its_progress_marker_crosses()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");

        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        var box = panel.transform.Find("Box")!;
        var background = box.GetComponent<Image>()!;
        var marker = panel.transform.Find("Progress/Marker")!;
        Assert.True(background.color.a < 0.5f, $"the box starts see-through, alpha {background.color.a}");
        Assert.True(box.localPosition.Y < -240f, $"the box starts low, at {box.localPosition.Y}");
        float markerStart = marker.localPosition.X;

        // Past the box's tweens and the strip's run (under 3 s of frames).
        float end = Time.unscaledTime + 3.5f;
        Patience.Until(() => Time.unscaledTime >= end, EngineLoop.Current!.Step);
        Assert.Equal(1f, background.color.a, 3);
        Assert.Equal(-200f, box.localPosition.Y, 2);
        Assert.Equal(Vector3.One, box.localScale);
        Assert.Equal(400f, marker.localPosition.X, 2);
        Assert.True(markerStart < 0f, $"the marker starts on the left, at {markerStart}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void Clicks_on_the_first_panel_on_its_chat_row_or_elsewhere_keep_it_open_and_go_to_no_town()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];

        var input = new InputDriver(backend, EngineLoop.Current!);
        void Click(string path) => input.Click(panel.transform.Find(path)!.gameObject);
        UncoverFirstPanel(input);

        Click("Input_Chat");
        Click("Button_Send");
        Assert.True(PanelManager.OpenPanels.ContainsKey(DesktopLaunch.FirstPanel), "a click on the chat row left the panel");

        // The town comes with the game, after the login: a click away from the chat row leaves the panel where it is.
        Click("Text_CountDown");
        EngineLoop.Current!.Step();
        Assert.True(PanelManager.OpenPanels.ContainsKey(DesktopLaunch.FirstPanel), "a click away from the chat row left the panel");
        Assert.Null(GameObject.Find("UI_Town_Panel"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_first_panels_tutorial_holes_the_emoji_button_with_its_tip_on_the_right_and_lets_only_a_press_there_through()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        var input = new InputDriver(backend, EngineLoop.Current!);
        UncoverFirstPanel(input);

        // The overlay covers the chat; its hole and arrow stand on the emoji button (chat-local (85, -70), 50 × 44).
        var tutorial = panel.transform.Find("Chat/Tutorial")!;
        var helper = tutorial.GetComponent<Kobalen.Client.World.Tutorial.TutorialHelper>()!;
        var emoji = panel.transform.Find("Chat/Button_Emoji")!;
        Assert.Same(emoji, helper.Target);
        var proxy = (RectTransform)tutorial.Find("Proxy")!;
        static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
        Near(new Vector3(85f, -70f, 0f), proxy.localPosition);
        Near(new Vector3(50f, 44f, 0f), new Vector3(proxy.rect.size, 0f));
        Near(new Vector3(85f + 25f + 35f, -70f, 0f), tutorial.Find("Arrow")!.localPosition);
        Assert.Equal("Tap for emoji", tutorial.Find("Arrow/Tip/Text")!.GetComponent<Text>()!.text);

        // The history beside the hole cannot be reached; the button in the hole can, and its press ends the tutorial.
        var blocked = Assert.Throws<InvalidOperationException>(() => InputDriver.ReachablePointOf(panel.transform.Find("Chat/ChatHistory")!.gameObject));
        Assert.Contains("Mask", blocked.Message);
        var field = panel.transform.Find("Input_Chat")!.GetComponent<InputField>()!;
        var before = field.text;
        input.Click(emoji.gameObject);
        Assert.NotEqual(before, field.text);
        Assert.False(tutorial.gameObject.activeSelf);
        Assert.Null(helper.Target);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Runs on until the update panel, which stands over the first panel, has handed over to the login screen, and
    /// closes the login's notice of the day (the first start of the day in this data folder), as a player must.
    /// </summary>
    private static void UncoverFirstPanel(InputDriver input)
    {
        Patience.Until(() => GameObject.Find("UI_ResUpdate_Panel") is null && GameObject.Find("UI_ServerNotice2_Panel") is not null, EngineLoop.Current!.Step);
        input.Click(GameObject.Find("UI_ServerNotice2_Panel")!.transform.Find("Box/Button_Goto")!.gameObject);
    }

    [Fact]
    public void A_chat_line_with_markup_shows_as_typed_in_the_box_and_in_the_history()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var panel = PanelManager.OpenPanels[DesktopLaunch.FirstPanel];
        var input = new InputDriver(backend, EngineLoop.Current!);
        var field = panel.transform.Find("Input_Chat")!.GetComponent<InputField>()!;
        UncoverFirstPanel(input);

        input.Click(field.gameObject);
        const string line = "<color=#00FF00>hi</color>";
        input.Type(line);
        input.Click(panel.transform.Find("Button_Send")!.gameObject);
        EngineLoop.Current!.Step();

        // What the frame drew, with the zero-width marks that keep the markup from being read left out.
        var drawn = string.Concat(backend.DrawnCanvases.SelectMany(c => c.Commands.ToArray()).Select(c => char.ConvertFromUtf32(c.CodePoint)))
            .Replace("\u200B", "");
        Assert.Equal(2, drawn.Split(line).Length - 1);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_town_s_joystick_is_a_round_base_and_knob_clear_at_their_corners()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app, TimeSpan.FromSeconds(60)) == 0, "the first panel did not open within a minute");
        AppFacade.Instance.GetManager<LuaManager>("LuaManager")!.State!.DoString("WorldScenes.GoTo(WorldScenes.Town)");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (GameObject.Find("UI_Town_Panel") is not { activeSelf: true } && clock.Elapsed < TimeSpan.FromSeconds(60)) EngineLoop.Current!.Step();
        var panel = GameObject.Find("UI_Town_Panel");
        Assert.True(panel is not null, "the town's panel did not open within a minute");
        var joystick = panel!.transform.Find("Joystick")!;

        foreach (var part in new[] { "Bg", "Bg/Fg" })
        {
            var sprite = joystick.Find(part)!.GetComponent<Image>()!.sprite;
            Assert.True(sprite is not null, part + " has no picture: it draws a square");
            var r = sprite!.rect;
            Color32 At(float u, float v) => sprite.texture.GetPixel((int)(r.x + u * (r.width - 1)), (int)(r.y + v * (r.height - 1)));
            Assert.Equal(0, At(0f, 0f).a);
            Assert.Equal(0, At(1f, 1f).a);
            Assert.True(At(0.5f, 0.98f).a > 200, $"{part}: the rim at the top is {At(0.5f, 0.98f)}");
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_composed_client_fades_through_the_overlay_panel_of_the_sample_content()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast"]));
        Assert.True(RunToEnd(app) == 0, "the first panel did not open in time");

        // The loading screen's fade is the overlay of the content's panel bundle, not a stand-in.
        var fade = Assert.IsType<FadeOverlay>(UIHost.Fade);
        bool black = false, back = false;
        fade.FadeIn(0.2f, () => black = true);
        StepUntil(() => black);
        var image = PanelManager.OpenPanels[UI_FadeInOut_Manager.PanelName].GetComponent<UI_FadeInOut_Update>()!.m_Image_Black!;
        Assert.Equal(new Color(0, 0, 0, 1), image.color);
        Assert.False(image.raycastTarget);

        fade.FadeOut(0.2f, () => back = true);
        StepUntil(() => back);
        Assert.Equal(0f, image.color.a);
        fade.CloseUI();
        Assert.False(fade.IsExist());
        EngineLoop.Current!.Step();
        Assert.False(PanelManager.OpenPanels.ContainsKey(UI_FadeInOut_Manager.PanelName));
        Assert.Empty(Errors);
    }

    private static void StepUntil(Func<bool> done) => Patience.Await(done, EngineLoop.Current!.Step, "the fade's end");

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--slow" }, "unknown option --slow")]
    [InlineData(new[] { "--click", "10,20" }, "--click needs X,Y@FRAME")]
    [InlineData(new[] { "--click", "10,x@3" }, "--click needs X,Y@FRAME")]
    [InlineData(new[] { "--click", "10,20@0" }, "--click needs X,Y@FRAME")]
    [InlineData(new[] { "--drag", "10,20,30@5-9" }, "--drag needs X1,Y1,X2,Y2@FROM-TO")]
    [InlineData(new[] { "--drag", "10,20,30,40@9-5" }, "--drag needs X1,Y1,X2,Y2@FROM-TO")]
    public void Bad_command_lines_are_refused_with_the_reason(string[] args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(reason, e.Message);
        Assert.Contains(DesktopOptions.Usage, e.Message);
    }

    [Fact]
    public void Good_command_lines_are_read()
    {
        var options = DesktopOptions.Parse(["--frames", "120", "--screenshot", "/tmp/x.png", "--headless"]);
        Assert.Equal(new DesktopOptions { Frames = 120, ScreenshotPath = "/tmp/x.png", Headless = true }, options);
        var clicks = DesktopOptions.Parse(["--click", "640,360@200", "--click", "1000,300@260"]).Clicks;
        Assert.Equal([new DesktopClick(640, 360, 200), new DesktopClick(1000, 300, 260)], clicks);
        var drags = DesktopOptions.Parse(["--click", "640,360@200", "--drag", "300,500,500,480@260-300"]);
        Assert.Equal([new DesktopDrag(640, 360, 640, 360, 200, 200), new DesktopDrag(300, 500, 500, 480, 260, 300)], drags.Presses);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop entry";
}
