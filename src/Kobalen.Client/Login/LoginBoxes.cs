using Kobalen.Client.Common;
using Kobalen.Client.UI;

namespace Kobalen.Client.Login;

/// <summary>
/// The message boxes and hint texts of the login flow: an empty title, a hint text, the default button texts with
/// the OK icon, a box with the same text never twice, the box open before kept to come back; every button closes
/// its box before it acts.
/// </summary>
public static class LoginBoxes
{
    /// <summary>Hint <paramref name="id"/> of the language tables, formatted with the arguments.</summary>
    public static string Hint(int id, params object?[] args) => LanguageService.Instance.GetFromFileWithParam(TextType.HINT, id, args);

    /// <summary>An OK box with hint <paramref name="hintId"/>; OK closes it, then runs <paramref name="onOk"/>.</summary>
    public static void Ok(int hintId, Action? onOk = null) =>
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, Hint(hintId), Closing(onOk), string.Empty, string.Empty,
            true, true, true);

    /// <summary>An OK box with a text that is not a hint (the login panel's interface texts).</summary>
    public static void OkText(string text) =>
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OK(string.Empty, text, Closing(null), string.Empty, string.Empty,
            true, true, true);

    /// <summary>An OK/Cancel box with hint <paramref name="hintId"/>; each button closes it, then runs its action.</summary>
    public static void OkCancel(int hintId, Action? onOk, Action? onCancel) => OkCancelText(Hint(hintId), onOk, onCancel);

    public static void OkCancelText(string text, Action? onOk, Action? onCancel) =>
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OKCancel(string.Empty, text, Closing(onOk), Closing(onCancel), null, null,
            true, string.Empty, string.Empty, true, true, true);

    private static Action Closing(Action? then) => () =>
    {
        UI_MessageBox_Manager.GetInst().CloseUI();
        then?.Invoke();
    };

    /// <summary>One show of the network-connecting overlay (shows and hides are counted).</summary>
    public static void ShowWaiting() => UI_Waiting_Panel_Manager.GetInstance().ShowUI(FloatType.NETCONNECTING);

    /// <summary>One show of the network-connecting overlay after <paramref name="delay"/> seconds.</summary>
    public static void ShowWaiting(float delay) => UI_Waiting_Panel_Manager.GetInstance().ShowUI(FloatType.NETCONNECTING, delay);

    /// <summary>One hide of the network-connecting overlay.</summary>
    public static void HideWaiting() => UI_Waiting_Panel_Manager.GetInstance().HideUI(FloatType.NETCONNECTING);
}
