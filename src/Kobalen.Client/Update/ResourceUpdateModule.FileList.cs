using System.Collections;
using System.Text;
using System.Text.Json;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>Result of comparing one bundle with the server's file list.</summary>
public enum ABFileMD5State
{
    None = 0,
    DirectoryNotExist = 1,
    ExistAndMD5Same = 2,
    ExistAndMD5Diff = 3,
    FileNotExist = 4,
    MD5NotExit = 5,
}

public sealed partial class ResourceUpdateModule
{
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    private bool _verifyDirty;
    private readonly HashSet<string> _damagedBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _storedDigests = new(StringComparer.Ordinal);

    public static string FileListNamePath => PlatformName + "/" + FileListName;

    public static string FileListMD5NamePath => PlatformName + "/" + FileListMD5Name;

    /// <summary>Whether the data folder holds "FileList.json".</summary>
    public bool ExistsDPathFileList() => File.Exists(DataFile(FileListName));

    /// <summary>Starts the file-list download; callers wait until <see cref="IsFileListMd5Ok"/>.</summary>
    public void TryDownloadFileTxt(bool resetCount)
    {
        DownloadFileTxtOk = isFileListMD5Down = IsFileListMd5Ok = false;
        if (resetCount) _checkFileTxtRetryCount = 0;
        StartTask(DoDownloadFileTxt());
    }

    /// <summary>Task: the checksum file, then the list unless the one present already matches it.</summary>
    private IEnumerator DoDownloadFileTxt()
    {
        Debug.Log(string.Format("DoDownloadFileTxt>>>,url:{0}", Url));
        if (string.IsNullOrEmpty(Url))
        {
            Debug.LogError("DoDownloadFileTxt Error: url is null");
            yield break;
        }
        _downloader = new HttpDownloader(Url);
        yield return StartTask(DownloadAndWriteToFile("/" + FileListMD5NamePath, bytes =>
        {
            SaveBytesToFile(FileListMD5Name, bytes);
            isFileListMD5Down = true;
        }));
        TryCheckFileTxt(false);
        if (IsFileListMd5Ok && ReadServerFileList())
        {
            Debug.Log("TryCheckFileTxt Ok ,need not download filelist");
            yield break;
        }
        Debug.Log("TryCheckFileTxt fail ,need download filelist");
        yield return StartTask(DownloadAndWriteToFile("/" + FileListNamePath, bytes =>
        {
            SaveBytesToFile(FileListName, bytes);
            ReadServerFileList();
        }));
        yield return null;
        TryCheckFileTxt(true);
    }

    /// <summary>Task: downloads one file of the patch base; after the downloader gave up, the box asks and OK tries again.</summary>
    private IEnumerator DownloadAndWriteToFile(string file, Action<byte[]> completion)
    {
        while (true)
        {
            yield return StartTask(_downloader!.Download(file));
            if (_downloader.error.Length == 0)
            {
                completion(_downloader.bytes!);
                yield break;
            }
            Debug.LogWarning(string.Format("[DownloadAndWriteToFile]{0},{1}", file, _downloader.error));
            bool retry = false;
            ShowDownloadFailedBox(() => retry = true);
            while (!retry) yield return null;
        }
    }

    /// <summary>
    /// Checks the data folder's list against its checksum file; with <paramref name="retry"/>, a failing list is
    /// fetched again up to five times on its own, then the box asks the player.
    /// </summary>
    public void TryCheckFileTxt(bool retry)
    {
        var list = DataFile(FileListName);
        var md5File = DataFile(FileListMD5Name);
        if (File.Exists(list) && File.Exists(md5File))
        {
            var line = (File.ReadLines(md5File!).FirstOrDefault() ?? string.Empty).TrimEnd();
            if (line.Length > 0)
            {
                var digest = MD5Job.GenerateFileMD5(list!);
                Debug.Log(string.Format("ReadAndCheckFileListMD5:[{0}]----[{1}]", line, digest));
                if (line == digest) IsFileListMd5Ok = true;
            }
        }
        if (IsFileListMd5Ok || !retry) return;
        if (_checkFileTxtRetryCount++ < FileListRestarts)
        {
            DownloadFileTxtOk = isFileListMD5Down = IsFileListMd5Ok = false;
            StartTask(DoDownloadFileTxt());
            return;
        }
        ShowDownloadFailedBox(() =>
        {
            DownloadFileTxtOk = isFileListMD5Down = IsFileListMd5Ok = false;
            _checkFileTxtRetryCount = 0;
            StartTask(DoDownloadFileTxt());
        });
    }

    /// <summary>
    /// Reads the data folder's "FileList.json" into the server tables. A list that cannot be read or does not parse,
    /// whatever its checksum file says, is damaged: it and its checksum file are removed, the check is undone and
    /// false comes back, so the list is fetched again.
    /// </summary>
    public bool ReadServerFileList()
    {
        var path = DataFile(FileListName);
        ServerABFileMD5Dic.Clear();
        ABNameAndFileSizeList.Clear();
        Dictionary<string, AssetBundleMD5> list;
        try
        {
            list = ReadFileList(File.Exists(path) ? File.ReadAllText(path!) : string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning(string.Format("[FileList]the data folder's file list is damaged and is fetched again: {0}", e.Message));
            IsFileListMd5Ok = false;
            foreach (var name in new[] { FileListName, FileListMD5Name })
            {
                try { File.Delete(DataFile(name)!); }
                catch (Exception failed) when (failed is IOException or UnauthorizedAccessException) { Debug.LogWarning("[FileList]" + failed.Message); }
            }
            return false;
        }
        foreach (var (key, record) in list)
        {
            ServerABFileMD5Dic[key] = record.MD5;
            ABNameAndFileSizeList[key] = record.size;
        }
        DownloadFileTxtOk = true;
        return true;
    }

    /// <summary>Reads the package's "FileList.json" into <see cref="SPathABFileMD5Dic"/> (kept when the package has none).</summary>
    public static void ReadSPathFileList()
    {
        var path = SPath_Url + PlatformName + "/" + FileListName;
        var text = File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        if (text.Length == 0) return;
        SPathABFileMD5Dic.Clear();
        foreach (var (key, record) in ParseFileList(text)) SPathABFileMD5Dic[key] = record;
    }

    /// <summary>Reloads the package's list and the data folder's verify list.</summary>
    public void ReadFileListJsonVerify()
    {
        VerifyABFileMD5Dic.Clear();
        SPathABFileMD5Dic.Clear();
        ReadSPathFileList();
        var path = DataFile(FileListVerifyName);
        if (File.Exists(path))
            foreach (var (key, record) in ParseFileList(File.ReadAllText(path!))) VerifyABFileMD5Dic[key] = record;
        _verifyDirty = false;
    }

    /// <summary>
    /// Seeds the data folder's "FileList_verify.json" with a copy of a file list: the data folder's "FileList.json",
    /// or the package's with <paramref name="fromPackage"/>. Unless <paramref name="force"/>d, a verify list that is
    /// there stays; a missing source changes nothing.
    /// </summary>
    public static void CopyFilsTextToFilesTextVerity(bool force, bool fromPackage)
    {
        var target = DataFile(FileListVerifyName)!;
        if (!force && File.Exists(target)) return;
        var source = fromPackage ? SPath_Url + PlatformName + "/" + FileListName : DataFile(FileListName)!;
        if (!File.Exists(source)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
    }

    /// <summary>
    /// Keeps the digest a bundle's transfer took of the body it stored, for <see cref="AddToFileTxtVerify"/>: the
    /// file as written need not be read again.
    /// </summary>
    public void KeepStoredDigest(string name, string md5)
    {
        if (md5.Length > 0) _storedDigests[name] = md5;
        else _storedDigests.Remove(name);
    }

    /// <summary>
    /// Records a finished download in the verify list with the checksum and size of the file as written: the digest
    /// its transfer took while writing it, or else the file's own. The list is written by
    /// <see cref="FlushFileTxtVerify"/>, once for all the bundles recorded since the last write.
    /// </summary>
    public void AddToFileTxtVerify(string name)
    {
        var path = DataFile(name);
        if (path == null || !File.Exists(path))
        {
            Debug.LogError(string.Format("AddToFileTxtVerify check file can't  find {0}", path ?? name));
            return;
        }
        if (!VerifyABFileMD5Dic.TryGetValue(name, out var record)) VerifyABFileMD5Dic[name] = record = new AssetBundleMD5 { name = name };
        record.size = new FileInfo(path).Length;
        record.MD5 = _storedDigests.Remove(name, out var stored) ? stored : MD5Job.GenerateFileMD5Cached(path);
        _verifyDirty = true;
    }

    /// <summary>
    /// A bundle of the data folder that did not open: it leaves the verify list (written at once) and the data
    /// folder, so that the next check downloads it again; <see cref="TakeDamagedBundles"/> tells the running load
    /// sequence to do that at once.
    /// </summary>
    public void DropDamagedBundle(string name)
    {
        Debug.LogWarning(string.Format("[ResUpdate]the downloaded bundle {0} does not open; it is downloaded again", name));
        _damagedBundles.Add(name);
        LoadFromDPathABFileList.Remove(name);
        if (VerifyABFileMD5Dic.Remove(name))
        {
            _verifyDirty = true;
            FlushFileTxtVerify();
        }
        if (DataFile(name) is not { } path) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ResUpdate]" + e.Message);
        }
    }

    /// <summary>How many bundles were dropped as damaged since the last call.</summary>
    public int TakeDamagedBundles()
    {
        var count = _damagedBundles.Count;
        _damagedBundles.Clear();
        return count;
    }

    /// <summary>Writes the verify list when bundles were recorded since the last write; the file is replaced whole or not at all.</summary>
    public void FlushFileTxtVerify()
    {
        if (!_verifyDirty) return;
        _verifyDirty = false;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(VerifyABFileMD5Dic, s_indented);
        DesktopLaunchFlow.WriteAtomically(DataFile(FileListVerifyName)!, bytes);
        VerifyWrites++;
    }

    /// <summary>Writes of the verify list since start.</summary>
    public int VerifyWrites { get; private set; }

    /// <summary>Adds the name to the bundles to download unless it is there.</summary>
    public void AddToDownloadABList(string name)
    {
        if (!NeedUpdateABFileList.Contains(name)) NeedUpdateABFileList.Add(name);
    }

    public bool CheckABFileExistAndMD5(string name, bool fromVerify) => CheckABFileMD5State(name, fromVerify) == ABFileMD5State.ExistAndMD5Same;

    public ABFileMD5State CheckABFileMD5State(string name, bool fromVerify)
    {
        string? local;
        if (!fromVerify) local = SPathABFileMD5Dic.TryGetValue(name, out var s) ? s.MD5 : null;
        else if (VerifyABFileMD5Dic.TryGetValue(name, out var v)) local = v.MD5;
        else
        {
            var path = DataFile(name);
            local = path != null && File.Exists(path) ? MD5Job.GenerateFileMD5Cached(path) : null;
        }
        if (local == null) return ABFileMD5State.FileNotExist;
        if (!ServerABFileMD5Dic.TryGetValue(name, out var server)) return ABFileMD5State.MD5NotExit;
        return server == local ? ABFileMD5State.ExistAndMD5Same : ABFileMD5State.ExistAndMD5Diff;
    }

    /// <summary>Sorts every bundle of the server's list into read-from-package, read-from-data-folder or download.</summary>
    public void CheckLocalPathABFileList()
    {
        LoadFromSPathABFileList.Clear();
        LoadFromDPathABFileList.Clear();
        NeedUpdateABFileList.Clear();
        bool spathNew = ClientVersionType == ClientVersionNewType.SPathNew;
        (IsMiniClient || !spathNew ? LoadFromDPathABFileList : LoadFromSPathABFileList).Add(PlatformName);
        ServerABFileList.Clear();
        ServerABFileList.AddRange(ServerABFileMD5Dic.Keys);
        var loader = AssetBundleModule.GetInst();
        loader?.GetLanguageGameSetting();
        var language = loader?.LanguageVariantName ?? string.Empty;
        var config = loader?.ConfigVariantName ?? string.Empty;
        for (int i = ServerABFileList.Count - 1; i >= 0; i--)
        {
            var name = ServerABFileList[i];
            if (GetFileExtension(name) != AssetBundleModule.ABExtension
                && !(language.Length > 0 && name.Contains(language)) && !(config.Length > 0 && name.Contains(config)))
                ServerABFileList.RemoveAt(i);
        }
        var suffix = "." + LanguageMgr.Instance.Variant;
        int added = 0, updated = 0;
        foreach (var name in ServerABFileList)
        {
            if (SPathABFileMD5Dic.ContainsKey(name) && (spathNew || CheckABFileExistAndMD5(name, false)))
                LoadFromSPathABFileList.Add(name);
            else if (VerifyABFileMD5Dic.ContainsKey(name))
            {
                if (CheckABFileExistAndMD5(name, true)) LoadFromDPathABFileList.Add(name);
                else
                {
                    AddToDownloadABList(name);
                    updated++;
                }
            }
            else if (!IsIOSSPMode)
            {
                if (!spathNew || name.EndsWith(suffix, StringComparison.Ordinal))
                {
                    AddToDownloadABList(name);
                    added++;
                }
                else Debug.LogError(string.Format("SPathNew : CheckLocalPathABFileList==>[{0}] can't find in SPath.", name));
            }
        }
        Debug.Log(string.Format("=================CheckLocalPathABFileList OK: Count[SPath:{0},DPath:{1},addNum:{2},updateNum:{3},all:{4}]=================",
            LoadFromSPathABFileList.Count, LoadFromDPathABFileList.Count, added, updated, ServerABFileList.Count));
    }

    /// <summary>Builds the list of bundles to download and sums their size; releases the download.</summary>
    public void CheckPatchABFileDiff()
    {
        IsResetting = false;
        if (AssetBundleModule.GetInst()?.AssetBundleManifestObject == null)
        {
            Debug.LogError("AssetBundles.AssetBundleManager.AssetBundleManifestObject == null");
            return;
        }
        if (!IsFileListMd5Ok)
        {
            Debug.LogError("CheckFileTxtMD5Ok == false, Error!");
            return;
        }
        PatchABFileDiffList.Clear();
        NeedDownLoadAllSize = 0;
        IsContinueDownloadABFile = false;
        bool serverNew = ClientVersionType is ClientVersionNewType.ServerNew_DPath or ClientVersionNewType.ServerNew_SPath;
        if (!serverNew && NeedUpdateABFileList.Count == 0)
            Debug.LogError(string.Format("CheckLocalABFileDiff Error: ClientVersionType=[{0}]", ClientVersionType));
        else
        {
            var reference = ClientVersionType == ClientVersionNewType.ServerNew_SPath ? SPathABFileMD5Dic : VerifyABFileMD5Dic;
            int added = 0, updated = 0;
            foreach (var name in NeedUpdateABFileList)
            {
                PatchABFileDiffList.Add(name);
                if (ABNameAndFileSizeList.TryGetValue(name, out var size) || ABNameAndFileSizeList.TryGetValue("\"" + name + "\"", out size))
                    NeedDownLoadAllSize += size;
                else Debug.LogError(string.Format("m_ABFileList_Server Dic Error:[{0}] can't find", name));
                if (reference.ContainsKey(name)) updated++;
                else added++;
            }
            Debug.Log(string.Format("----------------------CheckPatchABFileDiff List:addNum[{0}],updateNum[{1}]----------------------", added, updated));
        }
        ReleaseDownload();
    }

    /// <summary>Patches of this many megabytes and more ask the player first, through the update notice when there is one.</summary>
    public const double NoticeMegabytes = 1.0;

    /// <summary>The panel's text while the patch downloads, which the amounts follow.</summary>
    public const int UpdatingTextId = 201;

    /// <summary>The update notice's text of the patch size.</summary>
    public const int PatchSizeTextId = 202;

    /// <summary>
    /// Releases the patch download: a small one at once; from <see cref="NoticeMegabytes"/> up, after the player
    /// confirmed the update notice, or at once with the panel showing the download when there is no notice.
    /// </summary>
    private void ReleaseDownload()
    {
        double megabytes = NeedDownLoadAllSize / 1024d / 1024d;
        if (megabytes < NoticeMegabytes)
        {
            IsContinueDownloadABFile = true;
            return;
        }
        var notices = Login.ServerNoticeMgr.Instance;
        if (!notices.CheckNoticeExist(Login.NoticeInfoType.UpdateNotice))
        {
            IsContinueDownloadABFile = true;
            ShowDownloading();
            return;
        }
        PausePlayLoadingImage();
        var size = megabytes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var button = string.Format(System.Globalization.CultureInfo.InvariantCulture, StringConst.GetText(PatchSizeTextId) ?? "{0}", megabytes);
        // Shown whatever the once-a-day rule says: the download waits for its confirmation.
        notices.ShowNoticeUI(Login.NoticeInfoType.UpdateNotice, _ => OnUpdateNoticeConfirm(), button, size, true);
    }

    /// <summary>The player confirmed the update notice: the download starts and the panel shows it.</summary>
    public void OnUpdateNoticeConfirm()
    {
        StartPlayLoadingImage(true);
        IsContinueDownloadABFile = true;
        ShowDownloading();
    }

    private static void ShowDownloading()
    {
        if (GetInst()?.UpdatePanel is not { } panel) return;
        panel.ChangeState(UIResUpdateStateEnum.ResUpdating);
        panel.SetText(StringConst.GetText(UpdatingTextId) ?? string.Empty, string.Empty, string.Empty);
        panel.SetProcessBarShow(true, true);
    }

    /// <summary>The downloaded bundles are read from the data folder from now on.</summary>
    public void SetPatchFileListToDPath()
    {
        if (PatchABFileDiffList.Count == 0) return;
        LoadFromDPathABFileList.AddRange(PatchABFileDiffList);
        PatchABFileDiffList.Clear();
    }

    /// <summary>
    /// Keeps the manifest bundle downloaded from the server, which its transfer stored as platform name + "New",
    /// until a complete update promotes it. A source that is not a server one has no manifest of its own at this
    /// point, so it falls back to the server source.
    /// </summary>
    public string SaveNetAssetBundleManifestToCache()
    {
        if (ClientVersionType is not (ClientVersionNewType.ServerNew_DPath or ClientVersionNewType.ServerNew_SPath))
        {
            Debug.LogWarning("[ResUpdate]no local manifest for " + ClientVersionType + "; the server's manifest is used");
            ChangeClientVersion2ServerNew();
            if (ClientVersionType == ClientVersionNewType.None) ClientVersionType = ClientVersionNewType.ServerNew_DPath;
        }
        var name = PlatformName + TheNewString;
        OnFileStored(name);
        IsServerManifestCached = true;
        return name;
    }

    /// <summary>After a complete update: the kept server manifest and "client.jsonNew" replace the ones in use.</summary>
    public void RefreshDPathManifestFileAndClientJson()
    {
        if (!IsServerManifestCached) return;
        var manifest = DPath_Url_WithPlatformName + "/" + PlatformName;
        if (File.Exists(manifest + TheNewString))
        {
            if (File.Exists(manifest)) File.Replace(manifest + TheNewString, manifest, manifest + "Back");
            else File.Copy(manifest + TheNewString, manifest);
            if (File.Exists(manifest + TheNewString)) File.Delete(manifest + TheNewString);
            if (File.Exists(manifest + "Back")) File.Delete(manifest + "Back");
        }
        var client = DPath_Url_WithPlatformName + "/client.json";
        if (File.Exists(client + TheNewString))
        {
            File.Copy(client + TheNewString, client, true);
            File.Delete(client + TheNewString);
        }
        IsServerManifestCached = false;
    }

    /// <summary>The root the bundle loader reads a bundle from.</summary>
    public string GetDataReadPath(string name)
    {
        if (name == PlatformName || name == PlatformName + TheNewString)
            return ClientVersionType is ClientVersionNewType.SPathNew or ClientVersionNewType.None ? SPath_Url : DPath_Url;
        if (AssetBundleModule.GetInst()?.AssetBundleManifestObject == null)
        {
            Debug.LogError("[AssetBundleLoad]not load manifest:" + name);
            return string.Empty;
        }
        if (LoadFromSPathABFileList.Contains(name)) return SPath_Url;
        return LoadFromDPathABFileList.Contains(name) ? DPath_Url : SPath_Url;
    }
}
