using System.Collections;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// Runs the sequence that makes the bundle system ready: waits for a verified file list, initialises the bundle
/// loader, sorts the bundles, downloads the patch with at most <see cref="m_MaxDownloadNum"/> transfers at a time,
/// preloads the resident content and calls back. While patch bundles download it computes, once per frame, the
/// progress fraction, the downloaded and total megabytes and the speed.
/// </summary>
public sealed class BundleLoadManager : Behaviour
{
    public const string ObjectName = "_BundleLoadManager";
    public const int LoadingTextId = 205;
    public const int ConnectingTextId = 104;

    private static BundleLoadManager? s_instance;

    public int m_MaxDownloadNum = 10;

    private readonly List<DownloadingABInfo> _downloadingABList = new();
    private readonly Dictionary<string, bool> _patchABFinishDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _abDownloadTimeDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _downloadingSizeDic = new(StringComparer.Ordinal);
    private int _patchABTotalNum;
    private int _patchABFinishNum;
    private float _lastSpeedTime;
    private long _downloadedSize;
    private long _progressSizeInWindow;
    private long _finishedSizeInWindow;
    private long _showDownloadedSize;
    private bool _isDownloading;
    private bool _patchReset;

    /// <summary>One started download.</summary>
    public sealed record DownloadingABInfo(string ABName, bool IsLuaFile, float StartTime);

    /// <summary>The sequence completed once.</summary>
    public static bool IsBundleInitOk { get; private set; }

    /// <summary>The patch bundles of the current download.</summary>
    public static string[]? PatchABPaths { get; private set; }

    /// <summary>Progress fraction shown by the update panel's bar; −1 when there is nothing to count.</summary>
    public static float LoadedProcess { get; private set; }

    /// <summary>The three texts of the update panel as last computed: amounts, speed, third line.</summary>
    public static (string Describe, string Second, string Third) UIText { get; private set; } = (string.Empty, string.Empty, string.Empty);

    /// <summary>True while a sequence checks and downloads content (before its preload); downloads have their own time-outs.</summary>
    public static bool IsUpdating { get; private set; }

    /// <summary>Most downloads running at once in this sequence.</summary>
    public int PeakDownloading { get; private set; }

    public static BundleLoadManager GetInst(GameObject? host = null)
    {
        if (s_instance) return s_instance!;
        host ??= new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        s_instance = host.AddComponent<BundleLoadManager>();
        return s_instance;
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public void SetABNameAndDownLoadTime(string name, float time) => _abDownloadTimeDic[name] = time;

    /// <summary>Starts the sequence; <paramref name="completion"/> runs at its end unless a cache reset ends it first.</summary>
    public void ABLoadMgrInit(Action? completion) => StartTask(Initialize(completion));

    public void ResetDownload()
    {
        _lastSpeedTime = 0;
        _downloadedSize = _finishedSizeInWindow = _showDownloadedSize = _progressSizeInWindow = 0;
        _downloadingSizeDic.Clear();
        _downloadingABList.Clear();
        _patchABFinishDic.Clear();
        LoadedProcess = 0;
        _patchABTotalNum = _patchABFinishNum = 0;
        PatchABPaths = null;
    }

    private IEnumerator Initialize(Action? completion)
    {
        var module = ResourceUpdateModule.GetInst();
        IsUpdating = true;
        UIText = (string.Empty, string.Empty, string.Empty);
        Debug.Log(string.Format("[BundLoad]Initialize IsMiniClient:{0},ClientVersionType:{1},IsIOSSPMode:{2}",
            module != null && ResourceUpdateModule.IsMiniClient, ResourceUpdateModule.ClientVersionType, ResourceUpdateModule.IsIOSSPMode));
        AssetBundleModule.SetSourceAssetBundleURL(module != null ? ResourceUpdateModule.Url : ResourceUpdateModule.SPath_Url);
        bool checkUpdate = module != null && !ResourceUpdateModule.IsIOSSPMode && module.NeedCheckUpdate;
        bool forced = checkUpdate && (ResourceUpdateModule.ClientVersionType is ClientVersionNewType.ServerNew_SPath or ClientVersionNewType.ServerNew_DPath
                                      || ResourceUpdateModule.IsMiniClient);
        if (checkUpdate && (forced || !module!.ExistsDPathFileList()))
        {
            module!.TryDownloadFileTxt(true);
            while (!module.IsFileListMd5Ok) yield return null;
        }
        AssetBundleModule.Initialize();
        var loader = AssetBundleModule.GetInst()!;
        while (loader.AssetBundleManifestObject == null) yield return null;
        if (checkUpdate)
        {
            yield return StartTask(CheckAndPatch(module!, forced));
            if (_patchReset) yield break;
            if (ResourceUpdateModule.IsMiniClient) ResourceUpdateModule.IsMiniClient = false;
        }
        IsUpdating = false;
        ResetDownload();
        yield return loader.StartTask(loader.PreloadOnStart(null));
        // Downloaded bundles that did not open were dropped from the verify list: they are downloaded again at once
        // and the resident content loaded once more (once: a server whose bundles do not open would loop).
        if (checkUpdate && module!.TakeDamagedBundles() > 0)
        {
            IsUpdating = true;
            yield return StartTask(CheckAndPatch(module, false));
            if (_patchReset) yield break;
            IsUpdating = false;
            ResetDownload();
            yield return loader.StartTask(loader.PreloadOnStart(null));
        }
        completion?.Invoke();
        if (checkUpdate)
        {
            module!.RefreshDPathManifestFileAndClientJson();
            // The version file promoted with the update is the client's version from now on.
            var (found, version) = ResourceUpdateModule.LoadVersionFileFromCacheJsonFile();
            if (found && version is not null) Common.Client.SetClientVersion(version);
        }
        IsBundleInitOk = true;
        Debug.Log("[BundleLoad]Initialize finish.");
        CacheStream.Clear();
    }

    /// <summary>
    /// Task: sorts the bundles and, when something is to be downloaded (or the update is forced), downloads the
    /// patch and waits for every bundle of it; a cache reset during the download ends it early, with
    /// <see cref="_patchReset"/> set.
    /// </summary>
    private IEnumerator CheckAndPatch(ResourceUpdateModule module, bool forced)
    {
        _patchReset = false;
        module.CheckLocalPathABFileList();
        yield return new WaitForEndOfFrame();
        if (forced || module.NeedUpdateABFileList.Count > 0)
        {
            ResourceUpdateModule.ChangeUIState(UIResUpdateStateEnum.ResUpdating);
            module.CheckPatchABFileDiff();
            while (!module.IsContinueDownloadABFile) yield return null;
            yield return StartTask(DownloadPatch());
            if (module.IsResetting)
            {
                _patchReset = true;
                IsUpdating = false;
                ShowText(StringConst.GetText(ConnectingTextId) ?? string.Empty, string.Empty);
                yield break;
            }
            module.FlushFileTxtVerify();
        }
        ResourceUpdateModule.ChangeUIState(UIResUpdateStateEnum.LoadResource);
        ShowText(StringConst.GetText(LoadingTextId) ?? string.Empty, string.Empty);
        module.SetPatchFileListToDPath();
    }

    /// <summary>
    /// Task: downloads the update module's <see cref="ResourceUpdateModule.PatchABFileDiffList"/> through the bundle
    /// module, at most <see cref="m_MaxDownloadNum"/> at a time, and ends when every bundle of it has finished (or a
    /// cache reset stops it).
    /// </summary>
    public IEnumerator DownloadPatch()
    {
        var module = ResourceUpdateModule.GetInst()!;
        yield return StartTask(StartDownloads(module, AssetBundleModule.GetInst()!));
        while (!module.IsResetting && _patchABFinishNum < _patchABTotalNum) yield return null;
    }

    private IEnumerator StartDownloads(ResourceUpdateModule module, AssetBundleModule loader)
    {
        ResetDownload();
        PatchABPaths = module.PatchABFileDiffList.ToArray();
        foreach (var name in PatchABPaths)
        {
            _patchABFinishDic[name] = false;
            _patchABTotalNum++;
        }
        // The slots are looked at once a frame, at its end: after the frame's progress step has let the bundles
        // finished in it leave the list, so a free slot gets its next download in the same frame.
        var endOfFrame = new WaitForEndOfFrame();
        foreach (var name in PatchABPaths)
        {
            loader.DownLoadAssetBundle(name, _ => Debug.Log(string.Format("LoadedAB ABName:{0},{1}", name, Time.realtimeSinceStartup)));
            _downloadingABList.Add(new DownloadingABInfo(name, false, Time.realtimeSinceStartup));
            PeakDownloading = Math.Max(PeakDownloading, _downloadingABList.Count);
            while (_downloadingABList.Count >= m_MaxDownloadNum) yield return endOfFrame;
            if (module.IsResetting || PatchABPaths == null) yield break;
        }
    }

    protected override void LateUpdate() => UpdateDownloadProgress();

    private void UpdateDownloadProgress()
    {
        var module = ResourceUpdateModule.GetInst();
        if (module == null || module.IsResetting) return;
        var now = Time.realtimeSinceStartup;
        var elapsed = now - _lastSpeedTime;
        bool due = elapsed > 1.0f;
        if (due) _lastSpeedTime = now;
        long runningNow = 0;
        if (_downloadingABList.Count > 0)
        {
            _isDownloading = true;
            for (int i = 0; i < _downloadingABList.Count;)
            {
                var name = _downloadingABList[i].ABName;
                long size = ResourceUpdateModule.ABNameAndFileSizeList.GetValueOrDefault(name);
                if (CheckNeedDownLoadPatchAB(name))
                {
                    module.AddToFileTxtVerify(name);
                    _downloadedSize += size;
                    if (!_downloadingSizeDic.Remove(name) && _abDownloadTimeDic.ContainsKey(name)) _finishedSizeInWindow += size;
                    _downloadingABList.RemoveAt(i);
                    continue;
                }
                long got = (long)(AssetBundleModule.GetDownLoadFileInfo(name) * size);
                _progressSizeInWindow += got - _downloadingSizeDic.GetValueOrDefault(name);
                _downloadingSizeDic[name] = got;
                runningNow += got;
                i++;
            }
            // The verify list is written at most once a second, and when the patch's last bundle has finished (not
            // whenever the running ones end in the same frame, as slots started together often do): a bundle
            // finished since the last write and lost with a kill of the client is only downloaded again.
            if (due || _patchABFinishNum >= _patchABTotalNum) module.FlushFileTxtVerify();
        }
        if (!((_isDownloading && due && LoadedProcess >= 0) || _progressSizeInWindow < 0)) return;
        UpdateLoadedProcess();
        if (_progressSizeInWindow < 0) _progressSizeInWindow = 0;
        var speed = (_progressSizeInWindow + _finishedSizeInWindow) / Math.Max(elapsed, 1e-3f);
        long total = module.NeedDownLoadAllSize;
        long sum = runningNow + _downloadedSize;
        if (sum > _showDownloadedSize && sum <= total) _showDownloadedSize = sum;
        // Nothing to count in bytes: the bar is full rather than not a number.
        LoadedProcess = total > 0 ? (float)_showDownloadedSize / total : 1f;
        var amounts = string.Format("{0:0.00}M/{1:0.00}M", _showDownloadedSize / 1048576.0, total / 1048576.0);
        ShowText((StringConst.GetText(ResourceUpdateModule.UpdatingTextId) is { } downloading ? downloading + " " : string.Empty) + "(" + amounts + ")", SpeedText(speed));
        if (_downloadingABList.Count == 0 || LoadedProcess >= 1)
        {
            _isDownloading = false;
            ShowText(StringConst.GetText(LoadingTextId) ?? string.Empty, UIText.Second);
        }
        _finishedSizeInWindow = _progressSizeInWindow = 0;
    }

    /// <summary>The update's texts: kept for whoever shows them, and given to the update panel.</summary>
    private static void ShowText(string describe, string second)
    {
        UIText = (describe, second, string.Empty);
        ResourceUpdateModule.SetUIText(describe, second, string.Empty);
    }

    /// <summary>The speed as the panel shows it: M/s above 1048576 bytes a second, K/s above 1024, else B/s.</summary>
    public static string SpeedText(double speed) =>
        speed > 1048576 ? string.Format("{0:0.00} M/s", speed / 1048576)
        : speed > 1024 ? string.Format("{0:0.00} K/s", speed / 1024)
        : string.Format("{0:0} B/s", speed);

    public void UpdateLoadedProcess() => LoadedProcess = _patchABTotalNum < 1 ? -1 : (float)_patchABFinishNum / _patchABTotalNum;

    private bool CheckNeedDownLoadPatchAB(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!_patchABFinishDic.TryGetValue(name, out var finished))
        {
            Debug.LogError(string.Format("CheckNeedDownLoadPatchAB Error: {0} is not exist!", name));
            return false;
        }
        if (finished || !(AssetBundleModule.GetInst()?.IsInDownLoadList(name) ?? true)) return false;
        _patchABFinishDic[name] = true;
        _patchABFinishNum++;
        return true;
    }

    /// <summary>A copy of a template, named, under a parent (when one is given), at its local origin with unit scale; none without a template.</summary>
    public static GameObject? InstantiateObject(GameObject? template, string name, Transform? parent)
    {
        if (template is null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.name = name;
        if (parent is not null) copy.transform.SetParent(parent, false);
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localRotation = System.Numerics.Quaternion.Identity;
        return copy;
    }
}
