using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>The module's hosting of the update panel, its restarts, the cache reset and the version file.</summary>
public sealed partial class ResourceUpdateModule : IUpdateModuleSwitches
{
    public const string UpdatePanelPath = "UIPrefab/UI_ResUpdate_Panel";
    public const string LoginScene = "Scenes_Login";
    public const string VersionBundleName = "lua_config_client";
    public const string VersionAssetName = "client.json";
    public const int ClearCacheTextId = 110;
    public const int ConnectingTextId = 104;

    private UI_ResUpdate_Panel_Update? _updatePanel;

    /// <summary>The login scene has not been loaded yet in this process.</summary>
    public static bool IsFirstLoadLoginScene { get; set; } = true;

    /// <summary>The server's version bundle arrived and opened.</summary>
    public bool isClientFileDown { get; private set; }

    public UI_ResUpdate_Panel_Update? UpdatePanel => _updatePanel ? _updatePanel : null;

    bool IUpdateModuleSwitches.IsIOSSPMode
    {
        get => IsIOSSPMode;
        set => IsIOSSPMode = value;
    }

    /// <summary>
    /// The module's start in the launcher, once the logo has activated its object: the platform SDK starts
    /// initialising, the checks before any traffic run, then the update panel opens.
    /// </summary>
    public void Launch()
    {
        Sdk.SDKManager.Instance.Init();
        DebugConfig.UpdateModule = this;
        CheckOnStart();
        // A package that carries its bundles and is the newest copy: what it carries counts as held.
        if (!IsMiniClient && ClientVersionType == ClientVersionNewType.SPathNew) CopyFilsTextToFilesTextVerity(false, true);
        TryShowUpdate();
    }

    /// <summary>Loads the login scene (in the background the first time) and opens the update panel.</summary>
    public void TryShowUpdate()
    {
        if (UpdatePanel is not null) return;
        StartTask(ShowUpdateAfterLoginScene());
    }

    private IEnumerator ShowUpdateAfterLoginScene()
    {
        if (!SceneManager.CanLoadScene(LoginScene))
        {
            // A package without a login scene of its own shows the panels in an empty one.
            if (!SceneManager.GetSceneByName(LoginScene).isLoaded) SceneManager.CreateScene(LoginScene);
        }
        else if (IsFirstLoadLoginScene)
        {
            IsFirstLoadLoginScene = false;
            var loading = SceneManager.LoadSceneAsync(LoginScene);
            while (loading is { isDone: false }) yield return null;
        }
        else SceneManager.LoadScene(LoginScene);
        ShowUpdate();
        yield return null;
    }

    public void ShowUpdate() => PanelManager.CreatePanel(UpdatePanelPath, OnUpdatePanelCreated, true);

    private void OnUpdatePanelCreated(GameObject panel)
    {
        _updatePanel = panel.GetComponent<UI_ResUpdate_Panel_Update>();
        UpdatePanel?.StartConnectServer();
    }

    /// <summary>Closes the update panel; the login panel calls it when it opens.</summary>
    public void CloseUpdateUI()
    {
        UpdatePanel?.CloseUI();
        _updatePanel = null;
    }

    public static void ChangeUIState(UIResUpdateStateEnum state) => GetInst()?.UpdatePanel?.ChangeState(state);

    public static void SetUIText(string describe, string second, string third) => GetInst()?.UpdatePanel?.SetText(describe, second, third);

    public static void PausePlayLoadingImage() => GetInst()?.UpdatePanel?.PausePlayLoadingImage();

    public static void StartPlayLoadingImage(bool keepTimer) => GetInst()?.UpdatePanel?.StartPlayLoadingImage(keepTimer);

    public static void SetShowJumpButton(bool show) => GetInst()?.UpdatePanel?.SetShowJumpButton(show);

    public void SetLoadingImageState(int type, string url1, string url2, int seconds) => UpdatePanel?.SetLoadingImageState(type, url1, url2, seconds);

    void IUpdateModuleSwitches.StartPlayLoadingImage(bool isPlay) => StartPlayLoadingImage(isPlay);

    /// <summary>The panel starts its download step again.</summary>
    public void TryDownload() => UpdatePanel?.StartReDownload();

    public void ReDownload()
    {
        var resources = ResourceManager.GetInst();
        resources.ResourceLoadOk = resources.ResourceLoading = false;
        if (UpdatePanel is not { } panel) return;
        StopAllTasks();
        panel.StartReDownload();
    }

    /// <summary>Stops the module's tasks and has the panel start its connect step again.</summary>
    public static void ReConnectServerAndDownload()
    {
        if (GetInst() is not { UpdatePanel: { } panel } module) return;
        module.StopAllTasks();
        panel.StartConnectServer();
    }

    /// <summary>Asks with box 110; OK clears the downloaded content and brings the client back to the connect step.</summary>
    public static void DeleteLocalCacheDialog(bool fromLoginScreen)
    {
        PausePlayLoadingImage();
        var box = UI_MessageBox_Manager.GetInst();
        box.ShowMessageBox_OKCancel(string.Empty, StringConst.GetText(ClearCacheTextId), () =>
        {
            box.CloseUI();
            VerifyABFileMD5Dic.Clear();
            if (fromLoginScreen)
            {
                DeleteLocalCacheAndCheckUpdate();
                return;
            }
            if (GetInst() is not { } module) return;
            module.IsResetting = true;
            module.IsContinueDownloadABFile = false;
            module.StopAllTasks();
            module._downloader?.Abort();
            box.ClearAll();
            module.StartTask(module.Reset());
        }, () =>
        {
            StartPlayLoadingImage(false);
            box.CloseUI();
        }, null, null, true, string.Empty, string.Empty, true, true, true);
    }

    /// <summary>
    /// Stops the bundle downloads, empties the local content cache once none of them can still write into it, then
    /// runs the update check again (the cache reset of the login screen).
    /// </summary>
    public static void DeleteLocalCacheAndCheckUpdate() => DownloadTasks.Start(DeleteLocalCacheThen(Login.LoginManager.Instance.JumpToCheckUpdate));

    /// <summary>
    /// Task: stops the bundle downloads and deletes the local content cache once none of them can still write into
    /// it, so that no file of a download stopped just now lands in the emptied folder; then runs <paramref name="then"/>.
    /// With nothing in flight it all happens at once.
    /// </summary>
    private static IEnumerator DeleteLocalCacheThen(Action? then)
    {
        AssetBundleModule.StopDownloads();
        while (HttpDownloader.AnyWritingToFile) yield return null;
        DeleteLocalCache();
        then?.Invoke();
    }

    /// <summary>
    /// Task: after a cache reset, deletes the local content cache (once the stopped downloads can no longer write
    /// into it), tears down what had started and restarts the connect step.
    /// </summary>
    public IEnumerator Reset()
    {
        yield return DeleteLocalCacheThen(null);
        if (LuaHelper.GetGameManager() is { } game) yield return game.Reset();
        else
        {
            while (AssetBundleModule.GetInst() is { } loader && loader.IsLoadingAB()) yield return null;
            var resources = ResourceManager.GetInst();
            resources.ResourceLoadOk = resources.ResourceLoading = false;
            BundleLoadManager.GetInst().ResetDownload();
            AssetBundleModule.GetInst()?.AssetBundleModuleReset();
            Net.Net.Instance.Close();
            ResourceManager.Reset();
            SetUIText(StringConst.GetText(ConnectingTextId) ?? string.Empty, string.Empty, string.Empty);
        }
        UpdatePanel?.StartConnectServer();
    }

    /// <summary>
    /// Fetches the server's version bundle and keeps its "client.json" as "client.jsonNew" until the update is
    /// complete. A bundle that does not open counts as a failed download: the box asks and OK fetches it again.
    /// </summary>
    public void TryDownloadClientVersionFile()
    {
        isClientFileDown = false;
        ChangeClientVersion2ServerNew();
        _downloader = new HttpDownloader(Url);
        StartTask(DownloadClientVersionFile());
    }

    private IEnumerator DownloadClientVersionFile()
    {
        while (true)
        {
            byte[]? bytes = null;
            yield return StartTask(DownloadAndWriteToFile("/" + PlatformName + "/" + VersionBundleName + AssetBundleModule.ABExtension, b => bytes = b));
            // Read without loading: the package's copy of the bundle may be open already.
            if (bytes is not null && AssetBundle.TryReadAssetFromMemory(bytes, VersionAssetName, out var asset))
            {
                if (asset is TextAsset text) WriteClientJsonNew(text.bytes);
                isClientFileDown = true;
                yield break;
            }
            Debug.LogError("[ResUpdate]the version bundle does not open");
            bool retry = false;
            ShowDownloadFailedBox(() => retry = true);
            while (!retry) yield return null;
        }
    }

    private static void WriteClientJsonNew(byte[] bytes)
    {
        var path = DPath_Url_WithPlatformName + "/client.json" + TheNewString;
        Directory.CreateDirectory(DPath_Url_WithPlatformName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
            Debug.LogError("Cannot delete file:" + path);
            return;
        }
        DesktopLaunchFlow.WriteAtomically(path, bytes);
    }
}
