using Kobalen.Client.App;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>The logo panel while it is open: the update panel closes it, or turns it into a plain backdrop.</summary>
public sealed class UI_Logo_Panel : Behaviour
{
    private static UI_Logo_Panel? s_instance;

    public GameObject? m_NodeType1;
    public GameObject? m_NodeType2;
    public GameObject? m_TextInfoB;

    public static UI_Logo_Panel? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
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
}
