using System.Collections;
using System.Net.NetworkInformation;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>
/// The client's first network work: the remote configuration chain (package groups, product configuration, server
/// groups, then the chosen group's server list, notices and debug switches), the version decision that sends the
/// launch to the patch, the force-update state or the close-server notice, the re-check before a login, and the
/// scripts' online and function-switch checks. Every operation is a step-wise task the caller runs.
/// </summary>
public sealed partial class LaunchManager
{
    static LaunchManager() => StaticRegistries.Register(Reset);

    public const string PackageFile = "package.json", PackageConfigFile = "package_config.json", GroupFile = "group.json";
    public const string ServerListFile = "/server_list.json", NoticeFile = "/notice.json", DebugFile = "/debug.json";
    public const string ProductFile = "product.json";

    /// <summary>The marker in the data folder that keeps the close-server notice from showing.</summary>
    public const string CloseServerMarker = "tal.tmp";

    private const int Attempts = 3;

    private static LaunchManager? s_instance;

    private string _dataPath = string.Empty;
    private GroupConfig.Group? _currentGroup;
    private HttpDownloader? _downloader;
    private bool _readLocalServerJson;
    private byte[]? _localFileBytes;
    private bool _serverListLoaded;

    public delegate void WebRespFinish();

    public delegate void WebRespFinishWithParam(bool result);

    public static LaunchManager Instance => s_instance ??= new LaunchManager();

    /// <summary>Forgets the chain's results (the group, the flags), as at a process start.</summary>
    public static void Reset() => s_instance = null;

    /// <summary>Whether the platform can reach the network; the file servers on this machine count as reachable.</summary>
    public static Func<bool> IsNetworkReachable { get => App.ClientHost.Current.Get<Func<bool>>("LaunchManager.IsNetworkReachable"); set => App.ClientHost.Current.Replace("LaunchManager.IsNetworkReachable", value); }

    /// <summary>The device's own answer: the file servers on this machine count as reachable.</summary>
    public static bool DeviceNetworkReachable() =>
        ClientConfig.FileServerUrls.All(IsLoopback) || NetworkInterface.GetIsNetworkAvailable();

    /// <summary>The whole configuration chain has run to its end.</summary>
    public bool IsGetGroupOk { get; private set; }

    /// <summary>The last version step showed the close-server notice instead of patching.</summary>
    public bool IsShowCloseServerNotice { get; private set; }

    /// <summary>Whether the last re-check before a login found the content up to date.</summary>
    public bool IsRecheckOk { get; private set; }

    /// <summary>The group chosen by the chain, or none.</summary>
    public GroupConfig.Group? CurrentGroup => _currentGroup;

    /// <summary>The path of the chosen group on the file servers ("local"); none until the chain has chosen one.</summary>
    public string? CurrentGroupName => _currentGroup?.group;

    public string PackageConfigFilePath => _dataPath + PackageConfigFile;

    public string DebugFilePath => _dataPath + (_currentGroup ?? throw new NullReferenceException("启动文件未加载，当前可能是测试环境。")).group + DebugFile;

    /// <summary>Task: the remote configuration chain; sets <see cref="IsGetGroupOk"/> once it has run to its end.</summary>
    public IEnumerator Connect()
    {
        _dataPath = Util.DataPath;
        _downloader = new HttpDownloader(ClientConfig.FileServerUrls.ToArray());
        yield return WaitForNetwork();
        _readLocalServerJson = PackageCustomCfgMgr.GetInst().CheckIsReadLoadServerJson();
        Debug.Log(string.Format("isReadLocalSJson :{0}", _readLocalServerJson));

        yield return DownloadConfigFile(PackageFile, false);
        var packages = new PackageConfig();
        var (ok, bytes) = GetDownloadResult();
        if (!ok || !packages.Load(bytes!))
        {
            FailChain("Failed to load package config!");
            yield break;
        }
        ClientConfig.ChannelToLocateGroup = ClientConfig.LocateGroupChannel(packages.FindPackage(Application.identifier)?.id ?? 0);

        yield return DownloadConfigFile(PackageConfigFile, false);
        (ok, bytes) = GetDownloadResult();
        if (!ok || !EnhancedPackageConfig.Instance.Load(bytes!))
        {
            FailChain("Failed to load package_config!");
            yield break;
        }
        if (EnhancedPackageConfig.Instance.FindProductPackage() is { } product)
        {
            yield return DownloadProductConfig(product.productUrl, false);
            (ok, bytes) = GetDownloadResult();
            if (!ok || !ProductConfig.Instance.Load(bytes!))
            {
                FailChain("Failed to load product config!");
                yield break;
            }
        }
        else ProductConfig.hasSeverConfig = false;

        yield return DownloadConfigFile(GroupFile, false);
        var groups = new GroupConfig();
        (ok, bytes) = GetDownloadResult();
        if (!ok || !groups.Load(bytes!))
        {
            FailChain("Failed to load group config!");
            yield break;
        }
        Debug.Log(string.Format("FindGroup:Url[{0}],Version[{1}],Channel[{2}]", ClientConfig.FileServerUrl, ClientConfig.Version, ClientConfig.ChannelToLocateGroup));
        _currentGroup = groups.FindGroup(ClientConfig.Version, ClientConfig.ChannelToLocateGroup);
        // The group's path names files on the file servers: it must stay a relative path below them.
        if (_currentGroup is { group: var path } && !SafePath.IsSafeRelative(path ?? string.Empty))
        {
            Debug.LogError("Refused the group path " + path);
            _currentGroup = null;
        }
        if (_currentGroup is null)
        {
            // OK runs the chain again: the group lists may be mended on the servers meanwhile.
            ShowBox(string.Format(StringConst.GetText(101) ?? string.Empty, ClientConfig.FileServerUrl, ClientConfig.Version, ClientConfig.ChannelToLocateGroup),
                Reconnect);
            Debug.LogError(string.Format("Failed to location group! Url[{0}],Client.version[{1}],Channel[{2}]", ClientConfig.FileServerUrl, ClientConfig.Version, ClientConfig.ChannelToLocateGroup));
            IsGetGroupOk = false;
            yield break;
        }

        yield return DownloadAndLoadServerList();
        if (!_serverListLoaded)
        {
            // Without the group's server list the version decision has no bounds to compare with: the chain ends
            // with box 103, whose OK runs it again, as for the files before it.
            IsGetGroupOk = false;
            ShowBox(StringConst.GetText(103), Reconnect);
            yield break;
        }
        yield return DownloadAndLoadNoticeFile();
        yield return DownloadAndLoadDebugFile();
        IsGetGroupOk = true;
    }

    /// <summary>A configuration that does not load ends the chain with its log line, and box 103 offers to run it again.</summary>
    private static void FailChain(string log)
    {
        Debug.LogError(log);
        ShowBox(StringConst.GetText(103), Reconnect);
    }

    private static void Reconnect()
    {
        UI_MessageBox_Manager.GetInst().CloseUI();
        ResourceUpdateModule.ReConnectServerAndDownload();
    }

    /// <summary>Task: the chosen group's server list; a list that does not load leaves the one loaded before.</summary>
    public IEnumerator DownloadAndLoadServerList()
    {
        yield return DownloadConfigFile(_currentGroup?.group + ServerListFile, false);
        var (ok, bytes) = GetDownloadResult();
        _serverListLoaded = ok && ServerListConfig.Instance.Load(bytes!);
        if (!_serverListLoaded) Debug.LogError("Failed to load serverlist config!");
    }

    /// <summary>Task: the chosen group's notices.</summary>
    public IEnumerator DownloadAndLoadNoticeFile()
    {
        yield return DownloadConfigFile(_currentGroup?.group + NoticeFile, false);
        var (ok, bytes) = GetDownloadResult();
        if (!ok || !ServerNoticeMgr.Instance.Load(bytes!)) Debug.LogError("Failed to load server notice list config!");
    }

    /// <summary>Task: the chosen group's debug switches.</summary>
    public IEnumerator DownloadAndLoadDebugFile()
    {
        yield return DownloadConfigFile(_currentGroup?.group + DebugFile, false);
        var (ok, bytes) = GetDownloadResult();
        if (!ok || !DebugConfig.Instance.Load(bytes!)) Debug.LogError("Failed to load server debug config!");
    }

    /// <summary>Task: while the network is not reachable, box 102; each OK checks again.</summary>
    private IEnumerator WaitForNetwork()
    {
        while (!IsNetworkReachable())
        {
            ResourceUpdateModule.PausePlayLoadingImage();
            bool pressed = false;
            ShowBox(StringConst.GetText(102), () =>
            {
                ResourceUpdateModule.StartPlayLoadingImage(false);
                UI_MessageBox_Manager.GetInst().CloseUI();
                pressed = true;
            });
            while (!pressed) yield return null;
        }
    }

    /// <summary>Task: one configuration file by its path under the file servers; a failure asks with box 103 and tries again.</summary>
    private IEnumerator DownloadConfigFile(string file, bool needToFile) =>
        Fetch(file, needToFile, _dataPath + file, error => Debug.LogWarning("[DownloadAndWriteToFile]" + error), StringConst.GetText(103));

    /// <summary>Task: the product configuration; a failure asks with box 105 and tries again.</summary>
    private IEnumerator DownloadProductConfig(string chargeUrl, bool needToFile) =>
        Fetch(chargeUrl, needToFile, _dataPath + ProductFile, error => Debug.LogError("[DownloadProductConfigAndWriteToFile]" + error),
            string.Format(StringConst.GetText(105) ?? "{0}", "ProductConfig"));

    private IEnumerator Fetch(string file, bool needToFile, string savePath, Action<string> logFailure, string? failText)
    {
        if (_readLocalServerJson)
        {
            var (found, bytes) = ZipHelper.UnZipToBytesFromLocalServerJsonZipFile(file);
            _localFileBytes = found ? bytes : null;
            if (!found) Debug.LogError(string.Format("UnZipToBufferFromStreamingAssets Error:{0}", file));
            yield return null;
            yield break;
        }
        while (true)
        {
            yield return _downloader!.Download(file + "?v=" + WallClock.Now.ToString("yyyymmddhhmmss"));
            if (_downloader.error.Length == 0)
            {
                if (needToFile) WriteBytesToFile(savePath, _downloader.bytes!);
                yield break;
            }
            logFailure(_downloader.error);
            ResourceUpdateModule.PausePlayLoadingImage();
            bool pressed = false;
            ShowBox(failText, () =>
            {
                UI_MessageBox_Manager.GetInst().CloseUI();
                pressed = true;
            });
            while (!pressed) yield return null;
        }
    }

    /// <summary>The result of the last fetch: success and the bytes.</summary>
    private (bool Ok, byte[]? Bytes) GetDownloadResult()
    {
        if (_readLocalServerJson) return _localFileBytes is null ? (false, null) : (true, _localFileBytes);
        return _downloader is { error.Length: 0, bytes: { } bytes } ? (true, bytes) : (false, null);
    }

    private static void WriteBytesToFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The launch's one-button box: no title, the default OK label with its icon, unique, keeping an earlier box.</summary>
    private static void ShowBox(string? text, Action ok) =>
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, text, ok, string.Empty, string.Empty, true, true, true);

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>Task: probes <see cref="ClientConfig.CheckOnlineUrl"/> with HEAD requests and sets <see cref="ClientConfig.OnlineState"/>.</summary>
    public IEnumerator CheckAppState(WebRespFinish? onfinish)
    {
        var url = ClientConfig.CheckOnlineUrl;
        if (!url.Contains("http"))
        {
            Debug.LogError("[CheckAppState Error:url is invalid ]" + url);
            yield break;
        }
        for (int attempt = 1; ; attempt++)
        {
            using var request = WebRequest.Head(url);
            request.SendWebRequest();
            while (!request.isDone) yield return null;
            Debug.Log("[CheckAppState responseCode:]" + request.responseCode);
            if (request.responseCode is 404 or 200 || request.result == WebRequestResult.Success)
            {
                ClientConfig.OnlineState = request.responseCode == 404 ? 2 : 1;
                break;
            }
            if (attempt == Attempts)
            {
                ClientConfig.OnlineState = 2;
                break;
            }
            yield return null;
        }
        onfinish?.Invoke();
    }

    /// <summary>Task: asks the file server whether the function is switched on for the chosen group.</summary>
    public IEnumerator CheckFunctionState(string _sFucName, WebRespFinishWithParam? onfinish)
    {
        var name = _currentGroup?.name;
        bool valid = !string.IsNullOrEmpty(name);
        if (!valid) Debug.LogError("Current group is invalid");
        var url = string.Format("{0}{1}/switch/{2}", ClientConfig.FileServerUrl, name ?? string.Empty, _sFucName);
        Debug.Log("[CheckFunctionState requseturl:]" + url);
        if (!url.Contains("http")) Debug.LogError("[CheckFunctionState Error:url is invalid ]" + url);
        if (!valid)
        {
            onfinish?.Invoke(false);
            yield break;
        }
        bool result = false;
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            using var request = WebRequest.Head(url);
            request.SendWebRequest();
            while (!request.isDone) yield return null;
            Debug.Log("[CheckFunctionState responseCode:]" + request.responseCode);
            if (request.result == WebRequestResult.Success)
            {
                result = request.responseCode == 200;
                break;
            }
            if (attempt < Attempts) yield return null;
        }
        onfinish?.Invoke(result);
    }
}
