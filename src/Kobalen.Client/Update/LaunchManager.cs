using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The launch flow's checks that scripts start through the game manager.</summary>
public sealed class LaunchManager
{
    private const int Attempts = 3;

    private static LaunchManager? s_instance;

    public delegate void WebRespFinish();

    public delegate void WebRespFinishWithParam(bool result);

    public static LaunchManager Instance => s_instance ??= new LaunchManager();

    /// <summary>Whether the last re-check before a login found the content up to date.</summary>
    public bool IsRecheckOk { get; private set; } = true;

    /// <summary>
    /// Task: the re-check of the server list and content before a login. The desktop makes its content resident
    /// itself and fetches no remote configuration, so there is nothing newer to find: the check passes.
    /// </summary>
    public IEnumerator ReCheckResUpdate()
    {
        IsRecheckOk = true;
        yield break;
    }

    /// <summary>The group chosen by the launch chain; none until the chain has run.</summary>
    public string? CurrentGroupName { get; set; }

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
        var group = CurrentGroupName;
        bool valid = !string.IsNullOrEmpty(group);
        if (!valid) Debug.LogError("Current group is invalid");
        var url = string.Format("{0}{1}/switch/{2}", ClientConfig.FileServerUrl, group ?? string.Empty, _sFucName);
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
