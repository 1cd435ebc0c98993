using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The client's native message box: content, OK, optional Cancel and a full-screen background button, each
/// running the caller's action. A new request replaces the open box; with keep-previous the replaced box is
/// stacked and comes back when the new one closes. Unique requests are dropped while an equal one is pending.
/// The panel comes from the installed resources, so the box works before and during the hot update.
/// </summary>
public sealed class UI_MessageBox_Manager
{
    public const string PanelName = "UITemplate/UI_MessageBox_Local";
    public const int ConfirmTextId = 106;
    public const int CancelTextId = 107;

    private static UI_MessageBox_Manager? s_instance;
    private static readonly Stack<UI_MessageBox_Info> s_infoStack = new();

    private UI_MessageBox_Update? _msgBoxUpdate;
    private readonly List<int> _uiD_List = new();
    private UI_MessageBox_Info _curInfo = new();

    /// <summary>The manager, made on first use; the argument is not used.</summary>
    public static UI_MessageBox_Manager GetInst(GameObject? unused = null) => s_instance ??= new UI_MessageBox_Manager();

    /// <summary>Whether a manager exists (it is dropped when the last box closes).</summary>
    public static bool HasInstance => s_instance is not null;

    /// <summary>The box shown or being shown.</summary>
    public UI_MessageBox_Info CurrentInfo => _curInfo;

    /// <summary>The panel of the open box, or none.</summary>
    public UI_MessageBox_Update? Panel => _msgBoxUpdate ? _msgBoxUpdate : null;

    /// <summary>Boxes waiting to come back.</summary>
    public static int StackedCount => s_infoStack.Count;

    public void ShowMessageBox_OKCancel(string? title, string? content, Action? okFunc, Action? cancelFunc, Action? closeFunc,
        Action? bgFunc, bool cancelBtnShow, string? okBtnText, string? cancelBtnText, bool isShowOkBtnIcon, bool needUnique,
        bool keepPrevious)
    {
        if (needUnique && keepPrevious)
        {
            int hash = HashOf(content);
            if (_uiD_List.Contains(hash)) return;
            _uiD_List.Add(hash);
        }
        if (_msgBoxUpdate)
        {
            if (keepPrevious) s_infoStack.Push(_curInfo);
            else ForgetHash(_curInfo);
            _msgBoxUpdate!.CloseUI();
        }
        _curInfo = new UI_MessageBox_Info
        {
            TitleText = title,
            ContentText = content,
            OkFunc = Wrap(okFunc),
            CancelFunc = Wrap(cancelFunc),
            CloseFunc = Wrap(closeFunc),
            BGFunc = Wrap(bgFunc),
            CancelBtnShow = cancelBtnShow,
            OkBtnText = okBtnText ?? string.Empty,
            CancelBtnText = cancelBtnText ?? string.Empty,
            IsShowOkBtnIcon = isShowOkBtnIcon,
            NeedUnique = needUnique,
        };
        UIHost.Panels.CreatePanel(PanelName, OnPanelArrived, true);
    }

    public void ShowMessageBox_OK(string? title, string? content, Action? okFunc, string? okBtnText, string? cancelBtnText,
        bool isShowOkBtnIcon, bool needUnique, bool keepPrevious) =>
        ShowMessageBox_OKCancel(title, content, okFunc, null, null, null, false, okBtnText, cancelBtnText, isShowOkBtnIcon,
            needUnique, keepPrevious);

    /// <summary>A box with only the background button: a tap anywhere runs the action.</summary>
    public void ShowMessageBox_Tips(string? content, Action? bgFunc)
    {
        ShowMessageBox_OKCancel(string.Empty, content, null, null, null, bgFunc, true, string.Empty, string.Empty, true, true, true);
        Panel?.SetBtnShowState(false, false, true);
    }

    /// <summary>Closes the open box and shows the most recently stacked one, if any.</summary>
    public void CloseUI()
    {
        bool stackEmpty = s_infoStack.Count == 0;
        if (_msgBoxUpdate is not null)
        {
            if (_msgBoxUpdate) _msgBoxUpdate.CloseUI();
            _msgBoxUpdate = null;
        }
        ForgetHash(_curInfo);
        if (!stackEmpty)
        {
            var info = s_infoStack.Pop();
            ShowMessageBox_OKCancel(info.TitleText, info.ContentText, info.OkFunc, info.CancelFunc, info.CloseFunc, info.BGFunc,
                info.CancelBtnShow, info.OkBtnText, info.CancelBtnText, info.IsShowOkBtnIcon, info.NeedUnique, false);
        }
        else if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Closes the open box and forgets the manager, every stacked box and every remembered content.</summary>
    public void ClearAll()
    {
        if (_msgBoxUpdate) _msgBoxUpdate!.CloseUI();
        _msgBoxUpdate = null;
        if (ReferenceEquals(s_instance, this)) s_instance = null;
        _uiD_List.Clear();
        s_infoStack.Clear();
    }

    private void OnPanelArrived(GameObject panel)
    {
        var update = panel.GetComponent<UI_MessageBox_Update>();
        if (update is null)
        {
            Debug.LogError(PanelName + " has no UI_MessageBox_Update");
            return;
        }
        _msgBoxUpdate = update;
        var info = _curInfo;
        update.SetTitleText(info.TitleText ?? string.Empty);
        update.SetContentText(info.ContentText ?? string.Empty);
        update.SetButtonOkFunc(info.OkFunc);
        update.SetButtonCancelFunc(info.CancelFunc);
        update.SetButtonCloseFunc(info.CloseFunc);
        update.SetButtonBGFunc(info.BGFunc);
        update.SetBtnShowState(true, info.CancelBtnShow, false);
        update.SetOkButtonText(info.OkBtnText.Length > 0 ? info.OkBtnText : StringConst.GetText(ConfirmTextId) ?? string.Empty);
        update.SetCancelButtonText(info.CancelBtnText.Length > 0 ? info.CancelBtnText : StringConst.GetText(CancelTextId) ?? string.Empty);
        update.SetOkBtnIconShowState(info.IsShowOkBtnIcon);
    }

    /// <summary>Drops the content hash of a unique box that leaves the screen for good.</summary>
    private void ForgetHash(UI_MessageBox_Info info)
    {
        if (info.NeedUnique) _uiD_List.Remove(HashOf(info.ContentText));
    }

    /// <summary>A press runs the caller's action when there is one.</summary>
    private static Action Wrap(Action? action) => () => action?.Invoke();

    /// <summary>A 32-bit hash of the content that is the same in every run.</summary>
    private static int HashOf(string? text)
    {
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in text ?? string.Empty) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }
}
