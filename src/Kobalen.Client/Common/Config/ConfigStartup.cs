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
    public static string? SavedLanguage() =>
        SavedGameSetting()?["LanguageType"] is JValue { Type: JTokenType.String } value ? (string?)value : null;

    /// <summary>
    /// The saved game settings' object, as the client keeps every record, through <see cref="PlayerPrefsX"/> (its
    /// JSON text stored as a JSON string); none when the record is missing, and none with a warning when it cannot
    /// be read.
    /// </summary>
    public static JObject? SavedGameSetting()
    {
        if (!PlayerPrefs.HasKey(GameSettingKey)) return null;
        try
        {
            if (PlayerPrefsX.Get(GameSettingKey) is string { Length: > 0 } text && JsonManager.Deserialize<JToken>(text) is JObject settings) return settings;
            Debug.LogWarning("Ignoring unreadable game settings: the record is not a JSON object");
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Debug.LogWarning("Ignoring unreadable game settings: " + e.Message);
        }
        return null;
    }
}
