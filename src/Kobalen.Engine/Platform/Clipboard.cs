namespace Kobalen.Engine;

/// <summary>Where the system clipboard lives; the window backend provides one.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The clipboard that text fields copy to and paste from: the backend's system clipboard when one is set,
/// otherwise a clipboard of this process only.
/// </summary>
public static class Clipboard
{
    private static string s_local = string.Empty;

    public static IClipboardBackend? Backend { get; set; }

    public static string text
    {
        get
        {
            if (Backend is null) return s_local;
            try { return Backend.GetText() ?? string.Empty; }
            catch (Exception e)
            {
                Debug.LogException(e);
                return string.Empty;
            }
        }
        set
        {
            value ??= string.Empty;
            if (Backend is null)
            {
                s_local = value;
                return;
            }
            try { Backend.SetText(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
