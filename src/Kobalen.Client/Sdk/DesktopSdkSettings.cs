using Kobalen.Engine;
using Newtonsoft.Json;

namespace Kobalen.Client.Sdk;

/// <summary>
/// What the desktop's platform stand-ins answer with: the channel and SDK version, the platform account of the
/// login and the push token. Read from "sdk_desktop.json" in the data folder; absent members keep their defaults.
/// </summary>
public sealed class DesktopSdkSettings
{
    public const string FileName = "sdk_desktop.json";

    [JsonProperty("channel")]
    public string Channel { get; init; } = "desktop";

    [JsonProperty("version")]
    public string Version { get; init; } = "1.0.0";

    [JsonProperty("user_id")]
    public string UserId { get; init; } = "desktop-user";

    [JsonProperty("session_id")]
    public string SessionId { get; init; } = "desktop-session";

    [JsonProperty("push_token")]
    public string PushToken { get; init; } = "desktop-push-token";

    /// <summary>
    /// Whether the platform login stands for the player's game account. Off (the default), the desktop has no
    /// publisher accounts: the login panel asks for the game's own account and password instead.
    /// </summary>
    [JsonProperty("platform_accounts")]
    public bool PlatformAccounts { get; init; }

    public static DesktopSdkSettings Defaults { get; } = new();

    /// <summary>The settings file of the data folder; the defaults when it is missing or unreadable (logged).</summary>
    public static DesktopSdkSettings Load()
    {
        var path = DesktopRecordFile.PathOf(FileName);
        if (!File.Exists(path)) return new DesktopSdkSettings();
        try
        {
            return JsonConvert.DeserializeObject<DesktopSdkSettings>(File.ReadAllText(path)) ?? new DesktopSdkSettings();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError("[SDK] " + FileName + " unreadable, defaults used: " + e.Message);
            return new DesktopSdkSettings();
        }
    }
}
