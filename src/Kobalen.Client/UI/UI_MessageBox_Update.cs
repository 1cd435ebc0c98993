/*
 * Holds the widgets of one message box and the actions behind its buttons. When the panel arrives,
 * the manager pushes texts, actions and button visibility in through the setters. Start registers
 * one shared click handler for the buttons, and that handler compares the pressed object with the
 * button fields to pick the action to run.
 */
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>The message box panel: texts, the four buttons and the actions they run.</summary>
public sealed class UI_MessageBox_Update : Behaviour
{
    public GameObject? btn_bg;
    public GameObject? btn_close;
    public GameObject? btn_ok;
    public Text? text_btn_ok;
    public GameObject? image_btn_icon_obj;
    public GameObject? btn_cancel;
    public Text? text_btn_cancel;
    public GameObject? text_title_obj;
    public Text? text_title;
    public Text? text_content;
    public GameObject? node_dialog;
    public Image? image_btn_icon;

    /// <summary>
    /// Each setter replaces the stored action, so one button runs one action at a time.
    /// </summary>
    private Action? _okFunc;
    private Action? _cancelFunc;
    private Action? _closeFunc;
    private Action? _bgFunc;

    public void SetTitleText(string text) => SetText(text_title, text);

    public void SetContentText(string text) => SetText(text_content, text);

    public void SetOkButtonText(string text) => SetText(text_btn_ok, text);

    public void SetCancelButtonText(string text) => SetText(text_btn_cancel, text);

    public void SetButtonOkFunc(Action? action) => _okFunc = action;

    public void SetButtonCancelFunc(Action? action) => _cancelFunc = action;

    public void SetButtonCloseFunc(Action? action) => _closeFunc = action;

    public void SetButtonBGFunc(Action? action) => _bgFunc = action;

    /// <summary>
    /// The manager passes (true, CancelBtnShow, false) for a normal box, and a tips box then
    /// switches to (false, false, true), leaving only the background. The close button is not
    /// touched here.
    /// </summary>
    public void SetBtnShowState(bool ok, bool cancel, bool background)
    {
        btn_ok?.SetActive(ok);
        btn_cancel?.SetActive(cancel);
        btn_bg?.SetActive(background);
    }

    /// <summary>Shows or hides the OK icon, touching it only when that changes its state.</summary>
    public void SetOkBtnIconShowState(bool show)
    {
        if (image_btn_icon_obj is not null && image_btn_icon_obj.activeSelf != show) image_btn_icon_obj.SetActive(show);
    }

    /// <summary>Closes the panel and keeps its template loaded for the next box.</summary>
    public void CloseUI() => UIHost.Panels.ClosePanelUI(gameObject, true);

    protected override void Start()
    {
        btn_close?.SetActive(false);
        text_title_obj?.SetActive(false);
        // Unassigned buttons are skipped. The handler reads the action fields at click time, so
        // actions may be set before or after this registration.
        foreach (var button in new[] { btn_ok, btn_cancel, btn_close, btn_bg })
            if (button is not null) UIHost.Panels.AddClick(button, OnClick);
    }

    private void OnClick(GameObject pressed)
    {
        // Stays null when no button matches, and then the click does nothing. Running the action
        // does not close the panel here; the action must do that itself.
        Action? action = null;
        if (pressed == btn_ok) action = _okFunc;
        else if (pressed == btn_cancel) action = _cancelFunc;
        else if (pressed == btn_close) action = _closeFunc;
        else if (pressed == btn_bg) action = _bgFunc;
        action?.Invoke();
    }

    private static void SetText(Text? target, string text)
    {
        if (target is not null) target.text = text;
    }
}
