using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop composition headless, driven by the README's login input, against its in-process servers.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopLoginTests : DesktopTest
{
    private readonly string _oldFolder = DesktopLaunch.RemoteConfigFolder;

    public DesktopLoginTests()
    {
        DesktopLaunch.RemoteConfigFolder = DesktopBuild.SampleContent;
        // The player record is process-wide: an earlier run's role must not look like this run's.
        Player.Self.NickName = null;
        // So is the click throttle, whose clock starts again with each run's engine loop.
        Kobalen.Client.Common.DelayLuaFun.ClearTime();
    }

    public override void Dispose()
    {
        DesktopLaunch.RemoteConfigFolder = _oldFolder;
        base.Dispose();
    }

    /// <summary>A file of the README's login steps, then these, then "quit".</summary>
    private string LoginInput(string name, params string[] steps)
    {
        var input = Path.Combine(Root, name);
        File.WriteAllLines(input, [.. File.ReadAllLines(DesktopBuild.LoginInput), .. steps, "quit"]);
        return input;
    }

    /// <summary>Runs the client headless on the input to its end, which must be a clean exit.</summary>
    private DesktopApp Play(string input, params string[] options)
    {
        var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", input, .. options]));
        int exit;
        exit = RunToEnd(app);
        Assert.True(exit == 0, "exit code " + exit + "; errors: " + string.Join(" | ", Errors));
        return app;
    }

    [Fact]
    public void The_scripted_test_account_signs_in_creates_a_role_and_reaches_the_in_game_panel()
    {
        // The game starts in the town, whose menu button opens the in-game panel.
        using var app = Play(LoginInput("login.input", ["frames 20", .. DesktopBuild.OpenGamePanel]));

        var game = GameObject.Find("UI_Game_Panel");
        Assert.NotNull(game);
        Assert.Equal("Tester", game!.transform.Find("Bar/Text_Name")!.GetComponent<Text>()!.text);
        Assert.Equal("Lv.1", game.transform.Find("Bar/Text_Level")!.GetComponent<Text>()!.text);
        // The player's character stands in the panel's canvas, registered with the UI model view, with the drag
        // turner aimed at it and the box its touch test hits one level below.
        var figure = game.transform.Find("Hero_Kobalen_1_uidoll")!.gameObject;
        Assert.Contains(Kobalen.Client.Actors.ShowUIModel.GetInst().Dolls.Values, d => d.gameObject == figure);
        Assert.Same(figure, figure.GetComponent<Kobalen.Client.Actors.KobalenRotateController>()!.rotateGameObject);
        Assert.NotNull(figure.transform.Find("Collider")!.GetComponent<BoxCollider>());
        Assert.Equal("Tester", Player.Self.NickName);
        Assert.Null(GameObject.Find("ui_login_panel"));
        // Each title's word stands whole on its chip, made smaller where it is long.
        foreach (var chip in game.transform.Find("Bar/Carousel_Titles")!.GetComponentsInChildren<Text>())
        {
            var layout = new TextGenerator();
            layout.Populate(chip.text, chip.GetGenerationSettings(chip.rectTransform.rect.size));
            Assert.True(layout.lineCount == 1, $"the title \"{chip.text}\" is laid out in {layout.lineCount} lines");
        }
        // The screens before the game went with it.
        Assert.False(PanelManager.OpenPanels.TryGetValue(DesktopLaunch.FirstPanel, out var first) && first, "the first panel stayed under the game");
        // The server the player entered is remembered, and so is the account (the password only sealed).
        Assert.Equal("[{\"zone\":1,\"level\":1}]", PlayerPrefs.GetString(LoginRecord.Key));
        Assert.Equal(1, PlayerPrefs.GetInt(LoginSettings.LastServerKey));
        Assert.Equal("test", PlayerPrefs.GetString(LoginSettings.AccountKey));
        Assert.StartsWith(LoginSettings.SealedPrefix, PlayerPrefs.GetString(LoginSettings.PasswordKey));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_role_name_with_a_forbidden_word_is_refused_in_the_role_panel_and_no_role_is_made()
    {
        // The README's steps up to the role's creation, with a name that holds the forbidden word "cheat".
        var steps = File.ReadAllLines(DesktopBuild.LoginInput);
        int create = Array.FindIndex(steps, l => l.Contains("Button_Create", StringComparison.Ordinal));
        Assert.True(create > 0, "the login input creates no role");
        var input = Path.Combine(Root, "bad-name.input");
        File.WriteAllLines(input, [.. steps[..(create + 1)].Select(l => l.Replace(" Tester", " cheater")), "frames 10", "quit"]);
        using var app = Play(input);

        var panel = GameObject.Find("UI_CreateRole_Panel");
        Assert.NotNull(panel);
        Assert.Equal(Kobalen.Client.Common.LanguageService.Instance.GetFromFile(Kobalen.Client.Common.TextType.HINT, 42),
            panel!.transform.Find("Box/Text_Title")!.GetComponent<Text>()!.text);
        Assert.Null(GameObject.Find("UI_Game_Panel"));
        Assert.NotEqual("cheater", Player.Self.NickName);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_finger_swiped_across_the_portrait_or_the_figure_on_the_in_game_panel_turns_that_character()
    {
        using var app = Play(LoginInput("turn.input",
            ["frames 20", .. DesktopBuild.OpenGamePanel,
            "swipe UI_Game_Panel/Portrait 100 0",
            "swipe UI_Game_Panel/Hero_Kobalen_1_uidoll/Collider -50 0"]));

        var game = GameObject.Find("UI_Game_Panel")!;
        var portrait = game.transform.Find("Portrait")!.GetComponent<Kobalen.Client.Actors.KobalenRotateController>()!.rotateGameObject!;
        var figure = game.transform.Find("Hero_Kobalen_1_uidoll")!;
        // 0.4 degrees to the left for each pixel to the right, from where each was placed (yaw 180 and 133).
        Assert.Equal(180f - 40f, Rotation.ToEuler(portrait.transform.localRotation).Y, 0);
        Assert.Equal(133f + 20f, Rotation.ToEuler(figure.localRotation).Y, 0);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("1334x750")]
    [InlineData("2400x1080")]
    public void The_standing_figure_stands_between_the_chat_and_the_pages_on_every_screen(string screen)
    {
        // The figure's model comes from its bundle, which a busy machine may open some frames after the panel.
        using var app = Play(LoginInput("figure.input", ["frames 20", .. DesktopBuild.OpenGamePanel, "wait UI_Game_Panel/Hero_Kobalen_1_uidoll/Collider", "frames 10"]),
            "--screen-size", screen);

        var game = GameObject.Find("UI_Game_Panel")!.transform;
        float Edge(string path, float x)
        {
            var rect = (RectTransform)game.Find(path)!;
            return RectTransformUtility.LocalPointToScreenPoint(rect, new System.Numerics.Vector2(x < 0 ? rect.rect.xMin : rect.rect.xMax, 0f), null).X;
        }
        var figure = Kobalen.Engine.EventSystems.ScreenHit.PointOf(game.Find("Hero_Kobalen_1_uidoll/Collider")!.gameObject).X;
        Assert.InRange(figure, Edge("ScrollView_Chat", 1f), Edge("ScrollView_Pages", -1f));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Logging_out_in_the_town_ends_the_session_and_leaves_the_town_and_its_faces_behind_for_the_login_panel()
    {
        var input = LoginInput("logout.input",
            "frames 20",
            "click UI_Town_Panel/Button_Logout",
            "wait ui_login_panel/Node_SwitchServer/Button_GameEnter",
            "frames 10");
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", input]));
        // Once the player has logged out, the game server holds no session for the account.
        var (exit, sessionEnded) = RunWatchingServers(app, servers =>
            Logged.Any(m => m.Text == "[input] click UI_Town_Panel/Button_Logout") && servers.Game.SessionAccounts().Count == 0);
        Assert.True(exit == 0, "exit code " + exit + "; errors: " + string.Join(" | ", Errors));

        Assert.True(sessionEnded, "the game server kept the session after the logout");
        Assert.Null(GameObject.Find("UI_Town_Panel"));
        Assert.Null(Kobalen.Client.World.GameTownSceneControl.GetInst());
        Assert.Null(GameObject.Find("OwnPlayer_doll"));
        // No face is left (with its buttons): the town's characters went with it.
        Assert.Empty(EngineObject.FindObjectsOfType<Kobalen.Client.Actors.RoleExpressionCtrl>());
        Assert.NotNull(GameObject.Find("ui_login_panel"));
        Assert.Equal(GameManager.LauncherScene, SceneManager.GetSceneAt(0).name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_click_on_the_third_dot_of_the_in_game_panel_turns_its_pages_to_the_third()
    {
        using var app = Play(LoginInput("dots.input",
            ["frames 20", .. DesktopBuild.OpenGamePanel,
            "click UI_Game_Panel/ScrollView_Pages/Dots/Dot_2",
            "frames 60"]));

        var pager = GameObject.Find("UI_Game_Panel")!.transform.Find("ScrollView_Pages")!.GetComponent<Kobalen.Client.UI.Lists.PageScrollTool>()!;
        Assert.Equal(2, pager.CurPage);
        Assert.Equal(pager.PageValues[2], pager.TargetValue);
        Assert.Empty(Errors);
    }

    /// <summary>Kicked, replaced and closed show their box, whose OK goes back; the other reasons go back at once.</summary>
    [Theory]
    [InlineData(Packet.LogoutNtf.Types.Reason.LogoutKickout, true)]
    [InlineData(Packet.LogoutNtf.Types.Reason.LogoutReplace, true)]
    [InlineData(Packet.LogoutNtf.Types.Reason.LogoutClose, true)]
    [InlineData(Packet.LogoutNtf.Types.Reason.LogoutActive, false)]
    [InlineData(Packet.LogoutNtf.Types.Reason.LogoutUnknown, false)]
    public void A_logout_notice_in_the_game_goes_back_to_the_login_panel_after_the_box_of_its_reason(Packet.LogoutNtf.Types.Reason reason, bool box)
    {
        string[] answer = box
            ? ["wait UI_MessageBox_Local/Node_Dialog/Buttons/Button_OK", "click UI_MessageBox_Local/Node_Dialog/Buttons/Button_OK"]
            : [];
        var input = LoginInput("kick.input", ["frames 20", .. DesktopBuild.OpenGamePanel, .. answer,
            "frames 5",
            "wait ui_login_panel/Node_SwitchServer/Button_GameEnter"]);
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", input]));
        var kicked = 0;
        // The server kicks the player once the role is in the game and the in-game panel is open over the town (the
        // input has gone past its wait for the panel).
        bool PanelOpen()
        {
            var steps = Logged.Select(m => m.Text).Where(t => t.StartsWith("[input] ", StringComparison.Ordinal)).ToList();
            int wait = steps.IndexOf("[input] " + DesktopBuild.OpenGamePanel[1]);
            return wait >= 0 && wait < steps.Count - 1;
        }
        var (exit, _) = RunWatchingServers(app, servers =>
        {
            if (servers.Game.SessionAccounts().Count > 0 && Player.Self.NickName == "Tester" && PanelOpen()) kicked = servers.Game.Kick(reason);
            return kicked != 0;
        });
        Assert.True(exit == 0, "exit code " + exit + "; errors: " + string.Join(" | ", Errors));

        Assert.Equal(1, kicked);
        if (reason == Packet.LogoutNtf.Types.Reason.LogoutKickout) Assert.Contains(Logged, m => m.Text == "您已被踢出游戏，请重新登陆");
        Assert.Null(GameObject.Find("UI_Game_Panel"));
        // What the in-game panel showed went with it: its portrait and its standing figure.
        Assert.Null(GameObject.Find("Portrait"));
        Assert.Null(GameObject.Find("Hero_Kobalen_1_uidoll"));
        Assert.NotNull(GameObject.Find("ui_login_panel"));
        Assert.Equal(GameManager.LauncherScene, SceneManager.GetSceneAt(0).name);
        Assert.Empty(Errors);
    }
}
