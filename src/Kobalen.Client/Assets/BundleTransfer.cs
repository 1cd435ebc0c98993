namespace Kobalen.Client.Assets;

/// <summary>One bundle file transfer, polled each frame.</summary>
public interface IBundleTransfer
{
    bool isDone { get; }

    /// <summary>Empty on success, else the last error text.</summary>
    string error { get; }

    /// <summary>The checked body, in a file under a temporary name that storing it renames; null unless it succeeded.</summary>
    string? file { get; }

    float progress { get; }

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
