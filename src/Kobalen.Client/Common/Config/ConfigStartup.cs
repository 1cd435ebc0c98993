using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Common;

/// <summary>The start-up reading of the configuration records, before the launch flow runs.</summary>
public static class ConfigStartup
{
    /// <summary>Key-value setting that holds the scripts' game settings as a JSON object.</summary>
    public const string GameSettingKey = "GameSetting";

    /// <summary>
    /// Reads the built-in client configuration and the package files (which switch logging on), then
    /// restores the player's saved language. Returns the configuration, or none when the package lacks it.
    /// </summary>
    public static ClientConfig? LoadConfiguration()
    {
        var config = Client.Client_Config;
        if (config == null) return null;
        PackageCustomCfgMgr.GetInst();
        var language = LanguageMgr.Instance;
        var saved = SavedLanguage();
        if (saved != null) language.SetSavedLanguage(saved);
        DebugLog.Log("Client configuration: " + config + ", language " + language.LanguageName);
        return config;
    }

    /// <summary>The text under "LanguageType" of the saved game settings, when there is one.</summary>
    public static string? SavedLanguage()
    {
        var text = PlayerPrefs.GetString(GameSettingKey, "");
        if (text.Length == 0) return null;
        try
        {
            return JsonManager.Deserialize<JToken>(text) is JObject settings && settings["LanguageType"] is JValue { Type: JTokenType.String } value
                ? (string?)value
                : null;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Debug.LogWarning("Ignoring unreadable game settings: " + e.Message);
            return null;
        }
    }
}
