using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// The scripts' text downloads, registered as "DownloadManager": each runs under the waiting overlay through
/// <see cref="HttpDownloader"/>; when it fails for good the player chooses between another try and giving up.
/// Only absolute http(s) addresses are fetched.
/// </summary>
public sealed class DownloadManager : Manager
{
    private readonly Dictionary<int, Action<string>?> _callBacks = new();
    private int _nextId;

    /// <summary>Starts the download of <paramref name="domain"/> + <paramref name="file"/>; returns its id at once.</summary>
    public int HttpDownload(string domain, string file, Action<string>? callback, int hint)
    {
        int id = ++_nextId;
        if (!Uri.TryCreate(domain + file, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError("[DownloadManager]refused address:" + domain + file);
            return id;
        }
        _callBacks[id] = callback;
        StartTask(Download(id, domain, file, hint));
        return id;
    }

    /// <summary>Forgets the callback of <paramref name="id"/>; a later result for it is dropped.</summary>
    public void CloseCallBack(int id) => _callBacks.Remove(id);

    private IEnumerator Download(int id, string domain, string file, int hint)
    {
        var overlay = UI_Waiting_Panel_Manager.GetInstance();
        overlay.ShowUI(FloatType.NORMALWAITTING);
        while (true)
        {
            var downloader = new HttpDownloader(domain);
            yield return StartTask(downloader.Download(file));
            if (downloader.error.Length == 0)
            {
                if (_callBacks.Remove(id, out var callback)) callback?.Invoke(System.Text.Encoding.UTF8.GetString(downloader.bytes!));
                overlay.HideUI(FloatType.NORMALWAITTING);
                yield break;
            }
            Debug.LogError("[DownloadManager]" + downloader.error);
            bool retry = false, isBreak = false;
            var box = UI_MessageBox_Manager.GetInst();
            box.ShowMessageBox_OKCancel(string.Empty, LanguageService.Instance.GetFromFile(TextType.HINT, hint), () =>
            {
                retry = true;
                box.CloseUI();
            }, () =>
            {
                retry = isBreak = true;
                CloseCallBack(id);
                box.CloseUI();
            }, null, null, true, string.Empty, string.Empty, true, false, true);
            while (!retry) yield return null;
            if (!isBreak) continue;
            overlay.HideUI(FloatType.NORMALWAITTING);
            yield break;
        }
    }
}
