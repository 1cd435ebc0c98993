/*
 * Start copies the client's logo settings and the package's health notices into fields, registers
 * the panel as the shared instance, and lets ShowLayout pick what is visible from the logo type.
 * The update panel then reaches it through GetInst. GetInst gives null before Start has run and
 * after OnDestroy, so callers must allow for no panel.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Update;

/// <summary>
/// The logo panel: one of two logo layouts with the logo text and the package's health notices. The update panel
/// closes it, or turns it into a plain backdrop.
/// </summary>
public sealed class UI_Logo_Panel : Behaviour
{
    private static UI_Logo_Panel? s_instance;

    public GameObject? m_NodeType1;
    public GameObject? m_NodeType2;
    public GameObject? m_TextInfoB;

    public int m_LogoType;
    public string m_LogoText = "";
    public string m_HealthAnn1 = "";
    public string m_HealthAnn2 = "";
    public Text? m_TextHealth1;
    public Text? m_TextHealth2;
    public Text? m_TextHealthType2;

    public static UI_Logo_Panel? GetInst() => s_instance ? s_instance : null;

    protected override void Start()
    {
        DebugLog.SetEnableState(true, false);
        FileLogDebug.SetIsEditorState(false, true);
        m_LogoType = Common.Client.LogoType;
        m_LogoText = Common.Client.LogoText ?? "";
        Debug.Log(string.Format("UI_Logo_Panel,LogoType:{0},LogoText:{1}", m_LogoType, m_LogoText));
        // The texts are found by child path, so renaming these nodes in the layout leaves the
        // field null and Write skips that notice.
        m_TextHealth1 = FindText(m_NodeType1, "Text_Info");
        m_TextHealth2 = FindText(m_NodeType1, "Text_Info/Text_Info1");
        m_TextHealthType2 = FindText(m_NodeType2, "Text_Info");
        var package = PackageCustomCfgMgr.GetInst();
        m_HealthAnn1 = package.LogoHealthAnnText1 ?? "";
        m_HealthAnn2 = package.LogoHealthAnnText2 ?? "";
        s_instance = this;
        ShowLayout();
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so destroying an older panel
        // does not unregister a newer one.
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Hides both logo layouts and the logo text.</summary>
    public void ShowBlackBG()
    {
        m_NodeType1?.SetActive(false);
        m_NodeType2?.SetActive(false);
        m_TextInfoB?.SetActive(false);
    }

    public void CloseUI() => PanelManager.ClosePanelUI(gameObject, true);

    private void ShowLayout()
    {
        // Type 0 shows the first layout with logo text and two notices; 1 hides everything; 2
        // shows the second layout with logo text and one notice; 3 is like 2 with the logo text
        // hidden. Another value, such as 4, shows the first layout and logo text but writes no
        // notices.
        bool type1 = m_LogoType is not (1 or 2 or 3);
        m_NodeType1?.SetActive(type1);
        m_NodeType2?.SetActive(m_LogoType is 2 or 3);
        m_TextInfoB?.SetActive(m_LogoType is not (1 or 3));
        if (m_LogoType == 1) return;
        Write(m_TextInfoB ? m_TextInfoB!.GetComponent<Text>() : null, m_LogoText);
        if (m_LogoType is 2 or 3) Write(m_TextHealthType2, m_HealthAnn1);
        else if (m_LogoType == 0)
        {
            Write(m_TextHealth1, m_HealthAnn1);
            Write(m_TextHealth2, m_HealthAnn2);
        }
    }

    /// <summary>"0" marks "none" in the configurations.</summary>
    private static void Write(Text? target, string text)
    {
        if (target && text.Length > 0 && text != "0") target!.text = text;
    }

    private static Text? FindText(GameObject? node, string path) =>
        node ? node!.transform.Find(path)?.GetComponent<Text>() : null;
}
