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
    public const int UpdatingTextId = 202;
    public const int LoadingTextId = 205;
    public const int ConnectingTextId = 104;

    private static BundleLoadManager? s_Instance;

    public int m_MaxDownloadNum = 10;

    private readonly List<DownloadingABInfo> m_DownloadingABList = new();
    private readonly Dictionary<string, bool> m_PatchABFinishDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_ABDownloadTimeDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_DownloadingSizeDic = new(StringComparer.Ordinal);
    private int m_PatchABTotalNum;
    private int m_PatchABFinishNum;
    private float m_LastSpeedTime;
    private long m_DownloadedSize;
    private long m_ProgressSizeInWindow;
    private long m_FinishedSizeInWindow;
    private long m_ShowDownloadedSize;
    private bool m_IsDownloading;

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
        if (s_Instance) return s_Instance!;
        host ??= new GameObject(ObjectName);
        DontDestroyOnLoad(host);
        s_Instance = host.AddComponent<BundleLoadManager>();
        return s_Instance;
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public void SetABNameAndDownLoadTime(string name, float time) => m_ABDownloadTimeDic[name] = time;

    /// <summary>Starts the sequence; <paramref name="completion"/> runs at its end unless a cache reset ends it first.</summary>
    public void ABLoadMgrInit(Action? completion) => StartTask(Initialize(completion));

    public void ResetDownload()
    {
        m_LastSpeedTime = 0;
        m_DownloadedSize = m_FinishedSizeInWindow = m_ShowDownloadedSize = m_ProgressSizeInWindow = 0;
        m_DownloadingSizeDic.Clear();
        m_DownloadingABList.Clear();
        m_PatchABFinishDic.Clear();
        LoadedProcess = 0;
        m_PatchABTotalNum = m_PatchABFinishNum = 0;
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
            module!.CheckLocalPathABFileList();
            yield return new WaitForEndOfFrame();
            if (forced || module.NeedUpdateABFileList.Count > 0)
            {
                ResourceUpdateModule.ChangeUIState(UIResUpdateStateEnum.ResUpdating);
                module.CheckPatchABFileDiff();
                while (!module.IsContinueDownloadABFile) yield return null;
                yield return StartTask(DownloadPatch(module, loader));
                while (!module.IsResetting && m_PatchABFinishNum < m_PatchABTotalNum) yield return null;
                if (module.IsResetting)
                {
                    IsUpdating = false;
                    ShowText(StringConst.GetText(ConnectingTextId) ?? string.Empty, string.Empty);
                    yield break;
                }
                module.FlushFileTxtVerify();
            }
            ResourceUpdateModule.ChangeUIState(UIResUpdateStateEnum.LoadResource);
            ShowText(StringConst.GetText(LoadingTextId) ?? string.Empty, string.Empty);
            module.SetPatchFileListToDPath();
            if (ResourceUpdateModule.IsMiniClient) ResourceUpdateModule.IsMiniClient = false;
        }
        IsUpdating = false;
        ResetDownload();
        yield return loader.StartTask(loader.PreloadOnStart(null));
        completion?.Invoke();
        if (checkUpdate) module!.RefreshDPathManifestFileAndClientJson();
        IsBundleInitOk = true;
        Debug.Log("[BundleLoad]Initialize finish.");
        CacheStream.Clear();
    }

    private IEnumerator DownloadPatch(ResourceUpdateModule module, AssetBundleModule loader)
    {
        ResetDownload();
        PatchABPaths = module.PatchABFileDiffList.ToArray();
        foreach (var name in PatchABPaths)
        {
            m_PatchABFinishDic[name] = false;
            m_PatchABTotalNum++;
        }
        foreach (var name in PatchABPaths)
        {
            loader.DownLoadAssetBundle(name, _ => Debug.Log(string.Format("LoadedAB ABName:{0},{1}", name, Time.realtimeSinceStartup)));
            m_DownloadingABList.Add(new DownloadingABInfo(name, false, Time.realtimeSinceStartup));
            PeakDownloading = Math.Max(PeakDownloading, m_DownloadingABList.Count);
            while (m_DownloadingABList.Count >= m_MaxDownloadNum) yield return null;
            if (module.IsResetting || PatchABPaths == null) yield break;
        }
    }

    protected override void LateUpdate() => UpdateDownloadProgress();

    private void UpdateDownloadProgress()
    {
        var module = ResourceUpdateModule.GetInst();
        if (module == null || module.IsResetting) return;
        var now = Time.realtimeSinceStartup;
        var elapsed = now - m_LastSpeedTime;
        bool due = elapsed > 1.0f;
        if (due) m_LastSpeedTime = now;
        long runningNow = 0;
        if (m_DownloadingABList.Count > 0)
        {
            m_IsDownloading = true;
            for (int i = 0; i < m_DownloadingABList.Count;)
            {
                var name = m_DownloadingABList[i].ABName;
                long size = ResourceUpdateModule.ABNameAndFileSizeList.GetValueOrDefault(name);
                if (CheckNeedDownLoadPatchAB(name))
                {
                    module.AddToFileTxtVerify(name);
                    m_DownloadedSize += size;
                    if (!m_DownloadingSizeDic.Remove(name) && m_ABDownloadTimeDic.ContainsKey(name)) m_FinishedSizeInWindow += size;
                    m_DownloadingABList.RemoveAt(i);
                    continue;
                }
                long got = (long)(AssetBundleModule.GetDownLoadFileInfo(name) * size);
                m_ProgressSizeInWindow += got - m_DownloadingSizeDic.GetValueOrDefault(name);
                m_DownloadingSizeDic[name] = got;
                runningNow += got;
                i++;
            }
            // The verify list is written once for the bundles that finished in this frame.
            module.FlushFileTxtVerify();
        }
        if (!((m_IsDownloading && due && LoadedProcess >= 0) || m_ProgressSizeInWindow < 0)) return;
        UpdateLoadedProcess();
        if (m_ProgressSizeInWindow < 0) m_ProgressSizeInWindow = 0;
        var speed = (m_ProgressSizeInWindow + m_FinishedSizeInWindow) / Math.Max(elapsed, 1e-3f);
        long total = module.NeedDownLoadAllSize;
        long sum = runningNow + m_DownloadedSize;
        if (sum > m_ShowDownloadedSize && sum <= total) m_ShowDownloadedSize = sum;
        // Nothing to count in bytes: the bar is full rather than not a number.
        LoadedProcess = total > 0 ? (float)m_ShowDownloadedSize / total : 1f;
        var amounts = string.Format("{0:0.00}M/{1:0.00}M", m_ShowDownloadedSize / 1048576.0, total / 1048576.0);
        ShowText(string.Format(StringConst.GetText(UpdatingTextId) ?? "{0}", amounts), SpeedText(speed));
        if (m_DownloadingABList.Count == 0 || LoadedProcess >= 1)
        {
            m_IsDownloading = false;
            ShowText(StringConst.GetText(LoadingTextId) ?? string.Empty, UIText.Second);
        }
        m_FinishedSizeInWindow = m_ProgressSizeInWindow = 0;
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

    public void UpdateLoadedProcess() => LoadedProcess = m_PatchABTotalNum < 1 ? -1 : (float)m_PatchABFinishNum / m_PatchABTotalNum;

    private bool CheckNeedDownLoadPatchAB(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!m_PatchABFinishDic.TryGetValue(name, out var finished))
        {
            Debug.LogError(string.Format("CheckNeedDownLoadPatchAB Error: {0} is not exist!", name));
            return false;
        }
        if (finished || !(AssetBundleModule.GetInst()?.IsInDownLoadList(name) ?? true)) return false;
        m_PatchABFinishDic[name] = true;
        m_PatchABFinishNum++;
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
