using System.Collections;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

public sealed partial class LaunchManager
{
    /// <summary>
    /// Task: the version decision. Review mode patches; a client newer than the servers' newest or older than their
    /// oldest version is sent to the force-update state; the newest full package patches without the version file;
    /// any other version in range patches with it.
    /// </summary>
    public IEnumerator Download()
    {
        var list = ServerListConfig.Instance;
        var version = ClientConfig.Version;
        Debug.Log(string.Format("ClientVer({0})[{1}],ServerMinVer[{2}],ServerMaxVer[{3}],FileServerUrl[{4}]", ResourceUpdateModule.ClientVersionType,
            version, list.GetServerMinVersoin(), list.GetServerMaxVersoin(), ClientConfig.FileServerUrl));
        var group = _currentGroup?.group ?? string.Empty;
        if (ResourceUpdateModule.IsIOSSPMode) yield return DownloadPatchFiles(group, false);
        else if (list.ClientVersionNewThenServer(version))
        {
            IsShowCloseServerNotice = false;
            yield return ShowForceUpdate(StoreUrl());
        }
        else if (!ResourceUpdateModule.IsMiniClient && list.IsLatestVersion(version)) yield return DownloadPatchFiles(group, false);
        else if (list.InVersion(version)) yield return DownloadPatchFiles(group, true);
        else
        {
            IsShowCloseServerNotice = false;
            yield return ShowForceUpdate(StoreUrl());
        }
    }

    /// <summary>The first store address of the group's channel for this package, or empty.</summary>
    private string StoreUrl() =>
        _currentGroup?.channels.GetValueOrDefault(ClientConfig.ChannelToLocateGroup)?.urls.FirstOrDefault() ?? string.Empty;

    /// <summary>Task: the patch step: the patch base, the close-server check, the version file when asked for, then the bundles.</summary>
    private IEnumerator DownloadPatchFiles(string group, bool isDownLoadClientVersionFile)
    {
        SetPatchServerUrl(group);
        if (CheckCloseServerNotice()) yield break;
        Debug.LogWarning("DownloadPatchFiles Continue");
        var module = ResourceUpdateModule.GetInst();
        if (module is null) yield break;
        if (isDownLoadClientVersionFile)
        {
            Debug.LogWarning("[ResUpdate] TryDownloadClientVersionFile");
            module.TryDownloadClientVersionFile();
            while (!module.isClientFileDown) yield return null;
            Debug.LogWarning("[ResUpdate] DownloadClientVersionFile OK");
        }
        module.StartCheckABFile();
        while (!module.isDown) yield return null;
    }

    /// <summary>
    /// The patch base: the server list's patch address, or the file server + the group path + "/assets". Of several
    /// file-server addresses, the one that served the configuration chain (the head of its mirror queue) is used.
    /// </summary>
    public static void SetPatchServerUrl(string group)
    {
        var patch = ServerListConfig.Instance.GetPatchServerUrl();
        ResourceUpdateModule.Url = patch.Length > 0 ? patch : Instance.ServingFileServerUrl + group + "/assets";
    }

    /// <summary>The file-server addresses in the order the configuration chain tries them next (none before it ran).</summary>
    public IReadOnlyCollection<string> ChainMirrors => _downloader?.BaseUrls ?? [];

    /// <summary>The file-server address the configuration chain is fetched from first: the head of its mirror queue.</summary>
    public string ServingFileServerUrl => ChainMirrors.FirstOrDefault() ?? ClientConfig.FileServerUrls.FirstOrDefault() ?? string.Empty;

    /// <summary>Shows the close-server notice when one is configured and the data folder has no marker; true when it did.</summary>
    public bool CheckCloseServerNotice()
    {
        var notices = ServerNoticeMgr.Instance;
        if (File.Exists(App.Util.DataPath + CloseServerMarker) || !notices.CheckNoticeExist(NoticeInfoType.CloseServerNotice))
        {
            IsShowCloseServerNotice = false;
            return false;
        }
        ResourceUpdateModule.PausePlayLoadingImage();
        notices.ShowNoticeUI(NoticeInfoType.CloseServerNotice, _ =>
        {
            ResourceUpdateModule.StartPlayLoadingImage(false);
            ServerNoticeMgr.Instance.CloseNoticeUI();
            ResourceUpdateModule.ReConnectServerAndDownload();
        }, string.Empty, string.Empty, false);
        IsShowCloseServerNotice = true;
        return true;
    }

    /// <summary>Task: the force-update state; it lasts for as long as the application runs.</summary>
    private IEnumerator ShowForceUpdate(string url)
    {
        ResourceUpdateModule.ChangeUIState(UIResUpdateStateEnum.ForceUpdate);
        var notices = ServerNoticeMgr.Instance;
        if (notices.CheckNoticeExist(NoticeInfoType.ForceUpdateNotice))
        {
            ResourceUpdateModule.PausePlayLoadingImage();
            notices.ShowNoticeUI(NoticeInfoType.ForceUpdateNotice, _ =>
            {
                ResourceUpdateModule.StartPlayLoadingImage(false);
                if (url.Length > 0) Application.OpenURL(url);
            }, string.Empty, url, false);
        }
        while (ResourceUpdateModule.GetInst() is not { isDown: true }) yield return null;
    }

    /// <summary>Task: before a login, whether bundles changed on the server since the launch; sets <see cref="IsRecheckOk"/>.</summary>
    public IEnumerator ReCheckResUpdate()
    {
        Debug.Log("[Launcher]Recheck resources update.");
        IsRecheckOk = true;
        // Without a chosen group the chain has not run in this process: there is no server to compare with.
        if (_currentGroup is null) yield break;
        yield return DownloadAndLoadServerList();
        var module = ResourceUpdateModule.GetInst();
        if (ServerListConfig.Instance.IsLatestVersion(ClientConfig.Version) || module is null || !module.NeedCheckUpdate) yield break;
        module.TryDownloadFileTxt(true);
        while (!module.IsFileListMd5Ok) yield return null;
        module.ReadFileListJsonVerify();
        ResourceUpdateModule.ChangeClientVersion2ServerNew();
        module.CheckLocalPathABFileList();
        yield return new WaitForEndOfFrame();
        if (module.NeedUpdateABFileList.Count > 0) IsRecheckOk = false;
    }
}
