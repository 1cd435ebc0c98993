using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Update;

/// <summary>
/// The privacy consent: whether the window is needed, the window itself, and the consent kept in the "GameSetting"
/// record (a JSON text stored as a JSON string) under "ShowPrivacy". Other keys of the record are kept when consent
/// is added.
/// </summary>
public static class PrivacyResMgr
{
    public const string GameSettingKey = "GameSetting";
    public const string ShowPrivacyKey = "ShowPrivacy";
    public const string PanelPath = "UIPrefab/UI_PrivacyRes_Panel";
    public const string NoConfigLog = "[PrivacyResMgr]the privacy window is switched on but no privacy configuration is named; it is skipped";
    public const string UnreadableConfigLog = "[PrivacyResMgr]the privacy configuration {0} cannot be read; the window is skipped: {1}";

    /// <summary>The privacy window's texts, a JSON file of the package's built-in content. An empty label keeps the template's.</summary>
    public sealed class PrivacyCfg
    {
        public int blackBGAlpha = 255;
        public string strOk = "";
        public string strRefuse = "";
        public string strRefuseMsg = "";
        public string strNext = "";
        public string strPrev = "";
        public string strFirst = "";
        public string dialogTitle = "";
        public string dialogContent = "";
        public string dialogBtn1Str = "";
        public string privacyTitle = "";
        public string[] privacyContent = [];
    }

    /// <summary>Consent is known to be recorded.</summary>
    public static bool HasShowPrivacy { get; set; }

    /// <summary>The live privacy panel, while open.</summary>
    public static UI_PrivacyRes_Panel_Update? m_UI_Panel_Ctrl { get; private set; }

    public static PrivacyCfg? m_PrivacyCfg { get; private set; }

    /// <summary>
    /// True when the privacy window has been opened and the caller must wait for <see cref="HasShowPrivacy"/>.
    /// A window that is switched on without a readable configuration to fill it is skipped with a log line.
    /// </summary>
    public static bool CheckShowPrivacy()
    {
        var package = PackageCustomCfgMgr.GetInst();
        if (package.isShowPrivacyWin == 0) return false;
        var name = package.privacyConfigName;
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogWarning(NoConfigLog);
            return false;
        }
        try
        {
            m_PrivacyCfg = BundleConfigLoader.LoadBundleConfig<PrivacyCfg>(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Debug.LogError(string.Format(UnreadableConfigLog, name, e.Message));
            return false;
        }
        if (m_PrivacyCfg is null)
        {
            Debug.LogWarning(NoConfigLog);
            return false;
        }
        if (!ReadGameSettingPrivacyKey()) return false;
        TryShowPrivacyPanel();
        return true;
    }

    /// <summary>Opens the privacy window from the built-in resources and fills it with the loaded configuration.</summary>
    public static void TryShowPrivacyPanel() => PanelManager.CreatePanel(PanelPath, panel =>
    {
        m_UI_Panel_Ctrl = panel.GetComponent<UI_PrivacyRes_Panel_Update>();
        if (m_UI_Panel_Ctrl is null)
        {
            Debug.LogError("UI_PrivacyRes_Panel_Update m_UI_Panel_Ctrl is null");
            return;
        }
        m_UI_Panel_Ctrl.SetWin(m_PrivacyCfg);
    }, true);

    /// <summary>True when consent is not recorded; false when it is (and then <see cref="HasShowPrivacy"/> is set).</summary>
    public static bool ReadGameSettingPrivacyKey()
    {
        var settings = ReadGameSetting();
        if (settings is null)
        {
            Debug.Log("===> PrivacyResMgr no GameSetting ");
            return true;
        }
        if (!settings.TryGetValue(ShowPrivacyKey, out var value)) return true;
        HasShowPrivacy = true;
        Debug.Log(string.Format("===> PrivacyResMgr ,ShowPrivacy:{0}", value));
        return false;
    }

    /// <summary>Records consent in the "GameSetting" record, keeping its other keys.</summary>
    public static void SaveGameSettingPrivacyKey()
    {
        var settings = ReadGameSetting() ?? new JObject();
        settings[ShowPrivacyKey] = "True";
        PlayerPrefsX.Set(GameSettingKey, settings.ToString(Newtonsoft.Json.Formatting.None));
        HasShowPrivacy = true;
    }

    public static void PrivacyOk() => SaveGameSettingPrivacyKey();

    /// <summary>The "GameSetting" record's object; none when it is missing or cannot be read (logged), so consent is asked again.</summary>
    private static JObject? ReadGameSetting()
    {
        var settings = ConfigStartup.SavedGameSetting();
        if (settings is not null) Debug.Log(string.Format("===> PrivacyResMgr start GameSetting: {0}", settings.ToString(Newtonsoft.Json.Formatting.None)));
        return settings;
    }
}
