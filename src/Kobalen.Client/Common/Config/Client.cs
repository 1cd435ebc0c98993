using System.Globalization;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The client's identity and build settings: the built-in configuration, loaded on first use, plus the
/// values that change during a run (version, channels, chosen zone and servers, reachability).
/// </summary>
public static class Client
{
    /// <summary>Offset of every channel number of this client.</summary>
    public const int ChannelBase = 520000;

    private static ClientConfig? s_config;
    private static (bool Exists, long Length, DateTime Written)? s_failedFile;

    /// <summary>
    /// The built-in configuration, kept once read; none while the package lacks it or it cannot be read. A failure
    /// is not kept past a change of the file: while the file stays as it was (or missing) it is neither read nor
    /// reported again, and once it appears or changes the next use reads it. The failure is <see cref="ConfigError"/>.
    /// </summary>
    public static ClientConfig Client_Config
    {
        get
        {
            if (s_config != null) return s_config;
            var file = FileState(BuiltinConfigPath);
            if (file == s_failedFile) return null!;
            s_config = LoadBuiltinConfig(out var error);
            ConfigError = error;
            s_failedFile = error == null ? null : file;
            if (error != null) Debug.LogError(error);
            return s_config!;
        }
    }

    private static (bool, long, DateTime) FileState(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (true, info.Length, info.LastWriteTimeUtc) : (false, 0, default);
    }

    /// <summary>Why the last read of the built-in configuration failed; null once it was read.</summary>
    public static string? ConfigError { get; private set; }

    /// <summary>Path of the built-in configuration file.</summary>
    public static string BuiltinConfigPath => Path.Combine(Application.streamingAssetsPath, ClientConfig.ResourceName + ".json");

    /// <summary>Drops the cached configuration and its last failure; the next use reads the built-in one again.</summary>
    public static void ResetConfig()
    {
        s_config = null;
        s_failedFile = null;
        ConfigError = null;
    }

    /// <summary>Reachability of the online probe: 1 reachable, 2 not.</summary>
    public static int OnlineState { get; set; } = 1;

    public static int groupSuffix { get; set; }

    /// <summary>The client version (from the version file once the hot update has read it).</summary>
    public static string Version { get; set; } = "1.0.0.1";

    public static int ChannelToLocateGroup { get; set; }

    public static int Zone { get; set; }

    public static string? ZoneName { get; set; }

    public static List<string>? LoginUrls { get; set; }

    public static List<string>? GameUrls { get; set; }

    /// <summary>
    /// The platform SDK's channel id (0 while it reported none). The SDK bridge replaces this source.
    /// </summary>
    public static Func<int> SdkChannelIdSource { get => App.ClientHost.Current.Get<Func<int>>("Client.SdkChannelIdSource"); set => App.ClientHost.Current.Replace("Client.SdkChannelIdSource", value); }

    public static int SDKChannel => SdkChannelIdSource();

    public static int Channel => SDKChannel + ChannelBase;

    public static int ChannelToGetGoodsId => Channel + groupSuffix * 100;

    /// <summary>The channel number under which the server group is looked up, for a package listed with id p (0 if not).</summary>
    public static int LocateGroupChannel(int packageId) => packageId + ChannelToGetGoodsId;

    public static string? FileServerUrl => Client_Config.FileServerUrl;

    /// <summary>The file server addresses, in their order (the configured text may join several with ";").</summary>
    public static List<string> FileServerUrls =>
        (FileServerUrl ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    public static string? EventStatsAppID => Client_Config.EventStatsAppID;

    public static int sdkid => Client_Config.Sdkid;

    public static string GameID => Client_Config.GameID;

    public static int LoadingGroupID => Client_Config.LoadingGroupID;

    public static int LogoID => Client_Config.LogoID;

    public static int LogoType => Client_Config.LogoType;

    public static string LogoText => Client_Config.LogoText;

    /// <summary>Target of the reachability probe: an always-reachable public HTTPS address.</summary>
    public static string CheckOnlineUrl { get; set; } = "https://www.example.com/";

    /// <summary>The build number shown at login: the fourth part of the configured version, "0" without one.</summary>
    public static string BuildNumber
    {
        get
        {
            var parts = Client_Config.Version.Split('.');
            return parts.Length >= 4 ? parts[3] : "0";
        }
    }

    public static void SetClientVersion(string version) => Version = version;

    public static string? GetEncryptorFileListName() => Client_Config.encryptFileListName;

    public static string? GetEncryptorFileListMD5Name() => Client_Config.encryptFileListMD5Name;

    public static string? GetEncryptorExtraFileName() => Client_Config.encryptExtraName;

    public static string? GetEncryptorPkgCustomCfgFileName() => Client_Config.encryptPkgCustomCfgName;

    public static string? GetABDESFileName() => Client_Config.encrypABDESName;

    public static string? GetServerJsonName() => Client_Config.encrypServerJsonName;

    public static string? GetFileDESKey() => Client_Config.FileDESEncryptorKey;

    public static string? GetFileDESIV() => Client_Config.FileDESEncryptorIV;

    public static bool CheckFileIsEncryptor() =>
        !string.IsNullOrEmpty(Client_Config.FileDESEncryptorIV) && !string.IsNullOrEmpty(Client_Config.FileDESEncryptorKey);

    public static bool CheckABDESFlieIsEncrypt() => !string.IsNullOrEmpty(Client_Config.DESKey) && CheckFileIsEncryptor();

    public static string DecryptorByBytes(byte[] bytes) => DecryptorByString(System.Text.Encoding.UTF8.GetString(bytes));

    public static string DecryptorByString(string text) => DESHelper.Decryptor(text, GetFileDESKey()!, GetFileDESIV()!);

    public static string Tostring() => string.Join("\n",
        $"ver[{Version}]", $"url[{FileServerUrl}]", $"tdappid[{EventStatsAppID}]",
        $"sdkid[{sdkid.ToString(CultureInfo.InvariantCulture)}]", $"GameID[{GameID}]",
        $"LoadingGroupID[{LoadingGroupID.ToString(CultureInfo.InvariantCulture)}]",
        $"LogoID[{LogoID.ToString(CultureInfo.InvariantCulture)}]", $"LogoType[{LogoType.ToString(CultureInfo.InvariantCulture)}]",
        $"LogoText[{LogoText}]");

    private static ClientConfig? LoadBuiltinConfig(out string? error)
    {
        var path = BuiltinConfigPath;
        error = null;
        if (!File.Exists(path))
        {
            error = "Can't find the built-in resource " + ClientConfig.ResourceName + ": " + path;
            return null;
        }
        try
        {
            var config = JsonManager.Deserialize<ClientConfig>(File.ReadAllBytes(path));
            if (config == null) error = "The built-in resource " + ClientConfig.ResourceName + " holds no configuration: " + path;
            return config;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            error = "The built-in resource " + ClientConfig.ResourceName + " cannot be read: " + path + ": " + e.Message;
            return null;
        }
    }
}
