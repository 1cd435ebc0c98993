/*
 * Keeps the latest update text in one string, which messages and the direct Update methods
 * overwrite and the debug overlay draws. Awake subscribes the view to the names in MessageList,
 * and OnMessage filters by the same list, so a new message name needs adding only there.
 */
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The development view: shows the text of the last update message in the debug overlay.</summary>
public sealed class AppView : View
{
    private static readonly Rect s_textArea = new(10, 120, 960, 50);

    public static readonly List<string> MessageList =
        [NotiConst.UPDATE_MESSAGE, NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS];

    public string updateText = string.Empty;

    protected override void Awake()
    {
        // Removing first keeps a repeated Awake from leaving the view subscribed twice.
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);
    }

    public override void OnMessage(IMessage message)
    {
        // A message without a body clears the text instead of keeping the previous one.
        if (MessageList.Contains(message.Name)) updateText = message.Body?.ToString() ?? string.Empty;
    }

    public void UpdateMessage(string data) => updateText = data;

    public void UpdateExtract(string data) => updateText = data;

    public void UpdateDownload(string data) => updateText = data;

    public void UpdateProgress(string data) => updateText = data;

    protected override void OnDebugOverlay(IDebugOverlay overlay)
    {
        overlay.Label(new Rect(10, 10, 960, 30), "Kobalen development view");
        overlay.Label(new Rect(10, 40, 960, 30), "Update messages of the thread manager appear below.");
        overlay.Label(s_textArea, updateText);
    }
}
