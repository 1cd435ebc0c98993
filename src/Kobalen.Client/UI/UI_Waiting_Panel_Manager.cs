using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The overlay that covers the screen while the client waits for the server (with its text line) or for other
/// work (without). Requests are counted per kind; the panel and its button appear at once, the image part only
/// after a delay on scaled game time, so quick replies cause no flicker. Requests made before the panel has
/// loaded are counted and shown when it arrives; counts never fall below 0, and nothing is revealed while
/// both counts are 0.
/// </summary>
public sealed class UI_Waiting_Panel_Manager
{
    public const string PanelName = "UI_NetConnecting_Panel";

    public enum NetConnectingState
    {
        NONE = 0,
        SHOW = 1,
        HIDE = 2,
        CLOSED = 3,
    }

    private static UI_Waiting_Panel_Manager? s_Instance;

    public NetConnectingState _netConnectingState = NetConnectingState.NONE;

    private GameObject? m_PanelObj;
    private GameObject? m_ImageBG;
    private GameObject? m_ButtonRecover;
    private int m_NormalWaitCount;
    private int m_NetConnectCount;
    private bool m_IsReady;
    private bool m_SilentMode;
    private readonly float m_DelayTime = 0.5f;
    private bool m_ForceSilentMode;

    /// <summary>The manager, created (and its panel requested) on first use.</summary>
    public static UI_Waiting_Panel_Manager GetInstance()
    {
        if (s_Instance is not null) return s_Instance;
        var manager = new UI_Waiting_Panel_Manager();
        s_Instance = manager;
        UIHost.Panels.CreatePanel(PanelName, manager.OnPanelArrived, false);
        return manager;
    }

    /// <summary>A manager with the defaults that requests no panel (the scripts' constructor).</summary>
    public static UI_Waiting_Panel_Manager New() => new();

    public int NormalWaitCount => m_NormalWaitCount;

    public int NetConnectCount => m_NetConnectCount;

    public bool IsReady => m_IsReady;

    public void ShowUI(FloatType kind) => ShowUI(kind, m_DelayTime);

    /// <summary>Counts one request of the kind and reveals the overlay after <paramref name="delay"/> seconds.</summary>
    public void ShowUI(FloatType kind, float delay)
    {
        if (kind == FloatType.NORMALWAITTING) m_NormalWaitCount++; else m_NetConnectCount++;
        if (!ShowImageBG()) return;
        if (kind == FloatType.NETCONNECTING) Reveal(delay, false);
        else if (m_NetConnectCount <= 0) Reveal(delay, true);
    }

    /// <summary>Ends one request of the kind; the overlay goes when no request is left.</summary>
    public void HideUI(FloatType kind)
    {
        if (kind == FloatType.NORMALWAITTING)
        {
            m_NormalWaitCount = Math.Max(0, m_NormalWaitCount - 1);
            if (m_NormalWaitCount == 0 && m_NetConnectCount == 0) Hide();
            return;
        }
        m_NetConnectCount = Math.Max(0, m_NetConnectCount - 1);
        if (m_NetConnectCount > 0) return;
        if (m_NormalWaitCount >= 1) Reveal(m_DelayTime, true);
        else Hide();
    }

    /// <summary>Shows the panel and its recover button; false until the panel has arrived.</summary>
    public bool ShowImageBG()
    {
        if (!m_IsReady || !m_PanelObj || !m_ButtonRecover) return false;
        m_PanelObj!.SetActive(true);
        m_ButtonRecover!.SetActive(true);
        return true;
    }

    public void SetSilentMode(bool on)
    {
        if (m_SilentMode == on) return;
        m_SilentMode = on;
        if (m_NetConnectCount <= 0) return;
        if (on) Hide(); else Reveal(m_DelayTime, false);
    }

    public void SetForceSilentMode(bool on)
    {
        if (m_ForceSilentMode == on) return;
        m_ForceSilentMode = on;
        if (on) Hide();
        else RevealFor(m_DelayTime);
    }

    /// <summary>Hides the overlay and forgets every pending request.</summary>
    public void CheckAndHideFloatUI()
    {
        if (m_NormalWaitCount <= 0 && m_NetConnectCount <= 0) return;
        Hide();
        m_NormalWaitCount = m_NetConnectCount = 0;
    }

    /// <summary>Closes the panel and ends this manager; the next <see cref="GetInstance"/> starts afresh.</summary>
    public void ClosedUI()
    {
        _netConnectingState = NetConnectingState.HIDE;
        UIHost.Panels.ClosePanelUI(m_PanelObj, false);
        m_PanelObj = m_ImageBG = m_ButtonRecover = null;
        m_IsReady = false;
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }

    private void OnPanelArrived(GameObject panel)
    {
        if (!ReferenceEquals(s_Instance, this))
        {
            // The manager was closed while its panel was loading.
            UIHost.Panels.ClosePanelUI(panel, false);
            return;
        }
        m_PanelObj = panel;
        m_ImageBG = panel.transform.Find(FloatDelayCtrl.ImageBGName)?.gameObject;
        m_ButtonRecover = panel.transform.Find(FloatDelayCtrl.ButtonRecoverName)?.gameObject;
        panel.SetActive(false);
        m_ImageBG?.SetActive(false);
        m_ButtonRecover?.SetActive(false);
        m_IsReady = true;
        if ((m_NetConnectCount > 0 || m_NormalWaitCount > 0) && ShowImageBG()) RevealFor(m_DelayTime);
    }

    /// <summary>The reveal the pending requests call for: with the text while the network waits, without otherwise.</summary>
    private void RevealFor(float delay)
    {
        if (m_NetConnectCount >= 1) Reveal(delay, false);
        else if (m_NormalWaitCount >= 1) Reveal(delay, true);
    }

    private void Reveal(float delay, bool hideText)
    {
        if (m_SilentMode || m_ForceSilentMode) return;
        if (m_NetConnectCount <= 0 && m_NormalWaitCount <= 0) return;
        if (!ShowImageBG()) return;
        m_PanelObj!.GetComponent<FloatDelayCtrl>()?.StartTimeCounter(delay, hideText);
        _netConnectingState = NetConnectingState.SHOW;
    }

    private void Hide()
    {
        if (!m_PanelObj || !m_ButtonRecover || !m_ImageBG) return;
        FloatDelayCtrl.SendVisible(false);
        _netConnectingState = NetConnectingState.HIDE;
        m_PanelObj!.SetActive(false);
        m_ButtonRecover!.SetActive(false);
        m_ImageBG!.SetActive(false);
    }
}
