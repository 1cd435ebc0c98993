using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

public sealed partial class AssetBundleModule
{
    public const int DownloadFailedTextId = 108;

    /// <summary>The configuration bundles of the start-up, loaded one after the other before the text bundle.</summary>
    public static readonly IReadOnlyList<string> StartupConfigBundles = ["lua_config_client", "lua_config_normal", "lua_config_proto", "lua_config_ui"];

    public const string TextConfigBundle = "lua_config_string";

    private static readonly OrderedDictionary<string, ABDownloadOperation> s_downloads = new(StringComparer.Ordinal);
    private readonly List<string> _finishedDownloads = new();
    private bool _downloadFailed;

    /// <summary>Starts the download of a bundle file, or joins the one in flight.</summary>
    public void DownLoadAssetBundle(string bundleName, AssetBundleLoadCallBack? callback)
    {
        if (s_downloads.TryGetValue(bundleName, out var running))
        {
            running.AddCallBack(null, callback);
            return;
        }
        // Names come from the file list and the manifest: one that could leave the cache folder is never fetched.
        if (!SafePath.IsSafeRelative(bundleName))
        {
            Debug.LogError("[DownLoadAssetBundle]refused bundle name:" + bundleName);
            return;
        }
        s_downloads[bundleName] = new ABDownloadOperation(bundleName, RequestBundle, callback);
    }

    /// <summary>Progress (0 to 1) of the download of that name; 0 when there is none.</summary>
    public static float GetDownLoadFileInfo(string bundleName) =>
        s_downloads.TryGetValue(bundleName, out var operation) ? operation.GetProgress() : 0f;

    /// <summary>True when NO download of that name is in flight.</summary>
    public bool IsInDownLoadList(string bundleName) => !s_downloads.ContainsKey(bundleName);

    /// <summary>True while a failed download waits for the user's retry.</summary>
    public bool IsDownloadFailed => _downloadFailed;

    /// <summary>
    /// The start-up preload, a routine: the script, shader, configuration and effect-sound bundles become resident
    /// side by side, the template table is read and the language slot set; then the callback runs.
    /// </summary>
    public IEnumerator PreloadOnStart(Action? callback)
    {
        var lua = false;
        var shader = false;
        var config = false;
        var sounds = false;
        StartTask(Then(PreloadLua(), () => lua = true));
        RequestAsset(GetABFileName(string.Empty, "shader", ABExtension), string.Empty, LoadedABType.RESIDENT, _ => shader = true, string.Empty, null, true);
        StartTask(Then(PreloadConfig(), () => config = true));
        RequestAsset(GetABFileName(string.Empty, "se", ABExtension), string.Empty, LoadedABType.RESIDENT, _ => sounds = true, string.Empty, null, true);
        while (!(lua && shader && config && sounds)) yield return null;
        callback?.Invoke();
    }

    private static IEnumerator Then(IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }

    private IEnumerator PreloadLua()
    {
        var count = 0;
        var max = 0;
        foreach (var name in AssetBundleManifestObject?.GetAllAssetBundles() ?? [])
        {
            if (!name.Contains("lua", StringComparison.Ordinal) || name.Contains("lua_config", StringComparison.Ordinal)) continue;
            max++;
            RequestAsset(GetABFileName(string.Empty, name, string.Empty), string.Empty, LoadedABType.RESIDENT, _ => count++, string.Empty, null, true);
        }
        while (count < max) yield return null;
    }

    private IEnumerator PreloadConfig()
    {
        foreach (var name in StartupConfigBundles)
        {
            var done = false;
            RequestAsset(GetABFileName(string.Empty, name, ABExtension), string.Empty, LoadedABType.RESIDENT, _ => done = true, string.Empty, null, true);
            while (!done) yield return null;
        }
        _prefabBundles.Clear();
        var table = ResourceManager.LoadConfig("client/PrefabDict");
        if (!string.IsNullOrEmpty(table) && JsonManager.Deserialize<Dictionary<string, string>>(table) is { } entries)
            foreach (var (template, bundle) in entries) _prefabBundles[template.ToLowerInvariant()] = bundle;
        GetLanguageGameSetting();
        var text = false;
        RequestAsset(GetABFileName(string.Empty, TextConfigBundle, ABExtension), string.Empty, LoadedABType.RESIDENT, _ => text = true, string.Empty, null, true);
        while (!text) yield return null;
    }

    private void UpdateDownloads()
    {
        if (s_downloads.Count == 0) return;
        if (_downloadFailed)
        {
            AssetBundleServices.LaunchFlow.PausePlayLoadingImage();
            AssetBundleServices.DownloadPrompt.ShowRetry(StringConst.GetText(DownloadFailedTextId) ?? string.Empty, RetryDownloads);
            return;
        }
        _finishedDownloads.Clear();
        foreach (var (name, operation) in s_downloads.ToArray())
        {
            if (!operation.IsDone()) continue;
            try
            {
                if (operation.OnFinish()) _finishedDownloads.Add(name);
                else
                {
                    Debug.LogError("[DownLoadAssetBundle]download failed:" + name + ",error:" + operation.Error);
                    _downloadFailed = true;
                }
            }
            catch (Exception e)
            {
                Debug.LogError(e.Message);
                Debug.LogError(e.StackTrace);
                _downloadFailed = true;
            }
        }
        foreach (var name in _finishedDownloads) s_downloads.Remove(name);
    }

    private void RetryDownloads()
    {
        AssetBundleServices.DownloadPrompt.Close();
        AssetBundleServices.LaunchFlow.StartPlayLoadingImage(false);
        _downloadFailed = false;
        foreach (var operation in s_downloads.Values) operation.Retry();
    }
}
