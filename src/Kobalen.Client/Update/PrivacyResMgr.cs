using Kobalen.Client.Common;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Update;

/// <summary>
/// The privacy consent: whether the window is needed, and the consent kept in the "GameSetting" record (a JSON text
/// stored as a JSON string) under "ShowPrivacy". Other keys of the record are kept when consent is added.
/// </summary>
public static class PrivacyResMgr
{
    public const string GameSettingKey = "GameSetting";
    public const string ShowPrivacyKey = "ShowPrivacy";
    public const string NoConfigLog = "[PrivacyResMgr]the privacy window is switched on but no privacy configuration is named; it is skipped";

    /// <summary>Consent is known to be recorded.</summary>
    public static bool HasShowPrivacy { get; set; }

    /// <summary>
    /// True when the privacy window has been opened and the caller must wait for <see cref="HasShowPrivacy"/>.
    /// A window that is switched on without a configuration to fill it is skipped with a log line.
    /// </summary>
    public static bool CheckShowPrivacy()
    {
        var package = PackageCustomCfgMgr.GetInst();
        if (package.isShowPrivacyWin == 0) return false;
        if (!ReadGameSettingPrivacyKey()) return false;
        if (string.IsNullOrEmpty(package.privacyConfigName))
        {
            Debug.LogWarning(NoConfigLog);
            return false;
        }
        Debug.LogWarning("[PrivacyResMgr]the privacy window has no layout in this client; it is skipped: " + package.privacyConfigName);
        return false;
    }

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

    private static JObject? ReadGameSetting()
    {
        if (PlayerPrefsX.Get(GameSettingKey) is not string text || text.Length == 0) return null;
        Debug.Log(string.Format("===> PrivacyResMgr start GameSetting: {0}", text));
        try
        {
            return JObject.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Debug.LogError("[PrivacyResMgr]the GameSetting record cannot be read: " + e.Message);
            return null;
        }
    }
}
