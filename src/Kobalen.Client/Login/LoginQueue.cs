using Kobalen.Client.App;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Login;

/// <summary>The login queue panel "UI_LoginQueue_Panel": the queue text and one button whose action the caller gives.</summary>
public sealed class UI_LoginQueue_Panel_Update : Behaviour
{
    public Text? m_TextContent;
    public Text? m_TextBtn;
    public Button? m_Btn;

    /// <summary>Sets the text and makes <paramref name="onClick"/> (or, without one, closing) the button's only action.</summary>
    public void ShowContent(string text, Action<GameObject>? onClick)
    {
        UpdateContent(text);
        if (m_Btn is null) return;
        var events = gameObject.GetComponent<LuaBehaviour>() ?? m_Btn.gameObject.AddComponent<LuaBehaviour>();
        events.AddClick(m_Btn.gameObject, onClick ?? (_ => CloseUI()));
    }

    public void UpdateContent(string text)
    {
        if (m_TextContent is not null) m_TextContent.text = text;
    }

    /// <summary>Destroys the panel; its template stays loaded for the next queue.</summary>
    public void CloseUI() => PanelManager.ClosePanelUI(gameObject, true);

    public void ButtonClick() { }
}

/// <summary>Reaches the login queue panel for the game-entry step; a closed panel counts as absent.</summary>
public sealed class LoginQueueManager
{
    public const string PanelName = "UI_LoginQueue_Panel";

    private static LoginQueueManager? s_instance;
    private UI_LoginQueue_Panel_Update? _panel;

    public static LoginQueueManager Instance => s_instance ??= new LoginQueueManager();

    /// <summary>The open panel, or none.</summary>
    public UI_LoginQueue_Panel_Update? Panel => _panel ? _panel : null;

    public void ShowLoginQueueUI(string text, Action<GameObject>? onClick)
    {
        if (Panel is { } panel)
        {
            panel.ShowContent(text, onClick);
            return;
        }
        PanelManager.CreatePanel(PanelName, created =>
        {
            _panel = created.GetComponent<UI_LoginQueue_Panel_Update>();
            _panel?.ShowContent(text, onClick);
        }, false);
    }

    public void UpdateContent(string text) => Panel?.UpdateContent(text);

    public void CloseNoticeUI() => Panel?.CloseUI();
}
