/*
 * SetWin fills the window from a configuration, chooses whether the dialog or the terms come
 * first, and routes the buttons to ButtonFunc. From there a click moves from the dialog to the
 * terms, turns the page through ShowPage, records consent, or asks about refusal. SetWin has to
 * run first, because the paging and refusal steps read the configuration, pages and page count it
 * stores.
 */
using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Update;

/// <summary>
/// The privacy consent window: an optional introductory dialog, then the terms in pages with accept, refuse and
/// page buttons. Accepting records the consent; refusing asks whether to quit.
/// </summary>
public sealed class UI_PrivacyRes_Panel_Update : Behaviour
{
    public Image? m_Image_BlackBG;
    public GameObject? m_Node_Privacy;
    public Text? m_Privacy_Title;
    public Text? m_Privacy_Content;
    public RectTransform? m_Privacy_Content_rt;
    public GameObject? m_Privacy_Btn_1;
    public GameObject? m_Privacy_Btn_2;
    public GameObject? m_Privacy_Btn_3;
    public GameObject? m_Node_Dialog;
    public GameObject? m_Dialog_Title_Root;
    public Text? m_Dialog_Title;
    public Text? m_Dialog_Content;
    public GameObject? m_Dialog_Btn_1;
    public GameObject? m_Dialog_Btn_2;

    public int m_PageCount;
    public int m_CurPage;
    public string[] m_Pages = [];
    public PrivacyResMgr.PrivacyCfg? m_Cfg;

    public void SetWin(PrivacyResMgr.PrivacyCfg? cfg)
    {
        if (cfg is null)
        {
            Debug.LogError("SetWin cfg is null");
            return;
        }
        m_Cfg = cfg;
        // Alpha is given on a 0-255 scale: 51 becomes 0.2, and 255 or more is fully opaque. A
        // negative value keeps the colour of the template.
        if (cfg.blackBGAlpha >= 0 && m_Image_BlackBG)
            m_Image_BlackBG!.color = new Color(0f, 0f, 0f, cfg.blackBGAlpha >= 255 ? 1f : cfg.blackBGAlpha / 255f);
        if (!string.IsNullOrEmpty(cfg.dialogTitle))
        {
            m_Dialog_Title_Root?.SetActive(true);
            SetText(m_Dialog_Title, cfg.dialogTitle);
        }
        // The dialog's content, not its title, decides the first view. Without content the window
        // opens directly on the terms.
        bool dialog = !string.IsNullOrEmpty(cfg.dialogContent);
        if (dialog) SetText(m_Dialog_Content, cfg.dialogContent);
        m_Node_Dialog?.SetActive(dialog);
        m_Node_Privacy?.SetActive(!dialog);
        SetLabel(m_Dialog_Btn_1, cfg.dialogBtn1Str);
        SetLabel(m_Dialog_Btn_2, cfg.strOk);
        SetText(m_Privacy_Title, cfg.privacyTitle);
        SetLabel(m_Privacy_Btn_1, cfg.strOk);
        SetLabel(m_Privacy_Btn_2, cfg.strRefuse);
        SetLabel(m_Privacy_Btn_3, cfg.strNext);
        // An empty first page counts as no terms at all: the page fields keep their earlier values
        // and the template's content stays.
        if (cfg.privacyContent is { Length: > 0 } pages && !string.IsNullOrEmpty(pages[0]))
        {
            m_PageCount = pages.Length;
            m_Pages = pages;
            ShowPage(0);
        }
        var behaviour = gameObject.GetComponent<LuaBehaviour>() ?? gameObject.AddComponent<LuaBehaviour>();
        // The buttons share one handler that tells them apart by object, and a button absent from
        // the layout is skipped.
        foreach (var button in new[] { m_Dialog_Btn_1, m_Dialog_Btn_2, m_Privacy_Btn_1, m_Privacy_Btn_2, m_Privacy_Btn_3 })
            if (button) behaviour.AddClick(button, ButtonFunc);
    }

    /// <summary>Shows page p; out of range goes back to the first page. The last page's button leads back to the first.</summary>
    public void ShowPage(int p)
    {
        if (m_PageCount == 1) m_Privacy_Btn_3?.SetActive(false);
        // With three pages, page 1 keeps the "next" label, page 2 is the last and gets the "first"
        // label, and a request for 3 falls back to page 0 and restores "next". ButtonFunc can
        // therefore just ask for the current page plus one.
        if (p < 1 || p > m_PageCount - 1)
        {
            SetLabel(m_Privacy_Btn_3, m_Cfg?.strNext);
            p = 0;
        }
        else if (p == m_PageCount - 1) SetLabel(m_Privacy_Btn_3, m_Cfg?.strFirst);
        m_CurPage = p;
        if (p < m_Pages.Length) SetText(m_Privacy_Content, m_Pages[p]);
        // Puts the scrolled content back at its origin, so a new page does not open at the
        // previous page's scroll position.
        if (m_Privacy_Content_rt) m_Privacy_Content_rt!.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void CloseUI() => PanelManager.ClosePanelUI(gameObject, true);

    private void ButtonFunc(GameObject button)
    {
        Debug.Log(string.Format("ButtonFunc:{0}", button.name));
        if (button == m_Dialog_Btn_1)
        {
            // This button only swaps the dialog for the terms; no consent is recorded yet.
            m_Node_Dialog?.SetActive(false);
            m_Node_Privacy?.SetActive(true);
        }
        else if (button == m_Dialog_Btn_2 || button == m_Privacy_Btn_1)
        {
            // Agreeing in the dialog counts the same as agreeing under the terms, so a player can
            // consent without opening the pages.
            PrivacyResMgr.PrivacyOk();
            CloseUI();
        }
        else if (button == m_Privacy_Btn_3) ShowPage(m_CurPage + 1);
        else if (button == m_Privacy_Btn_2) AskRefuse();
    }

    /// <summary>
    /// The first callback closes the box and this window and then quits, without recording consent.
    /// The second closes just the box, which leaves the terms open for another choice.
    /// </summary>
    private void AskRefuse()
    {
        var box = UI_MessageBox_Manager.GetInst();
        box.ShowMessageBox_OKCancel(string.Empty, m_Cfg?.strRefuseMsg, () =>
        {
            box.CloseUI();
            CloseUI();
            Application.Quit();
        }, () => box.CloseUI(), null, null, true, string.Empty, string.Empty, true, false, false);
    }

    private static void SetText(Text? target, string? text)
    {
        // An empty configuration text leaves what the template already shows.
        if (target && !string.IsNullOrEmpty(text)) target!.text = text;
    }

    /// <summary>A button's label is the first text among its children; an empty text keeps the template's.</summary>
    private static void SetLabel(GameObject? button, string? text)
    {
        if (button && !string.IsNullOrEmpty(text) && button!.GetComponentInChildren<Text>(true) is { } label) label.text = text;
    }
}
