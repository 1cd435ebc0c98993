/*
 * Carries one box's texts, actions and flags from the request to the panel, and is stacked whole
 * so a replaced box can be replayed.
 */
namespace Kobalen.Client.UI;

/// <summary>One requested message box.</summary>
public sealed class UI_MessageBox_Info
{
    public string? TitleText;
    public string? ContentText;
    public Action? OkFunc;
    public Action? CancelFunc;
    public Action? CloseFunc;
    public Action? BGFunc;
    public bool CancelBtnShow = true;
    /// <summary>
    /// When empty, the manager substitutes its default confirm text.
    /// </summary>
    public string OkBtnText = string.Empty;
    public string CancelBtnText = string.Empty;
    public bool IsShowOkBtnIcon = true;
    public bool NeedUnique;
}
