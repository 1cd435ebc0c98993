using System.Collections;
using System.Text.Json;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>Which copy of the content is the newest the client has.</summary>
public enum ClientVersionNewType
{
    None = 0,
    SPathNew = 1,
    DPathNew = 2,
    ServerNew_SPath = 3,
    ServerNew_DPath = 4,
}

/// <summary>
/// The resource update module: knows where every bundle is read from (the package's built-in content or the data
/// folder's copy), brings the server's file list into the data folder and proves it by its checksum, sorts every
/// bundle into package, data folder or download, and keeps the verify list of the bundles the data folder holds.
/// </summary>
public sealed partial class ResourceUpdateModule : Behaviour
{
    public const string TheNewString = "New";
    public const string FileListName = "FileList.json";
    public const string FileListMD5Name = "FileList.json.md5";
    public const string FileListVerifyName = "FileList_verify.json";
    public const string MiniClientKey = "ThisisMiniClient";
    public const string NewSetupKey = "NewSetupCheckStringKeyStr";
    public const int DownloadFailedTextId = 111;
    public const int FileListRestarts = 5;

    private static ResourceUpdateModule? s_instance;
    private static ClientVersionNewType s_clientVersionType;

    private HttpDownloader? _downloader;
    private int _checkFileTxtRetryCount;

    /// <summary>The module of the launcher scene, or none.</summary>
    public static ResourceUpdateModule? GetInst() => s_instance ? s_instance : null;

    /// <summary>Lets go of the update module once the game no longer needs it (the role list arrived, or a re-check found new content).</summary>
    public static void ReleaseModule()
    {
        if (s_instance is not { } module) return;
        module.CloseUpdateUI();
        Destroy(module.gameObject);
        s_instance = null;
    }

    /// <summary>The client runs in review mode (set from the debug switches): no update check or download runs.</summary>
    public static bool IsIOSSPMode { get; set; }

    /// <summary>Base address of the patch server of the chosen group; empty until the launch flow sets it.</summary>
    public static string Url { get; set; } = string.Empty;

    /// <summary>Bundle name → MD5, from the data folder's copy of the server's file list.</summary>
    public static Dictionary<string, string> ServerABFileMD5Dic { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name → size in bytes, from the same list.</summary>
    public static Dictionary<string, long> ABNameAndFileSizeList { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name → record, from the package's file list.</summary>
    public static Dictionary<string, AssetBundleMD5> SPathABFileMD5Dic { get; } = new(StringComparer.Ordinal);

    /// <summary>Bundle name → record of every bundle the data folder holds, as written.</summary>
    public static Dictionary<string, AssetBundleMD5> VerifyABFileMD5Dic { get; } = new(StringComparer.Ordinal);

    /// <summary>A server manifest was kept as platform name + "New" and waits for promotion.</summary>
    public static bool IsServerManifestCached { get; private set; }

    public static string PlatformName => Application.platformName;

    public static string SPath_Url => Application.streamingAssetsPath + "/";

    public static string DPath_Url => App.Util.DataPath + "assets/";

    public static string DPath_Url_WithPlatformName => DPath_Url + PlatformName;

    public static ClientVersionNewType ClientVersionType
    {
        get => s_clientVersionType;
        set
        {
            s_clientVersionType = value;
            Debug.Log(string.Format("ClientVersionType ==> {0}", value));
        }
    }

    public static bool IsMiniClient
    {
        get => PlayerPrefs.GetInt(MiniClientKey) > 0;
        set
        {
            if (value) PlayerPrefs.SetInt(MiniClientKey, 1);
            else PlayerPrefs.DeleteKey(MiniClientKey);
            Debug.Log(string.Format("Set IsMiniClient -> {0}", value));
        }
    }

    public List<string> LoadFromSPathABFileList { get; } = new();
    public List<string> LoadFromDPathABFileList { get; } = new();
    public List<string> NeedUpdateABFileList { get; } = new();
    public List<string> PatchABFileDiffList { get; } = new();
    public List<string> ServerABFileList { get; } = new();

    public bool IsNewSetup { get; private set; }
    public bool IsResetting { get; set; }
    public bool isDown { get; private set; }
    public bool IsFileListMd5Ok { get; private set; }
    public bool DownloadFileTxtOk { get; private set; }
    public bool isFileListMD5Down { get; private set; }

    /// <summary>Sum of the sizes of the bundles to download, in bytes.</summary>
    public long NeedDownLoadAllSize { get; private set; }

    public bool IsContinueDownloadABFile { get; set; }

    /// <summary>Always true in this client: the content is checked against the server.</summary>
    public bool NeedCheckUpdate => true;

    /// <summary>The data folder's copy of a file of the platform folder, through the path guard; none (logged) when the name could leave it.</summary>
    public static string? DataFile(string name) =>
        name.Contains('\\') ? Refuse(name) : SafePath.Combine(DPath_Url_WithPlatformName, name, "a content file");

    private static string? Refuse(string name)
    {
        Debug.LogError($"Refused a content file outside its folder: \"{name}\"");
        return null;
    }

    protected override void Awake()
    {
        s_instance = this;
        Directory.CreateDirectory(DPath_Url_WithPlatformName);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (ReferenceEquals(DebugConfig.UpdateModule, this)) DebugConfig.UpdateModule = null;
    }

    /// <summary>
    /// The checks before any network traffic: a fresh installation clears the data folder, then the version source
    /// is decided from the data folder's version file and file list.
    /// </summary>
    public void CheckOnStart()
    {
        if (CheckIsNewSetup()) DeleteLocalCache();
        CheckClientVersionSource();
    }

    /// <summary>True when the package's file-list checksum differs from the one seen at the last start (or none was seen).</summary>
    public bool CheckIsNewSetup()
    {
        var saved = PlayerPrefs.GetString(NewSetupKey);
        var path = SPath_Url + PlatformName + "/" + FileListMD5Name;
        var text = File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        Debug.Log(string.Format("[CheckIsNewSetup] CheckNewSetupCheckStringKeyStr:{0},SavedNewSetupCheckStringKeyStr:{1}", text, saved));
        // A package without the checksum file stores an empty text: the next start with it is not new either.
        if (PlayerPrefs.HasKey(NewSetupKey) && saved == text) return IsNewSetup = false;
        PlayerPrefs.SetString(NewSetupKey, text);
        return IsNewSetup = true;
    }

    /// <summary>The tips box of a package without its version bundle.</summary>
    public static string MissingPackageVersionText =>
        "<color=red>SPath " + VersionBundleName + AssetBundleModule.ABExtension + " can't find</color>";

    /// <summary>
    /// Decides <see cref="ClientVersionType"/> and the client version from the package's version bundle, the data
    /// folder's "client.json" and its file list. A package without its version bundle is told in the tips box and
    /// leaves the source undecided.
    /// </summary>
    public void CheckClientVersionSource()
    {
        Directory.CreateDirectory(DPath_Url_WithPlatformName);
        ClientVersionType = ClientVersionNewType.None;
        var (inPackage, packageVersion) = LoadVersionFileFromABFile(true);
        if (!inPackage)
        {
            UI_MessageBox_Manager.GetInst().ShowMessageBox_Tips(MissingPackageVersionText, null);
            return;
        }
        ReadSPathFileList();
        var (inData, dataVersion) = LoadVersionFileFromCacheJsonFile();
        if (inData)
        {
            TryCheckFileTxt(true);
            if (IsFileListMd5Ok && ReadServerFileList())
            {
                ClientVersionType = ClientVersionNewType.DPathNew;
            }
            else
            {
                Debug.LogError("m_CheckFileTxtMD5Ok == false");
                ClientVersionType = ClientVersionNewType.ServerNew_DPath;
            }
            SetClientVersion(dataVersion);
            IsMiniClient = false;
        }
        else
        {
            TryCheckFileTxt(false);
            if (IsFileListMd5Ok) ReadServerFileList();
            IsMiniClient = !(Common.Client.Client_Config?.IncludeAssetBundle ?? false);
            Debug.LogWarning(string.Format("IsMiniClient = {0}", IsMiniClient));
        }
        if (ClientVersionType != ClientVersionNewType.None) return;
        ClientVersionType = ClientVersionNewType.SPathNew;
        SetClientVersion(packageVersion);
    }

    /// <summary>Takes a version read from a version file; a file whose version cell is not text leaves the version as it is.</summary>
    private static void SetClientVersion(string? version)
    {
        if (version is not null) Common.Client.SetClientVersion(version);
    }

    /// <summary>The version in the version bundle of the package (true) or of the data folder (false).</summary>
    public static (bool Found, string? Version) LoadVersionFileFromABFile(bool fromPackage)
    {
        var folder = fromPackage ? SPath_Url + PlatformName : DPath_Url_WithPlatformName;
        var (opened, text) = ReadABFile(folder, VersionBundleName + AssetBundleModule.ABExtension);
        return opened ? ParseClientVersionJson(text) : (false, string.Empty);
    }

    /// <summary>The version in the data folder's "client.json"; not found when the folder (made now) or the file is missing.</summary>
    public static (bool Found, string? Version) LoadVersionFileFromCacheJsonFile()
    {
        if (!Directory.Exists(DPath_Url_WithPlatformName))
        {
            Directory.CreateDirectory(DPath_Url_WithPlatformName);
            return (false, string.Empty);
        }
        var path = DataFile(VersionAssetName);
        return path != null && File.Exists(path) ? ParseClientVersionJson(File.ReadAllText(path)) : (false, string.Empty);
    }

    /// <summary>
    /// Opens the bundle of the folder at once and reads its version text asset: (true, text) when it opens (an
    /// empty text, logged, when it lacks the asset), (false, empty) when it does not. The bundle is read from its
    /// bytes, so a copy of it that is open already stays as it is.
    /// </summary>
    public static (bool Found, string Text) ReadABFile(string folder, string name)
    {
        var bytes = BundleLoadOperation.ReadBundleFileSync(folder + "/", name);
        if (bytes is null || !AssetBundle.TryReadAssetFromMemory(bytes, VersionAssetName, out var asset))
        {
            Debug.LogError(string.Format("ReadABFile  Error: [{0}]", folder));
            return (false, string.Empty);
        }
        if (asset is TextAsset text) return (true, text.text);
        Debug.LogError("ReadClientJsonFromABFile_String Error");
        return (true, string.Empty);
    }

    /// <summary>
    /// The version of a version file: a column table whose row 0 holds the "version" cell. Found when the table has
    /// a row; the version is empty without the column and none when its cell is not text.
    /// </summary>
    public static (bool Found, string? Version) ParseClientVersionJson(string text)
    {
        if (string.IsNullOrEmpty(text)) return (false, string.Empty);
        var table = JsonManager.Parse2Table(text);
        if (table is null || table.Count < 1) return (false, string.Empty);
        var row = table.UseRowByIndex(0);
        return (true, row.Contains(VersionColumn) ? row[VersionColumn] as string : string.Empty);
    }

    /// <summary>The column of a version file that holds the client version.</summary>
    public const string VersionColumn = "version";

    /// <summary>The server announced newer content: the data or package source becomes the matching server source.</summary>
    public static void ChangeClientVersion2ServerNew()
    {
        if (ClientVersionType == ClientVersionNewType.DPathNew) ClientVersionType = ClientVersionNewType.ServerNew_DPath;
        else if (ClientVersionType == ClientVersionNewType.SPathNew) ClientVersionType = ClientVersionNewType.ServerNew_SPath;
    }

    /// <summary>Asks the resource manager to load resources; its completion sets <see cref="isDown"/>.</summary>
    public void StartCheckABFile() => ResourceManager.GetInst().LoadResource(() => isDown = true);

    /// <summary>Deletes every file directly in the data platform folder, the remembered notice versions and the stored keys.</summary>
    public static void DeleteLocalCache()
    {
        Debug.LogWarning(string.Format("DeleteLocalCache:{0}", DPath_Url_WithPlatformName));
        if (Directory.Exists(DPath_Url_WithPlatformName))
        {
            foreach (var file in Directory.EnumerateFiles(DPath_Url_WithPlatformName))
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogException(e);
                }
            }
        }
        VerifyABFileMD5Dic.Clear();
        Login.ServerNoticeMgr.ClearNoticeVersion();
        PlayerPrefs.DeleteKey("VersionCodeOrBuildNumber");
        PlayerPrefs.DeleteKey(MiniClientKey);
        PlayerPrefs.DeleteKey("decrypt_to_dpath_finish");
    }

    /// <summary>
    /// Writes a downloaded file into the data platform folder under a temporary name and renames it into place.
    /// The caller has checked it against the file list.
    /// </summary>
    public static void SaveBytesToFile(string name, byte[] bytes)
    {
        OnFileStored(name);
        var path = DataFile(name) ?? throw new IOException("refused to store the file " + name);
        DesktopLaunchFlow.WriteAtomically(path, bytes);
    }

    /// <summary>
    /// A downloaded file of that name is stored in the data platform folder (a bundle's transfer writes, checks and
    /// renames it on its own thread): tells the bundle load sequence that it finished now.
    /// </summary>
    public static void OnFileStored(string name) => BundleLoadManager.GetInst().SetABNameAndDownLoadTime(name, Time.realtimeSinceStartup);

    /// <summary>The part of the name from its last "." on, or empty.</summary>
    public static string GetFileExtension(string name)
    {
        var dot = name.LastIndexOf('.');
        return dot < 0 ? string.Empty : name[dot..];
    }

    /// <summary>The message box of a download that failed for good: OK runs <paramref name="retry"/>.</summary>
    private void ShowDownloadFailedBox(Action retry)
    {
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, StringConst.GetText(DownloadFailedTextId), () =>
        {
            UI_MessageBox_Manager.GetInst().CloseUI();
            retry();
        }, string.Empty, string.Empty, true, true, true);
    }

    /// <summary>A file list's entries by name; empty for an empty or unreadable text (logged).</summary>
    public static Dictionary<string, AssetBundleMD5> ParseFileList(string text)
    {
        try
        {
            return ReadFileList(text);
        }
        catch (JsonException e)
        {
            Debug.LogError("[FileList]cannot read the file list: " + e.Message);
            return new Dictionary<string, AssetBundleMD5>(StringComparer.Ordinal);
        }
    }

    /// <summary>A file list's entries by name; empty for an empty text; raises <see cref="JsonException"/> for one that does not parse.</summary>
    private static Dictionary<string, AssetBundleMD5> ReadFileList(string text)
    {
        var list = new Dictionary<string, AssetBundleMD5>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var (key, record) in JsonSerializer.Deserialize<Dictionary<string, AssetBundleMD5>>(text) ?? new())
            list[key] = record ?? throw new JsonException("the entry " + key + " is null");
        return list;
    }
}
