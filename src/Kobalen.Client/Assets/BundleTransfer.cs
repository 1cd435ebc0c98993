using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>One bundle file transfer, polled each frame.</summary>
public interface IBundleTransfer
{
    bool isDone { get; }

    /// <summary>Empty on success, else the last error text.</summary>
    string error { get; }

    byte[]? bytes { get; }

    float progress { get; }

    void Abort();
}

/// <summary>A single GET of one address through the engine's web request.</summary>
public sealed class WebRequestTransfer : IBundleTransfer
{
    private readonly WebRequest _request;

    public WebRequestTransfer(string url)
    {
        _request = WebRequest.Get(url);
        _request.SendWebRequest();
    }

    public bool isDone => _request.isDone;

    public string error => !_request.isDone ? string.Empty : _request.result == WebRequestResult.Success ? string.Empty : _request.error ?? "download failed";

    public byte[]? bytes => _request.isDone && _request.result == WebRequestResult.Success ? _request.bytes : null;

    public float progress => _request.downloadProgress;

    public void Abort() => _request.Dispose();
}

/// <summary>Tells the user that a bundle download failed and offers the retry (a message box with one OK button).</summary>
public interface IBundleDownloadPrompt
{
    /// <summary>Shows the box; a request while one is shown is ignored.</summary>
    void ShowRetry(string text, Action onOk);

    /// <summary>Closes the box.</summary>
    void Close();
}

/// <summary>The prompt used until the UI provides its message box: logs the failure once per box.</summary>
public sealed class LoggedDownloadPrompt : IBundleDownloadPrompt
{
    private bool _shown;

    public void ShowRetry(string text, Action onOk)
    {
        if (_shown) return;
        _shown = true;
        Debug.LogError(text);
    }

    public void Close() => _shown = false;
}
