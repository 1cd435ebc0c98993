/*
 * Runs the login screen as a small state machine: loginState names the view, and a change of it
 * shows only once RefreshView has run. Start binds the buttons and launches StartupRoutine, which
 * begins a platform login unless a relogin is pending, waits a frame and lets InitPanel fill the
 * fields and the server selection. The platform's answer arrives through OnSdkLoginSucceeded or
 * OnSdkLoginFailed, which may run before the server list exists. SdkLoginGame and
 * OnLoginButtonClick are the two ends of the path: each puts an account and password into
 * LoginManager and calls Login.
 */
using System.Collections;
using System.Globalization;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Login;

/// <summary>
/// The login screen's panel: version line, logo, the selected server with its list (the server selection half,
/// in its own file), the platform login, the account login with remember-password, the privacy consent, the
/// login notice and the reset of the downloaded content. It never talks to a server: it fills the login manager's
/// account and password, sets the client's zone and addresses, and calls <see cref="LoginManager.Login"/>.
/// </summary>
public sealed partial class UI_Login_Panel_Update : Behaviour
{
    /// <summary>
    /// INITIAL and SERVER_LOGIN draw the same view in RefreshView; SERVER_LOGIN differs by also
    /// removing the blurred still that SERVER_LIST put up.
    /// </summary>
    public enum LoginState
    {
        INITIAL = 0,
        SERVER_LOGIN = 1,
        SERVER_LIST = 2,
        LOGIN = 3,
        SDKLOGIN = 4,
    }

    public const int EmptyAccountText = 1021;
    public const int MaintenanceHint = 32;
    public const int VersionSuffixHint = 41;
    public const int NoticeButtonText = 1024;
    public const int PrivacyText = 812;
    public const int ResetCacheText = 521;
    public const int LoginMusic = 6;
    public const int SdkLoginAttempts = 5;
    public const string Obj_LogoName = "UI_P_Logo_01";
    public const string m_sBgPath = "UIPrefab/Loa_BackPage_01";
    public const string PrivacyConfigName = "normal/PrivacyConfig";

    public Text? Text_VersionNumber;
    public GameObject? Obj_LogoImg;
    public GameObject? Obj_LogoRoot;
    public GameObject? Node_SwitchServer;
    public GameObject? Node_SelectServer;
    public GameObject? Node_Login;
    public InputField? InputField_Account;
    public InputField? InputField_Password;
    public Toggle? Toggle_RemPassword;
    public Button? Button_SelectServer;
    public Button? Button_GameEnter;
    public Button? Button_ChangeServer;
    public Image? Image_LoginBG;
    public GameObject? Node_Sdk_Login_UI;
    public Button? Button_Sdk_Login;
    public GameObject? Node_OpenNotice;
    public GameObject? Node_ResetCache;
    public GameObject? Obj_PrivacyText;
    public Text? Text_PrivacyText;
    public Toggle? Toggle_Privacy;

    /// <summary>The account login's button (on the login node); the back and notice buttons of the layout.</summary>
    public Button? Button_Login;
    public Button? Button_Back;
    public Button? Button_OpenNotice;
    public Button? Button_ResetCache;

    /// <summary>The last platform login failed.</summary>
    public static bool sdkLoginFailed;

    /// <summary>
    /// Together with _noLogo this tells CloseUI which logo was used: if both are false once
    /// InitLogo has run, the prefab was requested and has to be released.
    /// </summary>
    private bool _logoImageShown;
    private bool _noLogo;
    private int _sdkRetryCount;
    private bool _needPrivacy;
    private readonly Dictionary<string, List<JToken>> _privacyConfig = new(StringComparer.Ordinal);
    private Sprite? _loadedBackground;

    public LoginState loginState { get; private set; } = LoginState.INITIAL;

    protected override void Start()
    {
        // The update panel hands over to this one.
        ResourceUpdateModule.GetInst()?.CloseUpdateUI();
        BindControls();
        StartTask(StartupRoutine());
        if (!LuaHelper.IsReviewMode()) SetupPrivacy();
    }

    protected override void OnEnable()
    {
        if (!LuaHelper.IsReviewMode() && Text_PrivacyText is not null)
        {
            // The package's own wording wins; an empty one falls back to interface text 812.
            var desc = PackageCustomCfgMgr.GetInst().LoginPrivacyDesc;
            Text_PrivacyText.text = desc.Length > 0 ? desc : InterfaceText(PrivacyText);
        }
        // Added here and removed in OnDisable as the same method groups, so that hiding and
        // showing the panel does not stack up calls.
        Toggle_Privacy?.onValueChanged.AddListener(OnTogglePrivacyClick);
        if (Text_PrivacyText is UI.TextPic links) links.onHrefClick.AddListener(OnPrivacyLinkClick);
    }

    protected override void OnDisable()
    {
        Toggle_Privacy?.onValueChanged.RemoveListener(OnTogglePrivacyClick);
        if (Text_PrivacyText is UI.TextPic links) links.onHrefClick.RemoveListener(OnPrivacyLinkClick);
    }

    /// <summary>The layout's buttons call the panel's handlers; bound here since the layout carries no calls.</summary>
    private void BindControls()
    {
        // Bound once from Start and not in OnEnable, since nothing here removes these listeners:
        // binding at each enabling would make one click run its handler several times.
        Button_GameEnter?.onClick.AddListener(OnServerLoginButtonClick);
        Button_SelectServer?.onClick.AddListener(OnSwitchServerButtonClick);
        Button_ChangeServer?.onClick.AddListener(OnSwitchServerButtonClick);
        Button_Back?.onClick.AddListener(OnBackButtonClick);
        Button_Login?.onClick.AddListener(OnLoginButtonClick);
        Button_Sdk_Login?.onClick.AddListener(OnClickLoginRetry);
        Button_OpenNotice?.onClick.AddListener(OnOpenNotice);
        Button_ResetCache?.onClick.AddListener(OnResetCache);
        Button_FixServerItem?.onClick.AddListener(() => OnServerItemClicked(Button_FixServerItem.gameObject));
        Toggle_MyServerOption?.onValueChanged.AddListener(isOn => OnServerOptionChanged(Toggle_MyServerOption, isOn));
    }

    private IEnumerator StartupRoutine()
    {
        ShowVersion();
        Debug.Log("SDKManager.hasReceiveRelogin:" + SDKManager.hasReceiveRelogin + "SDKManager.isShouldRelogin:" + SDKManager.isShouldRelogin);
        // After a relogin signal no new platform login starts. With login information at hand the
        // state stays INITIAL and the server view can follow; without it the SDKLOGIN view is
        // chosen.
        if (SDKManager.hasReceiveRelogin || SDKManager.isShouldRelogin)
        {
            if (string.IsNullOrEmpty(SDKManager.loginSDKCBInfo)) loginState = LoginState.SDKLOGIN;
        }
        else
        {
            Debug.Log("SDKLogin----");
            HideAllNodes();
            StartSdkLogin(null);
        }
        // The login begun above may already have answered when InitPanel runs, so InitPanel must
        // not reset loginState; its RefreshView draws whichever state holds by then.
        yield return null;
        InitPanel();
    }

    private void InitPanel()
    {
        InitLogo();
        HideAllNodes();
        if (InputField_Account is not null) InputField_Account.text = LoginSettings.Account;
        if (InputField_Password is not null) InputField_Password.text = LoginSettings.RememberedPassword();
        if (Toggle_RemPassword is not null) Toggle_RemPassword.isOn = true;
        // A false result ends the set-up here: no view is drawn, the package configuration does
        // not go to the scripts and the music does not start.
        if (!InitServerSelection()) return;
        RefreshView();
        UIHost.Lua.CallMethod("UICtrlManager", "ParsePkgCfg", gameObject, JsonManager.Serialize(PackageCustomCfgMgr.GetInst().GetPkgCustomCfg()));
        AppFacade.Instance.GetManager<AudioManager>("AudioMgr")?.Play(SoundType.BGM, LoginMusic);
    }

    /// <summary>
    /// The first rule that matches decides: IsIOSSPMode, then the package's own image, then LogoID.
    /// For LogoID, -1 hides the logo, 3 shows the image with icon 3, and 0 instantiates the prefab
    /// under Obj_LogoRoot.
    /// </summary>
    private void InitLogo()
    {
        if (ResourceUpdateModule.IsIOSSPMode)
        {
            HideLogo();
            return;
        }
        if (PackageCustomCfgMgr.GetInst().SetLoginLogoImage(LogoImage))
        {
            _logoImageShown = true;
            Obj_LogoImg?.SetActive(true);
            Obj_LogoRoot?.SetActive(false);
            return;
        }
        if (Common.Client.LogoID == -1)
        {
            HideLogo();
            return;
        }
        _noLogo = false;
        _logoImageShown = Common.Client.LogoID > 0;
        Obj_LogoImg?.SetActive(_logoImageShown);
        Obj_LogoRoot?.SetActive(!_logoImageShown);
        if (_logoImageShown)
        {
            SetStateIcon(LogoImage, Common.Client.LogoID);
            return;
        }
        ResourceManager.LoadPrefabAsync(Obj_LogoName, template =>
        {
            // The load may finish after the panel is gone, or come back without a prefab; either
            // way there is nothing to attach a logo to.
            if (template is null || !this || Obj_LogoRoot is null) return;
            var logo = Instantiate(template);
            logo.SetActive(true);
            logo.transform.SetParent(Obj_LogoRoot.transform, false);
            logo.name = "Logo";
        });
    }

    private void HideLogo()
    {
        Obj_LogoImg?.SetActive(false);
        Obj_LogoRoot?.SetActive(false);
        _noLogo = true;
    }

    private Image? LogoImage => Obj_LogoImg?.GetComponent<Image>();

    public void ShowVersion()
    {
        if (Text_VersionNumber is null) return;
        Text_VersionNumber.text = "v" + Common.Client.Version + " build " + Common.Client.BuildNumber + " " + LoginBoxes.Hint(VersionSuffixHint);
    }

    /// <summary>
    /// RefreshView starts each view from here and then turns on only what the state needs, so a new
    /// node has to join this list or it stays visible across states.
    /// </summary>
    public void HideAllNodes()
    {
        Node_SwitchServer?.SetActive(false);
        Node_SelectServer?.SetActive(false);
        Node_Login?.SetActive(false);
        Node_Sdk_Login_UI?.SetActive(false);
        Node_OpenNotice?.SetActive(false);
        Node_ResetCache?.SetActive(false);
    }

    public void RefreshView()
    {
        if (Image_LoginBG is not null && Image_LoginBG.sprite is null)
        {
            _loadedBackground = ResourceManager.LoadFromLocalRes<Sprite>(m_sBgPath);
            if (_loadedBackground is not null) Image_LoginBG.sprite = _loadedBackground;
        }
        // Without a listed server (none given, or the list not built yet) only the platform login's node may show:
        // a platform login that succeeds then leaves every node hidden, as the start-up did.
        if (_listedServers.Count == 0 && loginState != LoginState.SDKLOGIN)
        {
            // Returning here also leaves the notice and reset nodes off, as they are turned on
            // only after the switch.
            HideAllNodes();
            return;
        }
        switch (loginState)
        {
            case LoginState.INITIAL or LoginState.SERVER_LOGIN:
                // Back from the server list: its blurred still goes with it.
                if (loginState == LoginState.SERVER_LOGIN) BlurShotManager.Instance.Remove();
                HideAllNodes();
                Node_SwitchServer?.SetActive(true);
                break;
            case LoginState.SERVER_LIST:
                HideAllNodes();
                // The server list shows over a blurred still of the screen as it was without the login's nodes.
                BlurShotManager.Instance.Snapshot();
                BlurShotManager.Instance.Mount(Node_SelectServer, 0f);
                Node_SelectServer?.SetActive(true);
                break;
            case LoginState.LOGIN:
                HideAllNodes();
                Node_SwitchServer?.SetActive(true);
                Node_Login?.SetActive(true);
                break;
            case LoginState.SDKLOGIN:
                HideAllNodes();
                Node_Sdk_Login_UI?.SetActive(true);
                break;
        }
        var notSdk = loginState != LoginState.SDKLOGIN;
        Node_OpenNotice?.SetActive(notSdk);
        Node_ResetCache?.SetActive(notSdk);
    }

    public void ShowInitial(bool showNotice)
    {
        loginState = LoginState.INITIAL;
        RefreshView();
        if (showNotice) ShowLoginNoticeIfAny();
    }

    private void ShowLoginNoticeIfAny()
    {
        if (!ServerNoticeMgr.Instance.CheckNoticeExist(NoticeInfoType.LoginNotice)) return;
        ServerNoticeMgr.Instance.ShowNoticeUI(NoticeInfoType.LoginNotice, _ => { }, InterfaceText(NoticeButtonText), string.Empty, false);
    }

    public void OnOpenNotice()
    {
        if (!ServerNoticeMgr.Instance.CheckNoticeExist(NoticeInfoType.LoginNotice))
        {
            UIHost.Lua.CallMethod("UICtrlManager", "ShowNoLoginNoticeHint");
            return;
        }
        ServerNoticeMgr.Instance.ShowNoticeUI(NoticeInfoType.LoginNotice, _ => { }, InterfaceText(NoticeButtonText), string.Empty, true);
    }

    /// <summary>
    /// Opens a platform login and hides the retry button until a failure brings it back. Setting
    /// hasCallSDKLogin is what normally lets SdkLoginGame past its guard later. A non-null callback
    /// marks a retry from SdkLoginGame: it runs after a success and suppresses the login notice.
    /// </summary>
    private void StartSdkLogin(Action? extraCallback)
    {
        sdkLoginFailed = false;
        loginState = LoginState.SDKLOGIN;
        Button_Sdk_Login?.gameObject.SetActive(false);
        SDKManager.hasCallSDKLogin = true;
        // The failure listener is in place before Login is called, so that an immediate failure is
        // not lost.
        SDKManager.Instance.SetLoginFailedListener(OnSdkLoginFailed);
        SDKManager.Instance.Login(() => OnSdkLoginSucceeded(extraCallback));
    }

    /// <summary>
    /// Besides showing the retry button, this sets sdkLoginFailed, which stops ResumeRoutine from
    /// starting a login by itself.
    /// </summary>
    private void OnSdkLoginFailed()
    {
        sdkLoginFailed = true;
        loginState = LoginState.SDKLOGIN;
        RefreshView();
        Button_Sdk_Login?.gameObject.SetActive(true);
    }

    private void OnSdkLoginSucceeded(Action? extraCallback)
    {
        // The view returns to INITIAL before the callback runs, because the callback may start
        // another login that sets SDKLOGIN again; the reverse order would overwrite that state.
        ShowInitial(extraCallback is null);
        extraCallback?.Invoke();
    }

    /// <summary>Asks (text 521); OK deletes the downloaded content and runs the update check again.</summary>
    public void OnResetCache() => LoginBoxes.OkCancelText(InterfaceText(ResetCacheText), ResourceUpdateModule.DeleteLocalCacheAndCheckUpdate, null);

    public void OnClickLoginRetry() => StartSdkLogin(null);

    /// <summary>
    /// The login after the player entered with a server. With a platform login its information goes to the login
    /// server as the password of the account "undefined"; a platform without accounts (the desktop) shows the
    /// account login instead.
    /// </summary>
    private void SdkLoginGame()
    {
        Debug.Log("SDKLoginGame,hasCallSDKLogin:" + SDKManager.hasCallSDKLogin + ",isShouldRelogin:" + SDKManager.isShouldRelogin
            + ",hasReceiveRelogin:" + SDKManager.hasReceiveRelogin + ",hasCallInitialize:" + SDKManager.hasCallInitialize);
        if (!SDKManager.HasPlatformAccounts)
        {
            loginState = LoginState.LOGIN;
            RefreshView();
            return;
        }
        // With all four flags false the request ends here without a message; one true flag is
        // enough to go on.
        if (!SDKManager.hasCallSDKLogin && !SDKManager.isShouldRelogin && !SDKManager.hasReceiveRelogin && !SDKManager.hasCallInitialize) return;
        // Used up by this pass: a later call needs one of the other three flags.
        SDKManager.hasCallInitialize = false;
        Debug.Log("SDK login game start");
        if (!string.IsNullOrEmpty(SDKManager.loginSDKCBInfo))
        {
            var login = LoginManager.Instance;
            login.Account = "undefined";
            _sdkRetryCount = 0;
            login.Password = SDKManager.loginSDKCBInfo;
            Debug.Log("Account:" + login.Account);
            login.Login();
            return;
        }
        // No information yet, so log in to the platform and come back through RetrySdkLoginGame.
        // Starting from 0, with the information still empty after each success, the count goes 1,
        // 2 and on to 6, where the check against 5 fails and the panel is left in the INITIAL
        // view.
        _sdkRetryCount++;
        StartSdkLogin(RetrySdkLoginGame);
    }

    private void RetrySdkLoginGame()
    {
        if (_sdkRetryCount <= SdkLoginAttempts) SdkLoginGame();
    }

    /// <summary>The account login: checks the fields and the server, remembers what the player asked, logs in.</summary>
    public void OnLoginButtonClick()
    {
        var account = InputField_Account?.text ?? string.Empty;
        var password = InputField_Password?.text ?? string.Empty;
        if (account.Length == 0 || password.Length == 0)
        {
            LoginBoxes.OkText(InterfaceText(EmptyAccountText));
            return;
        }
        // Checked before anything is saved, so a server under maintenance leaves the stored
        // account and password untouched.
        if (ServerListConfig.Instance.GetServerState(selectedServerId) == (int)ServerListConfig.ServerState.MAINTAIN)
        {
            LoginBoxes.Ok(MaintenanceHint);
            return;
        }
        // Saved when the login is sent, not when it succeeds; InitPanel reads it back at the next
        // opening.
        LoginSettings.Account = account;
        // An unticked or missing toggle goes to ForgetPassword rather than leaving an earlier
        // stored password alone.
        if (Toggle_RemPassword?.isOn == true) LoginSettings.RememberPassword(password);
        else LoginSettings.ForgetPassword();
        var login = LoginManager.Instance;
        login.Account = account;
        login.Password = password;
        login.Login();
    }

    protected override void OnApplicationPause(bool paused) => StartTask(ResumeRoutine(paused));

    private IEnumerator ResumeRoutine(bool paused)
    {
        if (!paused)
        {
            // The wait leaves time for a pending platform callback, and the conditions are read
            // only after it. Coming back with the information filled in, or with sdkLoginFailed
            // set, therefore starts nothing, while SDKLOGIN with neither starts the login again.
            yield return new WaitForSeconds(0.5f);
            if (loginState == LoginState.SDKLOGIN && string.IsNullOrEmpty(SDKManager.loginSDKCBInfo) && !sdkLoginFailed) StartSdkLogin(null);
        }
        yield return null;
    }

    private void SetupPrivacy()
    {
        // A package setting of 1 is enough. Otherwise the first entry of "param" decides:
        // {"param":["1"]} turns the consent on, while "0", a non-number, an empty list or an
        // unreadable configuration leaves it off.
        if (PackageCustomCfgMgr.GetInst().isShowPrivacy == 1) _needPrivacy = true;
        else if (ResourceManager.LoadMultiVersionConfig(PrivacyConfigName) is { } text && ReadPrivacyConfig(text)
            && _privacyConfig.TryGetValue("param", out var param) && param.Count > 0)
            _needPrivacy = int.TryParse(param[0].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var flag) && flag == 1;
        Debug.Log(string.Format("mIsNeedPrivacy {0}", _needPrivacy));
        Obj_PrivacyText?.SetActive(_needPrivacy);
        // The listener reports only changes, so the toggle's present value is applied by hand to
        // set the buttons at the start.
        OnTogglePrivacyClick(Toggle_Privacy?.isOn ?? false);
    }

    /// <summary>Reads the privacy configuration, a JSON object of lists; false (logged) when it is not one.</summary>
    private bool ReadPrivacyConfig(string text)
    {
        try
        {
            if (JToken.Parse(text) is not JObject root) throw new FormatException("the root is not an object");
            foreach (var (key, value) in root)
                _privacyConfig[key] = value as JArray is { } list ? list.ToList() : throw new FormatException($"\"{key}\" is not a list");
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Debug.LogError("PrivacyConfig: " + e.Message);
            // A bad list may come after good ones that are already stored; clearing avoids a
            // half-read configuration.
            _privacyConfig.Clear();
            return false;
        }
    }

    public void OnTogglePrivacyClick(bool isOn)
    {
        Debug.Log(string.Format("OnTogglePrivacyClick {0},mIsNeedPrivacy:{1}", isOn, _needPrivacy));
        if (!_needPrivacy) return;
        foreach (var button in new[] { Button_SelectServer, Button_GameEnter, Button_ChangeServer })
            if (button is not null) button.interactable = isOn;
    }

    public void OnPrivacyLinkClick(string href) => CallLuaFunction("OnHrefClick", [href]);

    /// <summary>
    /// Hands the scripts one argument at most: a one-element array arrives as that element, an
    /// empty or longer one as null.
    /// </summary>
    public static void CallLuaFunction(string name, object?[] args)
    {
        Debug.Log(string.Format("CallLuaFunction > {0},{1}", name, args.Length));
        UIHost.Lua.CallMethod("EventManager", "OnGlobalEvent", "OnCallUIPrivacyFunction", name, args.Length == 1 ? args[0] : null);
    }

    /// <summary>Closes the panel, releasing its background, the server list's blurred still and the logo.</summary>
    public void CloseUI()
    {
        BlurShotManager.Instance.RemoveFrom(Node_SelectServer);
        if (Image_LoginBG?.sprite is not null)
        {
            Image_LoginBG.sprite = null;
            _loadedBackground = null;
        }
        PanelManager.ClosePanelUI(gameObject);
        // Only the prefab logo was loaded by this name; releasing it in the other cases would give
        // back something InitLogo had not asked for.
        if (!_logoImageShown && !_noLogo) ResourceManager.ReleaseResource(Obj_LogoName);
    }

    private static string InterfaceText(int id) => LanguageService.Instance.GetFromFile(TextType.INTERFACE, id) ?? string.Empty;

    /// <summary>
    /// A call with the id alone binds to the overload above, since C# prefers a form that needs no
    /// params expansion.
    /// </summary>
    private static string InterfaceText(int id, params object?[] args) => LanguageService.Instance.GetFromFileWithParam(TextType.INTERFACE, id, args);
}
