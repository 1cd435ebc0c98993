/*
 * Holds the client's fixed names, switches and file names, along with a few static fields that can
 * be set while it runs. The const entries are compiled into the code that uses them, so changing
 * one means rebuilding its users; the static fields are read afresh at run time. Scripts look
 * entries up by name, so renaming one can break a script without a compile error.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The named constants of the client; scripts read every entry by name.</summary>
public sealed class AppConst
{
    public const bool DebugMode = false;
    public const bool LuaByteMode = true;
    public const bool LuaBundleMode = true;
    public static bool SceneBundleMode = true;
    public const int TimerInterval = 1;
    public const string AppName = Common.ClientFolders.AppName;
    public const string LuaTempDir = "Lua/";
    public const string AppPrefix = AppName + "_";
    public const string ExtName = AssetBundleModule.ABExtension;
    public const string AssetDir = "StreamingAssets";

    /// <summary>The development server on this machine.</summary>
    public const string WebUrl = "http://127.0.0.1:6688/";

    /// <summary>
    /// Carries its own leading slash, so it is appended to a folder path that has none at its end;
    /// FilesSizeName and its neighbours need the separator added.
    /// </summary>
    public const string ABZipFileName = "/ABFiles.zip";
    public const string ClientVersionName = "/client.json";
    public const string FilesSizeName = "FileList.json";
    public const string FilesTextVerifyName = "FileList_verify.json";
    /// <summary>
    /// Repeats the text of FilesSizeName plus ".md5" rather than deriving it, so rename both
    /// together.
    /// </summary>
    public const string FilesMD5Name = "FileList.json.md5";
    public const string VersionCodeOrBuildNumber = "VersionCodeOrBuildNumber";
    public const string NewSetupCheckStringKeyStr = "NewSetupCheckStringKeyStr";
    public const string ZipInfoFileName = "/zipinfo.txt";
    public const string IsMiniClient = "ThisisMiniClient";
    public const string DecryptKey = "decrypt_to_dpath_finish";
    public const string ExtraFileName = "extra.json";
    public const string LocalServerJsonZipFileName = "serverjson.zip";
    public const string FileServerUrlKey = "FileServerUrl";
    public const string Sdkid = "SdkId";
    public static string PkgCustomCfgFileName = "PkgCustomCfg.json";
    public static string FileServerUrlFileName = "FileServerUrl.json";
    public static string SdkIdFileName = "SdkId.json";
    /// <summary>
    /// Climbs one level from the folder it is appended to: "/x/Assets" leads to
    /// "/x/pkgCustomCfg/BuildSetting.json".
    /// </summary>
    public const string BuildSettingPath = "/../pkgCustomCfg/BuildSetting.json";
    public static string UserId = string.Empty;
    public static int SocketPort = 0;
    public static string SocketAddress = string.Empty;
    public const int Online = 1;
    public const int Offline = 2;

    /// <summary>The application's data folder followed by "/AppShell".</summary>
    public static string FrameworkRoot => Application.dataPath + "/AppShell";
}
