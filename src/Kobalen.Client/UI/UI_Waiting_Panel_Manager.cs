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

    // A new engine world has none of the old one's panels: its first use asks for the panel again.
    static UI_Waiting_Panel_Manager() => StaticRegistries.Register(() => s_instance = null);

    private static UI_Waiting_Panel_Manager? s_instance;

    public NetConnectingState _netConnectingState = NetConnectingState.NONE;

    private GameObject? _panelObj;
    private GameObject? _imageBG;
    private GameObject? _buttonRecover;
    private int _normalWaitCount;
    private int _netConnectCount;
    private bool _isReady;
    private bool _silentMode;
    private readonly float _delayTime = 0.5f;
    private bool _forceSilentMode;

    /// <summary>The manager, created (and its panel requested) on first use.</summary>
    public static UI_Waiting_Panel_Manager GetInstance()
    {
        if (s_instance is not null) return s_instance;
        var manager = new UI_Waiting_Panel_Manager();
        s_instance = manager;
        UIHost.Panels.CreatePanel(PanelName, manager.OnPanelArrived, false);
        return manager;
    }

    /// <summary>A manager with the defaults that requests no panel (the scripts' constructor).</summary>
    public static UI_Waiting_Panel_Manager New() => new();

    public int NormalWaitCount => _normalWaitCount;

    public int NetConnectCount => _netConnectCount;

    public bool IsReady => _isReady;

    public void ShowUI(FloatType kind) => ShowUI(kind, _delayTime);

    /// <summary>Counts one request of the kind and reveals the overlay after <paramref name="delay"/> seconds.</summary>
    public void ShowUI(FloatType kind, float delay)
    {
        if (kind == FloatType.NORMALWAITTING) _normalWaitCount++; else _netConnectCount++;
        if (!ShowImageBG()) return;
        if (kind == FloatType.NETCONNECTING) Reveal(delay, false);
        else if (_netConnectCount <= 0) Reveal(delay, true);
    }

    /// <summary>Ends one request of the kind; the overlay goes when no request is left.</summary>
    public void HideUI(FloatType kind)
    {
        if (kind == FloatType.NORMALWAITTING)
        {
            _normalWaitCount = Math.Max(0, _normalWaitCount - 1);
            if (_normalWaitCount == 0 && _netConnectCount == 0) Hide();
            return;
        }
        _netConnectCount = Math.Max(0, _netConnectCount - 1);
        if (_netConnectCount > 0) return;
        if (_normalWaitCount >= 1) Reveal(_delayTime, true);
        else Hide();
    }

    /// <summary>Shows the panel and its recover button; false until the panel has arrived.</summary>
    public bool ShowImageBG()
    {
        if (!_isReady || !_panelObj || !_buttonRecover) return false;
        _panelObj!.SetActive(true);
        _buttonRecover!.SetActive(true);
        return true;
    }

    public void SetSilentMode(bool on)
    {
        if (_silentMode == on) return;
        _silentMode = on;
        if (_netConnectCount <= 0) return;
        if (on) Hide(); else Reveal(_delayTime, false);
    }

    public void SetForceSilentMode(bool on)
    {
        if (_forceSilentMode == on) return;
        _forceSilentMode = on;
        if (on) Hide();
        else RevealFor(_delayTime);
    }

    /// <summary>Hides the overlay and forgets every pending request.</summary>
    public void CheckAndHideFloatUI()
    {
        if (_normalWaitCount <= 0 && _netConnectCount <= 0) return;
        Hide();
        _normalWaitCount = _netConnectCount = 0;
    }

    /// <summary>Closes the panel and ends this manager; the next <see cref="GetInstance"/> starts afresh.</summary>
    public void ClosedUI()
    {
        _netConnectingState = NetConnectingState.HIDE;
        UIHost.Panels.ClosePanelUI(_panelObj, false);
        _panelObj = _imageBG = _buttonRecover = null;
        _isReady = false;
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void OnPanelArrived(GameObject panel)
    {
        if (!ReferenceEquals(s_instance, this))
        {
            // The manager was closed while its panel was loading.
            UIHost.Panels.ClosePanelUI(panel, false);
            return;
        }
        _panelObj = panel;
        _imageBG = panel.transform.Find(FloatDelayCtrl.ImageBGName)?.gameObject;
        _buttonRecover = panel.transform.Find(FloatDelayCtrl.ButtonRecoverName)?.gameObject;
        panel.SetActive(false);
        _imageBG?.SetActive(false);
        _buttonRecover?.SetActive(false);
        _isReady = true;
        if ((_netConnectCount > 0 || _normalWaitCount > 0) && ShowImageBG()) RevealFor(_delayTime);
    }

    /// <summary>The reveal the pending requests call for: with the text while the network waits, without otherwise.</summary>
    private void RevealFor(float delay)
    {
        if (_netConnectCount >= 1) Reveal(delay, false);
        else if (_normalWaitCount >= 1) Reveal(delay, true);
    }

    private void Reveal(float delay, bool hideText)
    {
        if (_silentMode || _forceSilentMode) return;
        if (_netConnectCount <= 0 && _normalWaitCount <= 0) return;
        if (!ShowImageBG()) return;
        _panelObj!.GetComponent<FloatDelayCtrl>()?.StartTimeCounter(delay, hideText);
        _netConnectingState = NetConnectingState.SHOW;
    }

    private void Hide()
    {
        if (!_panelObj || !_buttonRecover || !_imageBG) return;
        FloatDelayCtrl.SendVisible(false);
        _netConnectingState = NetConnectingState.HIDE;
        _panelObj!.SetActive(false);
        _buttonRecover!.SetActive(false);
        _imageBG!.SetActive(false);
    }
}
