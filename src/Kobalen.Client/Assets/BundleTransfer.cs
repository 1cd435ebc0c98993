namespace Kobalen.Client.Assets;

/// <summary>
/// One bundle file transfer, polled each frame. A successful one has put the checked body at the launch flow's
/// <see cref="IBundleLaunchFlow.DownloadTarget"/> of its name.
/// </summary>
public interface IBundleTransfer
{
    bool isDone { get; }

    /// <summary>Empty on success, else the last error text.</summary>
    string error { get; }

    float progress { get; }

    /// <summary>The MD5 of the stored body (32 lower-case hexadecimal digits), hashed as it arrived; empty when unknown.</summary>
    string md5 { get; }

    void Abort();
}

/// <summary>Tells the user that a bundle download failed and offers the retry (a message box with one OK button).</summary>
public interface IBundleDownloadPrompt
{
    /// <summary>Shows the box; a request while one is shown is ignored.</summary>
    void ShowRetry(string text, Action onOk);

    /// <summary>Closes the box.</summary>
    void Close();
}

/// <summary>The retry box of a failed bundle download: the client's message box with one OK button.</summary>
public sealed class MessageBoxDownloadPrompt : IBundleDownloadPrompt
{
    private bool _shown;

    public void ShowRetry(string text, Action onOk)
    {
        if (_shown) return;
        _shown = true;
        UI.UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, text, onOk, string.Empty, string.Empty, true, true, true);
    }

    public void Close()
    {
        if (!_shown) return;
        _shown = false;
        if (UI.UI_MessageBox_Manager.HasInstance) UI.UI_MessageBox_Manager.GetInst().CloseUI();
    }
}
