/*
 * Opens the login and notice panels and checks what a player would see, then tests the list
 * control that shows notice paragraphs. Panel tests load a server list as JSON first, call
 * OpenPanel, and then press buttons or call the panel's handlers. Notice tests load JSON into
 * ServerNoticeMgr and watch its Panel, and list tests build small object trees by hand. Layouts
 * load over several frames, so RunUntil or loop steps stand between an action and its check.
 * Package settings, the platform side and the script hosts are shared by the process, so tests
 * that change them restore the old values in finally blocks.
 */
using System.Numerics;
using System.Text;
using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Login;

/// <summary>The login panel with its server selection, the notices and their paragraph list, on the sample layouts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginPanelTests : IDisposable
{
    private readonly LoginTestBed _bed = new();

    // A port bound but not listening: a connect to it is refused, and no other program can take it meanwhile.
    private readonly System.Net.Sockets.Socket _refusing = BindRefusingPort();

    /// <summary>
    /// The selected page and the open message boxes outlive a test, so both start from a known
    /// state.
    /// </summary>
    public LoginPanelTests()
    {
        UILoginServerOption.serverOptionId = 0;
        UI_MessageBox_Manager.GetInst().ClearAll();
    }

    /// <summary>
    /// Boxes, notice and server list are cleared before the test bed goes, because they are reached
    /// through singletons that survive it.
    /// </summary>
    public void Dispose()
    {
        UI_MessageBox_Manager.GetInst().ClearAll();
        ServerNoticeMgr.Instance.CloseNoticeUI();
        ServerListConfig.Instance.Clear();
        _bed.Dispose();
        _refusing.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. Listen is never called, which is what makes
    /// connects fail, and the socket has to stay open until Dispose to hold the port.
    /// </summary>
    private static System.Net.Sockets.Socket BindRefusingPort()
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>
    /// The bound endpoint tells which port the system chose; the cast is needed because
    /// LocalEndPoint is typed as the general EndPoint.
    /// </summary>
    private string Address => "127.0.0.1:" + ((System.Net.IPEndPoint)_refusing.LocalEndPoint!).Port;

    /// <summary>
    /// Two dollar signs make doubled braces the interpolation, so the single braces stay JSON.
    /// Login and game servers get the same refusing address.
    /// </summary>
    private string Server(int id, int state) =>
        $$"""{"id": {{id}}, "name": "S{{id}}", "state": {{state}}, "urls_login": ["{{Address}}"], "urls_game": ["{{Address}}"]}""";

    /// <summary>
    /// Wraps the entries in a complete list and fails the test if it does not load. Without
    /// arguments the join is empty and the list has no servers, which must load as well.
    /// </summary>
    private static void LoadServers(params string[] servers) =>
        Assert.True(ServerListConfig.Instance.Load(Encoding.UTF8.GetBytes(
            """{"id": 1, "name": "t", "version_min": "1.0.0", "version_max": "1.0.0", "servers": [""" + string.Join(",", servers) + "]}")));

    /// <summary>
    /// CreatePanel answers through a callback once the layout is there, so frames run until the
    /// object arrives. Tests set servers, package settings and the platform side before this call,
    /// so that the panel's start-up sees them.
    /// </summary>
    private UI_Login_Panel_Update OpenPanel()
    {
        GameObject? opened = null;
        PanelManager.CreatePanel(LoginManager.LoginPanelName, p => opened = p, false);
        _bed.Shell.Bundles.RunUntil(() => opened is not null);
        var panel = opened!.GetComponent<UI_Login_Panel_Update>()!;
        // The start routine, then the panel's initialisation one frame later.
        for (var i = 0; i < 3; i++) _bed.Shell.Loop.Step();
        return panel;
    }

    [Fact]
    public void Servers_1_2_9_and_17_make_three_page_tabs_standing_3_2_1_in_a_list_480_high()
    {
        LoadServers(Server(1, 3), Server(2, 3), Server(9, 1), Server(17, 3));
        var panel = OpenPanel();

        // Pages hold eight ids: 1 and 2 fall on page 1, 9 on page 2 and 17 on page 3. Option 0 is
        // the tab of the player's own servers and comes first; the pages follow from the highest
        // down.
        Assert.Equal(["0", "3", "2", "1"], panel.ServerOptions.Select(o => o.name));
        var parent = panel.ToggleGroup_ServerOptionParent!.transform;
        // The first two children are skipped because the page tabs begin after them; the order in
        // the object tree has to match the order in ServerOptions.
        Assert.Equal(["3", "2", "1"], Enumerable.Range(2, parent.childCount - 2).Select(i => parent.GetChild(i).name));
        Assert.Equal(["Servers 17-24", "Servers 9-16", "Servers 1-8"], panel.ServerOptions.Skip(1)
            .Select(o => o.transform.Find("Text_ServerOptionName")!.GetComponent<Text>()!.text));
        // The list fits at this height, so scrolling is off until seven options raise it to 510
        // below.
        Assert.Equal(480f, panel.Content_OptionScrollView!.sizeDelta.Y);
        Assert.False(panel.ScrollView_Option!.vertical);

        // Without a remembered server the recommended one (the only new one, 9) is selected, its page shown.
        Assert.Equal(9, panel.recommendedServerId);
        Assert.Equal(9, panel.selectedServerId);
        // No login record has been added, so the tab of the player's own servers stays hidden.
        Assert.False(panel.Toggle_MyServerOption!.gameObject.activeSelf);
        // Index 2 is page 2 here because of the order 0, 3, 2, 1 checked above.
        Assert.True(panel.ServerOptions[2].GetComponent<Toggle>()!.isOn);
        Assert.Equal(2, UILoginServerOption.serverOptionId);
        // Items of other pages may exist but are inactive, so the check looks at the active ones.
        Assert.Equal(["9"], panel.ServerItems.Where(i => i.activeSelf).Select(i => i.name));

        panel.SetServerOptionListHeight(7);
        Assert.Equal(510f, panel.Content_OptionScrollView.sizeDelta.Y);
        Assert.True(panel.ScrollView_Option.vertical);
    }

    [Fact]
    public void Entering_with_a_server_sets_the_zone_and_addresses_and_shows_the_account_login()
    {
        LoadServers(Server(3, 1), Server(4, 5));
        // Server 4 has a record, yet its state 5 keeps it out of both places: one server remains
        // listed and the container for servers with roles stays empty.
        LoginRecord.Add(new LoginRecord.Data { zone = 4, level = 1 });
        var panel = OpenPanel();
        Assert.Single(panel.ListedServers);
        Assert.Equal(0, panel.Grid_RoleServerContainer!.transform.childCount);

        // With server 4 left out, 3 is the selected one; its id becomes the zone and is stored as
        // the last server.
        panel.Button_GameEnter!.onClick.Invoke();
        Assert.Equal(3, Kobalen.Client.Common.Client.Zone);
        Assert.Equal([Address], Kobalen.Client.Common.Client.LoginUrls);
        Assert.Equal(3, PlayerPrefs.GetInt(LoginSettings.LastServerKey));
        Assert.Equal(UI_Login_Panel_Update.LoginState.LOGIN, panel.loginState);
        Assert.True(panel.Node_Login!.activeSelf);
        Assert.True(panel.Node_SwitchServer!.activeSelf);
    }

    [Fact]
    public void An_empty_field_or_a_server_in_maintenance_is_refused_with_its_box_and_nothing_is_stored()
    {
        LoadServers(Server(6, 4));
        var panel = OpenPanel();
        panel.InputField_Account!.text = "test";
        // One empty field is enough for the refusal; the account is filled in.
        panel.InputField_Password!.text = "";
        panel.OnLoginButtonClick();
        Assert.Equal("Please enter your account and password.", UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText);
        // The first box is cleared so that CurrentInfo afterwards belongs to the second refusal.
        UI_MessageBox_Manager.GetInst().ClearAll();

        panel.InputField_Password.text = "test";
        panel.OnLoginButtonClick();
        Assert.Equal(LoginBoxes.Hint(32), UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText);
        // Both fields were filled this time, so the missing key shows that the maintenance check
        // comes before anything is stored.
        Assert.False(PlayerPrefs.HasKey(LoginSettings.AccountKey));
    }

    [Fact]
    public void When_the_key_file_cannot_be_written_the_sign_in_goes_on_without_remembering_the_password()
    {
        LoadServers(Server(3, 1));
        var panel = OpenPanel();
        // KeyFolder is a static function; it is saved here and put back even if the click throws.
        var keyFolder = LoginSettings.KeyFolder;
        // The key's folder would have to be made inside a plain file: no user can write there.
        var blocker = Path.Combine(_bed.Shell.Bundles.Folders.Persistent, "blocker");
        File.WriteAllText(blocker, "");
        LoginSettings.KeyFolder = () => blocker;
        try
        {
            panel.InputField_Account!.text = "test";
            panel.InputField_Password!.text = "s3cret";
            // Remembering has to be asked for, or the missing password key below would prove
            // nothing.
            panel.Toggle_RemPassword!.isOn = true;
            panel.OnLoginButtonClick();
        }
        finally
        {
            LoginSettings.KeyFolder = keyFolder;
        }
        Assert.Equal(("test", "s3cret"), (LoginManager.Instance.Account, LoginManager.Instance.Password));
        // The account needs no key file and is stored. The password key stays absent and the
        // remember flag is 0, so the two agree at the next start.
        Assert.Equal("test", LoginSettings.Account);
        Assert.False(PlayerPrefs.HasKey(LoginSettings.PasswordKey));
        Assert.Equal(0, PlayerPrefs.GetInt(LoginSettings.RememberPasswordKey));
        Assert.Contains(_bed.Logs.Texts, t => t.StartsWith("the password is not remembered: the key file " + blocker, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, true)]   // the package asks for the consent
    [InlineData(0, false)]  // the sample's privacy configuration does not ("param" [0])
    public void With_the_privacy_consent_needed_the_server_and_enter_buttons_wait_for_the_toggle(int packageAsks, bool gated)
    {
        // The configuration object is shared, so its value is restored in the finally block, and
        // it must be changed before the panel opens.
        var package = Kobalen.Client.Common.PackageCustomCfgMgr.GetInst().GetPkgCustomCfg();
        var before = package.isShowPrivacy;
        package.isShowPrivacy = packageAsks;
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            panel.Toggle_Privacy!.isOn = false;
            Button[] buttons = [panel.Button_SelectServer!, panel.Button_GameEnter!, panel.Button_ChangeServer!];
            // Gated, the buttons are locked while the toggle is off. Ungated, they work and the
            // privacy text stays hidden, although the toggle is off as well.
            Assert.All(buttons, b => Assert.Equal(!gated, b.interactable));
            Assert.Equal(gated, panel.Obj_PrivacyText!.activeSelf);
            panel.Toggle_Privacy.isOn = true;
            Assert.All(buttons, b => Assert.True(b.interactable));
            Assert.DoesNotContain(_bed.Logs.Errors, e => e.Contains("PrivacyConfig"));
        }
        finally
        {
            package.isShowPrivacy = before;
        }
    }

    [Fact]
    public void A_click_on_the_link_of_the_privacy_text_opens_the_terms_in_the_browser_through_the_scripts()
    {
        var package = Kobalen.Client.Common.PackageCustomCfgMgr.GetInst().GetPkgCustomCfg();
        var before = package.isShowPrivacy;
        package.isShowPrivacy = 1;
        var opened = new List<string>();
        // The opener is replaced by one that records addresses, so no browser starts; null in the
        // finally block takes it out again.
        Application.SetUrlOpener(uri => opened.Add(uri.AbsoluteUri));
        // The panels reach the scripts as in the client.
        var (lua, panels) = (Kobalen.Client.UI.UIHost.Lua, Kobalen.Client.UI.UIHost.Panels);
        // One object serves as both hosts, and the finally block puts the former pair back.
        var shell = new Kobalen.Client.App.ShellUIHosts();
        (Kobalen.Client.UI.UIHost.Lua, Kobalen.Client.UI.UIHost.Panels) = (shell, shell);
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            var text = Assert.IsType<Kobalen.Client.UI.TextPic>(panel.Text_PrivacyText);
            // A link can be hit once layout has given it boxes, so a parsed link alone is not
            // enough to go on.
            _bed.Shell.Bundles.RunUntil(() => text.links.Count == 1 && text.links[0].boxes.Count > 0);
            var canvas = text.GetComponentInParent<Canvas>()!.rootCanvas;
            KeepTheFirstPanelFromClicks();

            // The centre of the link's first box lies in the text's local space and is turned into
            // a screen point. A canvas without a camera of its own falls back to the main camera.
            _bed.Shell.Driver.Click(RectTransformUtility.LocalPointToScreenPoint(text.rectTransform, text.links[0].boxes[0].center, canvas.worldCamera ?? Camera.main));

            Assert.Equal(["https://www.example.com/kobalen/privacy"], opened);
        }
        finally
        {
            (Kobalen.Client.UI.UIHost.Lua, Kobalen.Client.UI.UIHost.Panels) = (lua, panels);
            Application.SetUrlOpener(null);
            package.isShowPrivacy = before;
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Entering_with_the_privacy_terms_shown_on_the_panel_stores_the_consent(int packageAsks, bool stored)
    {
        var package = Kobalen.Client.Common.PackageCustomCfgMgr.GetInst().GetPkgCustomCfg();
        var before = package.isShowPrivacy;
        package.isShowPrivacy = packageAsks;
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            panel.Toggle_Privacy!.isOn = true;
            // The reader answers whether the consent is still to be asked for.
            Assert.True(Kobalen.Client.Update.PrivacyResMgr.ReadGameSettingPrivacyKey());
            // Entering stores the consent when the package asks for it, so the reader turns from
            // true to false; with 0 nothing is stored and it stays true.
            panel.OnServerLoginButtonClick();
            Assert.Equal(!stored, Kobalen.Client.Update.PrivacyResMgr.ReadGameSettingPrivacyKey());
        }
        finally
        {
            package.isShowPrivacy = before;
        }
    }

    [Theory]
    [InlineData(0, "1.0.0", "build 0")]
    [InlineData(-1, "1.0.0.7", "build 7")]
    public void The_logo_follows_the_logo_id_and_the_version_line_names_the_build(int logoId, string configured, string build)
    {
        // The package file, read on its first use, copies its logo into the configuration: read it before setting one.
        Kobalen.Client.Common.PackageCustomCfgMgr.GetInst();
        // This configuration is shared too, so logo and version are kept for the finally block.
        var config = Kobalen.Client.Common.Client.Client_Config;
        var (oldLogo, oldVersion) = (config.LogoID, config.Version);
        config.LogoID = logoId;
        config.Version = configured;
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            // With logo -1 nothing will load and the first half ends the wait at once; with 0 the
            // wait lasts until the logo object is attached.
            _bed.Shell.Bundles.RunUntil(() => logoId == -1 || panel.Obj_LogoRoot!.transform.Find("Logo") is not null);
            Assert.False(panel.Obj_LogoImg!.activeSelf);
            Assert.Equal(logoId == 0, panel.Obj_LogoRoot!.activeSelf);
            Assert.Equal(logoId == 0, panel.Obj_LogoRoot.transform.Find("Logo") is not null);
            Assert.Contains(" " + build + " ", panel.Text_VersionNumber!.text);
            Assert.StartsWith("v" + Kobalen.Client.Common.Client.Version + " build", panel.Text_VersionNumber.text);
        }
        finally
        {
            (config.LogoID, config.Version) = (oldLogo, oldVersion);
        }
    }

    [Fact]
    public void A_failed_platform_login_shows_its_retry_button_and_a_retry_that_succeeds_shows_the_server()
    {
        var before = Kobalen.Client.Sdk.JavaSide.Current;
        var java = new Kobalen.Client.Sdk.DesktopJavaSide(Kobalen.Client.Sdk.DesktopSdkSettings.Defaults);
        // The answer is set before the panel opens, because the panel signs in to the platform by
        // itself while starting.
        java.Activity.SetAnswer("Login", """{"result_code":-100}""");
        Kobalen.Client.Sdk.JavaSide.Current = java;
        // Login results are kept statically, so those of an earlier test have to be wiped before
        // this attempt.
        Kobalen.Client.Sdk.SDKManager.ResetState();
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            _bed.Shell.Bundles.RunUntil(() => UI_Login_Panel_Update.sdkLoginFailed);
            Assert.Equal(UI_Login_Panel_Update.LoginState.SDKLOGIN, panel.loginState);
            Assert.True(panel.Node_Sdk_Login_UI!.activeSelf);
            Assert.True(panel.Button_Sdk_Login!.gameObject.activeSelf);
            Assert.False(panel.Node_SwitchServer!.activeSelf);
            Assert.False(panel.Node_OpenNotice!.activeSelf);

            // The new answer has to be in place before the click, since the click sends the second
            // request.
            java.Activity.SetAnswer("Login", """{"result_code":100,"user_id":"u1","session_id":"s1"}""");
            panel.Button_Sdk_Login.onClick.Invoke();
            // No frame has run since the click, so the failure flag and the button are reset by
            // the click itself, not by a later update.
            Assert.False(UI_Login_Panel_Update.sdkLoginFailed);
            Assert.False(panel.Button_Sdk_Login.gameObject.activeSelf);
            _bed.Shell.Bundles.RunUntil(() => panel.loginState == UI_Login_Panel_Update.LoginState.INITIAL);
            Assert.True(panel.Node_SwitchServer.activeSelf);
            Assert.False(panel.Node_Sdk_Login_UI.activeSelf);
            // One request comes from the panel's start and one from the button; more would mean a
            // repeated sign-in.
            Assert.Equal(2, java.CallsOf("Login").Count);
        }
        finally
        {
            Kobalen.Client.Sdk.JavaSide.Current = before;
            Kobalen.Client.Sdk.SDKManager.ResetState();
            // The flag is static and would still be set for later tests if an assertion failed
            // halfway.
            UI_Login_Panel_Update.sdkLoginFailed = false;
        }
    }

    [Fact]
    public void With_platform_accounts_entering_signs_in_as_undefined_with_the_platform_login_unlogged()
    {
        // No login server listens at the listed address.
        _bed.ExpectError("Connection refused");
        var before = Kobalen.Client.Sdk.JavaSide.Current;
        // The platform supplies the account here: user p7 and a session id whose text is easy to
        // search for in the logs.
        var settings = new Kobalen.Client.Sdk.DesktopSdkSettings { PlatformAccounts = true, UserId = "p7", SessionId = "secret-session" };
        Kobalen.Client.Sdk.JavaSide.Current = new Kobalen.Client.Sdk.DesktopJavaSide(settings);
        Kobalen.Client.Sdk.SDKManager.ResetState();
        try
        {
            LoadServers(Server(3, 1));
            var panel = OpenPanel();
            _bed.Shell.Bundles.RunUntil(() => Kobalen.Client.Sdk.SDKManager.loginSDKCBInfo is not null);
            panel.Button_GameEnter!.onClick.Invoke();

            var login = LoginManager.Instance;
            Assert.Equal("undefined", login.Account);
            // The platform's whole answer travels in the password field, while the account is the
            // literal word 'undefined'.
            Assert.Equal(Kobalen.Client.Sdk.SDKManager.loginSDKCBInfo, login.Password);
            Assert.Contains("\"id\":\"p7\"", login.Password);
            Assert.Contains("Account:undefined", _bed.Logs.Texts);
            // The answer also carries the session id, so logging it unchanged would show up here;
            // the account line is allowed.
            Assert.DoesNotContain(_bed.Logs.Texts, t => t.Contains("secret-session"));
            Assert.False(panel.Node_Login!.activeSelf);
            // The sign-in goes on to the login server, which refuses it.
            _bed.Shell.Bundles.RunUntil(() => _bed.Logs.Errors.Any(e => e.Contains("Connection refused")));
        }
        finally
        {
            Kobalen.Client.Sdk.JavaSide.Current = before;
            Kobalen.Client.Sdk.SDKManager.ResetState();
        }
    }

    [Fact]
    public void Reset_cache_asks_and_its_OK_deletes_the_downloaded_content_and_returns_to_the_update_check()
    {
        LoadServers(Server(1, 3));
        var panel = OpenPanel();
        var folder = Kobalen.Client.Update.ResourceUpdateModule.DPath_Url_WithPlatformName;
        // CreateDirectory does nothing when the folder exists, so the test works whether or not an
        // earlier one left it behind.
        Directory.CreateDirectory(folder);
        var bundle = Path.Combine(folder, "stale.ab");
        File.WriteAllText(bundle, "old");
        // Bundles are kept in subfolders of their path as well.
        var nested = Path.Combine(folder, "prefab", "model.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(nested)!);
        File.WriteAllText(nested, "old");

        panel.Button_ResetCache!.onClick.Invoke();
        var box = UI_MessageBox_Manager.GetInst().CurrentInfo;
        Assert.Equal(Kobalen.Client.Common.LanguageService.Instance.GetFromFile(Kobalen.Client.Common.TextType.INTERFACE, UI_Login_Panel_Update.ResetCacheText) ?? "", box.ContentText);
        // Cancel has to leave both files, which also shows that the click on the button alone
        // deletes nothing.
        box.CancelFunc!();
        Assert.True(File.Exists(bundle) && File.Exists(nested));

        // The cancelled box is used up, so the button must ask a second time.
        panel.Button_ResetCache.onClick.Invoke();
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!();
        Assert.False(File.Exists(bundle));
        Assert.False(File.Exists(nested));
        // Returning to the update check closes the panel, and the manager must drop its reference
        // with it.
        Assert.Null(LoginManager.Instance.loginPanel);
    }

    [Fact]
    public void The_server_list_shows_over_a_blurred_still_that_going_back_or_closing_the_panel_gives_back()
    {
        LoadServers(Server(1, 3));
        var panel = OpenPanel();
        var blur = Kobalen.Client.Render.BlurShotManager.Instance;
        try
        {
            panel.Button_ChangeServer!.onClick.Invoke();
            // Texture and object are kept in locals, because the blur manager lets go of them when
            // the list closes and the checks need the old ones.
            var still = blur.SnapshotTexture!;
            var shown = blur.MountedObject!;
            // The still must be child 0 of the selection node, so that the nodes after it are
            // drawn over it.
            Assert.Same(panel.Node_SelectServer!.transform.GetChild(0), shown.transform);
            Assert.Same(still, shown.GetComponent<RawImage>()!.texture);

            panel.Button_Back!.onClick.Invoke();
            Assert.True(still.isDestroyed);
            // A destroyed engine object can still be referenced, so a plain null check would not
            // do here.
            Assert.False(EngineObject.IsAlive(shown));
            Assert.True(panel.Node_SwitchServer!.activeSelf);

            // Closing the panel (a login, a reset) while the list is up gives its still back too.
            panel.Button_ChangeServer.onClick.Invoke();
            // Read again, because the first still is destroyed and the second opening makes a new
            // one.
            still = blur.SnapshotTexture!;
            panel.CloseUI();
            Assert.True(still.isDestroyed);
            Assert.Null(blur.MountedObject);
        }
        finally
        {
            // Takes the still down if an assertion stopped the test while the list was open.
            blur.Remove();
        }
    }

    [Fact]
    public void An_empty_server_list_shows_no_node()
    {
        // A platform login that does not answer (yet) leaves the panel as its start-up made it.
        var before = Kobalen.Client.Sdk.JavaSide.Current;
        var java = new Kobalen.Client.Sdk.DesktopJavaSide(Kobalen.Client.Sdk.DesktopSdkSettings.Defaults);
        java.Activity.SetAnswer("Login", null);
        Kobalen.Client.Sdk.JavaSide.Current = java;
        try
        {
            LoadServers();
            var panel = OpenPanel();
            Assert.False(panel.Node_SwitchServer!.activeSelf);
            Assert.False(panel.Node_Login!.activeSelf);
            Assert.False(panel.Node_SelectServer!.activeSelf);
        }
        finally
        {
            Kobalen.Client.Sdk.JavaSide.Current = before;
        }
    }

    [Fact]
    public void An_empty_server_list_shows_no_node_after_the_platform_login_succeeds()
    {
        var before = Kobalen.Client.Sdk.JavaSide.Current;
        var java = new Kobalen.Client.Sdk.DesktopJavaSide(Kobalen.Client.Sdk.DesktopSdkSettings.Defaults);
        Kobalen.Client.Sdk.JavaSide.Current = java;
        Kobalen.Client.Sdk.SDKManager.ResetState();
        try
        {
            LoadServers();
            var panel = OpenPanel();
            _bed.Shell.Bundles.RunUntil(() => panel.loginState == UI_Login_Panel_Update.LoginState.INITIAL);
            // The state may change before the nodes follow; one more frame lets a wrongly shown
            // node appear before the checks.
            _bed.Shell.Loop.Step();
            Assert.Single(java.CallsOf("Login"));
            Assert.False(panel.Node_SwitchServer!.activeSelf);
            Assert.False(panel.Node_Login!.activeSelf);
            Assert.False(panel.Node_SelectServer!.activeSelf);
            Assert.False(panel.Node_Sdk_Login_UI!.activeSelf);
        }
        finally
        {
            Kobalen.Client.Sdk.JavaSide.Current = before;
            Kobalen.Client.Sdk.SDKManager.ResetState();
        }
    }

    /// <summary>
    /// The content breaks at its newline-and-bar separator into the paragraphs A and B, and the
    /// closing separator adds no empty third. Type 3 occurs twice: the first entry is kept and the
    /// second is reported as already existing. Raw strings leave the backslash alone, so the
    /// newline reaches the JSON reader as an escape.
    /// </summary>
    private const string Notice = """
        [{"type": 3, "show": 1, "title": "T", "content": "A\n|B\n|", "btntext": "Go", "onceoneday": 1, "noticeversion": "1.0.1",
          "multilingual": "not an object", "stringconst": 1},
         {"type": 5, "show": 1}, {"type": 3, "show": 1, "title": "second"}]
        """;

    /// <summary>
    /// Lets go of the sample's first panel, which leaves for the walkable scene on any click: the clicks of these
    /// tests are the login screen's.
    /// </summary>
    private void KeepTheFirstPanelFromClicks() => _bed.State.DoString("if FirstPanel then FirstPanel.panel = nil end");

    [Fact]
    public void A_notices_markup_is_read_and_a_click_on_its_link_opens_the_address_in_the_browser()
    {
        var opened = new List<string>();
        Application.SetUrlOpener(uri => opened.Add(uri.AbsoluteUri));
        try
        {
            var notices = ServerNoticeMgr.Instance;
            Assert.True(notices.Load(Encoding.UTF8.GetBytes("""
                [{"type": 3, "show": 1, "title": "<color=#ff0000>T</color>", "content": "<a href=https://www.example.com/news>news</a> <a href=file:///etc/passwd>file</a>\n|<color=#00ff00>B</color>", "btntext": "<b>Go</b>", "stringconst": 1}]
                """)));
            // The last argument forces the show, so the daily limit plays no part here.
            notices.ShowNoticeUI(NoticeInfoType.LoginNotice, null, "", "", true);
            _bed.Shell.Bundles.RunUntil(() => notices.Panel is not null);
            var panel = notices.Panel!;
            Assert.Equal("<color=#ff0000>T</color>", panel.m_TextTitle!.text);
            // The markup stays in the paragraph text, and the plain space between the two links
            // does not split them.
            Assert.Equal(["<a href=https://www.example.com/news>news</a> <a href=file:///etc/passwd>file</a>", "<color=#00ff00>B</color>"], panel.m_Paragraphs);
            Assert.Equal("<b>Go</b>", panel.m_TextBtn!.text);

            Kobalen.Client.UI.TextPic? text = null;
            // The condition also assigns the match, so the text is at hand once the wait ends.
            // Asking for an active object with two links skips hidden items and the paragraph
            // without links.
            _bed.Shell.Bundles.RunUntil(() => (text = panel.GetComponentsInChildren<Kobalen.Client.UI.TextPic>().FirstOrDefault(t => t.gameObject.activeInHierarchy && t.links.Count == 2)) is not null
                && text.links.All(l => l.boxes.Count > 0));
            var canvas = text!.GetComponentInParent<Canvas>()!.rootCanvas;
            KeepTheFirstPanelFromClicks();
            // Both links are clicked, the file address too, so that its refusal is really
            // exercised.
            foreach (var link in text.links)
                _bed.Shell.Driver.Click(RectTransformUtility.LocalPointToScreenPoint(text.rectTransform, link.boxes[0].center, canvas.worldCamera ?? Camera.main));

            // Only the web address opens; the file address is refused.
            Assert.Equal(["https://www.example.com/news"], opened);
        }
        finally
        {
            Application.SetUrlOpener(null);
        }
    }

    [Fact]
    public void A_notice_shows_once_a_day_and_a_forced_show_does_not_stamp_the_day()
    {
        _bed.ExpectError("ShowNoticeUI Error: Notice Type [3] is exist!");
        // An older version is recorded as seen; the file brings 1.0.1, which differs, so the
        // notice counts as new.
        PlayerPrefs.SetString(ServerNoticeMgr.NoticePrefsKey, """[{"type":3,"version":"1.0.0"}]""");
        var notices = ServerNoticeMgr.Instance;
        Assert.True(notices.Load(Encoding.UTF8.GetBytes(Notice)));
        Assert.True(notices.CheckNoticeExist(NoticeInfoType.LoginNotice));
        Assert.False(notices.CheckNoticeExist(NoticeInfoType.Num));
        Assert.Contains("ShowNoticeUI Error: Notice Type [3] is exist!", _bed.Logs.Errors);

        // A new version: shown, recorded, the day stamped.
        notices.ShowNoticeUI(NoticeInfoType.LoginNotice, null, "", "", false);
        _bed.Shell.Bundles.RunUntil(() => notices.Panel is not null);
        var panel = notices.Panel!;
        // "multilingual" that is no object falls back to the entry's own texts.
        Assert.Equal("T", panel.m_TextTitle!.text);
        Assert.Equal(["A", "B"], panel.m_Paragraphs);
        // The list gets one record for each paragraph, two in this notice.
        Assert.Equal(2, panel.m_ContentWarp!.lstData.Count);
        Assert.Contains("1.0.1", PlayerPrefs.GetString(ServerNoticeMgr.NoticePrefsKey));
        // A stamp written by the unforced show is what holds back the next unforced one on the
        // same day.
        var stamp = PlayerPrefs.GetString(ServerNoticeMgr.m_DayTickKey);
        Assert.NotEmpty(stamp);
        notices.CloseNoticeUI();
        // One frame lets the closed panel go, so the null check below does not meet the old one.
        _bed.Shell.Loop.Step();

        // The same day, unforced: nothing.
        notices.ShowNoticeUI(NoticeInfoType.LoginNotice, null, "", "", false);
        // Five frames give a wrongly opened panel time to appear before its absence is checked.
        for (var i = 0; i < 5; i++) _bed.Shell.Loop.Step();
        Assert.Null(notices.Panel);

        // Forced (the notice button): shown, the stamp left as it was.
        PlayerPrefs.SetString(ServerNoticeMgr.m_DayTickKey, "1");
        // The stored '1' cannot be mistaken for a new stamp, so finding it unchanged shows that
        // the forced call wrote nothing.
        notices.ShowNoticeUI(NoticeInfoType.LoginNotice, null, "", "", true);
        _bed.Shell.Bundles.RunUntil(() => notices.Panel is not null);
        Assert.Equal("1", PlayerPrefs.GetString(ServerNoticeMgr.m_DayTickKey));
    }

    [Fact]
    public void A_new_day_shows_again_a_version_0_0_0_always_and_boxes_and_force_updates_use_the_built_in_texts()
    {
        var notices = ServerNoticeMgr.Instance;
        Assert.True(notices.Load(Encoding.UTF8.GetBytes("""
            [{"type": 3, "show": 1, "title": "L", "content": "x", "onceoneday": 1},
             {"type": 1, "show": "1", "title": "C", "content": "c", "onceoneday": 1, "noticeversion": "0.0.0"},
             {"type": 2, "show": 1, "content": "own {0}", "messagebox": 1, "stringconst": 0},
             {"type": 4, "show": 1, "title": "own", "content": "own", "btntext": "own"}]
            """)));
        // The flag given as the text "1" is accepted like the number 1.
        Assert.True(notices.CheckNoticeExist(NoticeInfoType.CloseServerNotice));
        // Tries an unforced show and reports whether a panel came up. It closes the panel and runs
        // a frame before returning, so consecutive calls do not see each other's panel.
        bool Shows(NoticeInfoType type)
        {
            notices.ShowNoticeUI(type, null, "", "", false);
            // Let the panel's layout load; a notice held back opens nothing.
            _bed.Shell.Bundles.Settle();
            // The loop ends early once the panel exists; a notice that is held back uses up its
            // five frames.
            for (var i = 0; i < 5 && notices.Panel is null; i++) _bed.Shell.Loop.Step();
            var shown = notices.Panel is not null;
            notices.CloseNoticeUI();
            _bed.Shell.Loop.Step();
            return shown;
        }

        // The day stamp of yesterday: a new day, shown once.
        PlayerPrefs.SetString(ServerNoticeMgr.m_DayTickKey, DateTime.Now.AddDays(-1).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Yesterday's stamp allows the first show, which stamps today, so the same call right
        // after it is held back.
        Assert.True(Shows(NoticeInfoType.LoginNotice));
        Assert.False(Shows(NoticeInfoType.LoginNotice));
        // The day is used up for every kind, but a notice of version 0.0.0 is new at every call.
        Assert.True(Shows(NoticeInfoType.CloseServerNotice));
        Assert.True(Shows(NoticeInfoType.CloseServerNotice));

        // A message-box notice of the built-in texts: the size the caller gives, with two decimals.
        var pressed = 0;
        // The entry has stringconst 0, so its own text 'own {0}' is not used. The callback counts
        // its runs, and exactly one at the end shows that opening the box did not call it.
        notices.ShowNoticeUI(NoticeInfoType.UpdateNotice, _ => pressed++, "", "12.5", false);
        var box = UI_MessageBox_Manager.GetInst().CurrentInfo;
        Assert.Equal("12.50MB file need to be updated\nplease make sure to have WIFI", box.ContentText);
        box.OkFunc!();
        Assert.Equal(1, pressed);

        // A force update whose own texts are not asked for shows the built-in title, versions and button.
        notices.ShowNoticeUI(NoticeInfoType.ForceUpdateNotice, null, "", "", false);
        // The entry of type 4 has texts of its own but no stringconst, and the missing value
        // counts like 0.
        _bed.Shell.Bundles.RunUntil(() => notices.Panel is not null);
        var panel = notices.Panel!;
        Assert.Equal("Mandatory update notification", panel.m_TextTitle!.text);
        Assert.Equal("UPDATE", panel.m_TextBtn!.text);
        Assert.Contains("[" + Kobalen.Client.Common.Client.Version + "]", panel.m_TextContent!.text);
    }

    [Fact]
    public void A_broken_notice_file_keeps_the_notices_read_before()
    {
        _bed.ExpectError("ShowNoticeUI Error: Notice Type [3] is exist!");
        _bed.ExpectError("notice.json: an entry is not an object");
        var notices = ServerNoticeMgr.Instance;
        Assert.True(notices.Load(Encoding.UTF8.GetBytes(Notice)));
        // The first entry is valid, but the bare number 7 makes the file fail as a whole, so that
        // entry is not taken over either.
        Assert.False(notices.Load(Encoding.UTF8.GetBytes("""[{"type": 1, "show": 1}, 7]""")));
        Assert.True(notices.CheckNoticeExist(NoticeInfoType.LoginNotice));
        Assert.False(notices.CheckNoticeExist(NoticeInfoType.CloseServerNotice));
    }

    /// <summary>A vertical list of a 300 × 300 view with spacing (0, 10) and an item template of its own.</summary>
    private UIDiffSizeWarpContent MakeList(bool needMoveTop)
    {
        var view = new GameObject("List", typeof(RectTransform));
        var rect = (RectTransform)view.transform;
        rect.sizeDelta = new Vector2(300, 300);
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        var scroll = view.AddComponent<ReScrollRect>();
        scroll.content = (RectTransform)content.transform;
        var template = new GameObject("Item", typeof(RectTransform));
        // The template is inactive so that it does not show itself; the list makes its items from
        // it.
        template.SetActive(false);
        // The scroll rectangle and its content are in place before the list component is added,
        // because the list works on both.
        var list = view.AddComponent<UIDiffSizeWarpContent>();
        list.itemPrefab = template;
        list.spacing = new Vector2(0, 10);
        list.needMoveTop = needMoveTop;
        return list;
    }

    [Fact]
    public void A_varying_size_list_lays_out_by_the_record_sizes_and_binds_only_its_window()
    {
        var list = MakeList(needMoveTop: true);
        var initialised = new List<int>();
        list.onInitializeItem = (_, index) => initialised.Add(index);
        float[] heights = [100, 50, 200, 80];
        for (var i = 0; i < heights.Length; i++) list.AddItem(i, new Vector2(300, heights[i]));

        // Each top is the one before plus height and spacing, counted downwards: 100 + 10 = 110,
        // 110 + 50 + 10 = 170, 170 + 200 + 10 = 380.
        Assert.Equal([0f, -110f, -170f, -380f], Enumerable.Range(0, 4).Select(i => list.GetItemPosition(i).Y));
        // The heights 100 + 50 + 200 + 80 make 430, plus four spacings of 10; the last record has
        // one below it as well.
        Assert.Equal(470f, list.GetContentSize().Y);
        // With needMoveTop the view has moved to the end as the records arrived: 470 of content
        // minus 300 of view leaves 170.
        Assert.Equal(new Vector2(0, 170), list._Content!.anchoredPosition);
        // The window now covers 170 to 470. Record 0 ends at 100 and has no item. Record 1 ends at
        // 160, but with its spacing reaches 170, the edge of the window, and is still bound.
        Assert.Null(list.lstData[0].ItemPoolCtrl);
        Assert.All(list.lstData.Skip(1), r => Assert.NotNull(r.ItemPoolCtrl));
        // A bound item carries the template's name plus the index of its record.
        Assert.Equal("Item2", list.lstData[2].ItemPoolCtrl!.gameObject.name);
        Assert.Equal(new Vector2(0, -170), ((RectTransform)list.lstData[2].ItemPoolCtrl!.transform).anchoredPosition);

        // Back at the start every record is shown; a refresh moves items but initialises none again.
        list._Content.anchoredPosition = Vector2.Zero;
        var before = initialised.Count;
        list.Refresh();
        Assert.All(list.lstData, r => Assert.NotNull(r.ItemPoolCtrl));
        // Record 0 was the one without an item, so it accounts for the single new initialisation;
        // the second refresh finds the four records bound.
        Assert.Equal(before + 1, initialised.Count);
        list.Refresh();
        Assert.Equal(before + 1, initialised.Count);
    }

    [Fact]
    public void A_varying_size_list_clears_drops_unknown_kinds_and_reports_out_of_range_sizes()
    {
        _bed.ExpectError("Current index is out of range:5");
        var list = MakeList(needMoveTop: false);
        // Kind 3 is unknown to the list and its record is dropped, but the call still initialises
        // the list.
        list.AddItem(0, new Vector2(300, 400), 3);
        Assert.True(list.IsInited);
        Assert.Empty(list.lstData);
        list.AddItem(0, new Vector2(300, 400));
        list.AddItem(1, new Vector2(300, 400));
        // Two records make 820 of content in a view of 300, yet without needMoveTop the position
        // stays at the start.
        Assert.Equal(Vector2.Zero, list._Content!.anchoredPosition);
        // Index 5 with two records gives a zero size and a logged error, not an exception.
        Assert.Equal(Vector2.Zero, list.GetItemSizeAt(5));
        Assert.Contains(UIDiffSizeWarpContent.OutOfRangeError + "5", _bed.Logs.Errors);

        // Kept in a local because ClearItems empties the records through which the object was
        // found.
        var bound = list.lstData[0].ItemPoolCtrl!.gameObject;
        list.ClearItems();
        Assert.Empty(list.lstData);
        Assert.Equal(0f, list._Content.sizeDelta.Y);
        // The object is switched off and loses the index from its name, so it is free for another
        // record.
        Assert.False(bound.activeSelf);
        Assert.Equal("Item", bound.name);
    }

    [Fact]
    public void A_pull_at_the_top_asks_the_scripts_for_history_once_and_merges_it_above_the_records_in_view()
    {
        var list = MakeList(needMoveTop: false);
        var bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<Scrollbar>();
        list._ScrollRect!.verticalScrollbar = bar;
        // Ten records of 40 with a spacing of 10 make 500, more than the view's 300, so there is
        // something to scroll.
        for (var i = 0; i < 10; i++) list.AddItem(i, new Vector2(300, 40));
        // Load plays the script side of the request: it counts the call and adds three records of
        // kind 0 through the list itself. Added counts the calls that follow the merge.
        _bed.State.DoString("""
            History = { asked = 0, added = 0 }
            function History.Load(self)
                self.asked = self.asked + 1
                for i = 0, 2 do self.list:AddItem(i, Vector2.New(300, 40), 0) end
            end
            function History.Added(self) self.added = self.added + 1 end
            """);
        var history = _bed.State.GetTable("History")!;
        // The table is handed to the callbacks as self, so its list field must be set for Load to
        // reach the list.
        history["list"] = list;
        list.SetSelf(history);
        list.onLoadHistoryItemLua = history.GetFunction("Load");
        list.onHistoryAddLua = history.GetFunction("Added");
        // Remembered to show later that an old record moves to a new index as the same object.
        var oldFirst = list.lstData[0];

        bar.value = 1;
        // Taken before the pull, since the final check measures how far the merge moved the view
        // from here.
        var y = list._Content!.anchoredPosition.Y;
        // The bar stands at 1, the top, and the pointer goes down at 100 and up at 70, a pull of
        // 30.
        list._ScrollRect.OnPointerDownWithParam!(new Kobalen.Engine.EventSystems.PointerEventData(null) { position = new Vector2(0, 100) });
        var release = new Kobalen.Engine.EventSystems.PointerEventData(null) { position = new Vector2(0, 70) };
        list._ScrollRect.OnPointerUpWithParam!(release);
        // A second release before the merge must not ask again, so the count below stays at 1.
        list._ScrollRect.OnPointerUpWithParam!(release);
        Assert.Equal(1L, Convert.ToInt64(history["asked"]));

        // 0.2 s later the three records stand in front, the old ones three further on, and the view moved by 150 - 30.
        for (var i = 0; i < 20; i++) _bed.Shell.Loop.Step();
        Assert.Equal(13, list.lstData.Count);
        // The indices run from 0 to 12 without a gap, so the ten old records were renumbered after
        // the three new ones went in front.
        Assert.Equal(Enumerable.Range(0, 13), list.lstData.Select(r => r.index));
        Assert.Same(oldFirst, list.lstData[3]);
        // The callback runs once for the merged batch, not once for each of the three records.
        Assert.Equal(1L, Convert.ToInt64(history["added"]));
        // The last argument compares to three decimals, because positions are floats.
        Assert.Equal(y + 120, list._Content.anchoredPosition.Y, 3);
    }
}
