using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Update;

/// <summary>
/// The launcher scene's behaviour: applies the saved language, shows the logo panel for the package's splash time
/// (only at the first launch of the process) and then activates the scene's resource update object.
/// </summary>
public sealed class LogoManager : Behaviour
{
    public const string LogoPanelPath = "UIPrefab/UI_Logo_Panel";

    /// <summary>True until the first launcher of this process has started: later launches skip the logo and the wait.</summary>
    public static bool IsFirstLogo { get; set; } = true;

    /// <summary>The scene's resource update object, inactive until the logo has been shown.</summary>
    public GameObject? m_ResourceUpdate;

    protected override void Start()
    {
        PackageCustomCfgMgr.GetInst();
        UIManager.GetInst();
        bool hasSetting = PlayerPrefsX.HasKey(PrivacyResMgr.GameSettingKey);
        Debug.Log("===> LogoManager start PlayerPrefsX GameSetting " + hasSetting);
        if (hasSetting) ApplyGameSetting();
        if (IsFirstLogo) PanelManager.CreatePanel(LogoPanelPath, _ => StartTask(SplashWait()), true);
        else ActivateResourceUpdate();
        IsFirstLogo = false;
    }

    protected override void OnDestroy()
    {
        StopAllTasks();
        m_ResourceUpdate = null;
    }

    /// <summary>
    /// The saved graphic level and language. The level is read and logged; the render settings it drives are the
    /// device tool's, which this client does not scale yet.
    /// </summary>
    private static void ApplyGameSetting()
    {
        // A record that cannot be read is ignored (logged): it must not keep the client from starting.
        var settings = ConfigStartup.SavedGameSetting();
        Debug.Log("===> LogoManager start GameSetting: " + settings?.ToString(Newtonsoft.Json.Formatting.None));
        if (settings is null) return;
        int level = 2;
        if (settings.TryGetValue("GraphicLevel", out var value) && value is JValue number)
        {
            try { level = number.ToObject<int>(); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException) { }
        }
        Debug.Log("===> LogoManager start lv: " + level);
        if (settings.TryGetValue("LanguageType", out var language) && language is JValue { Value: not null } name)
            LanguageMgr.Instance.SetSavedLanguage(name.ToString());
    }

    private IEnumerator SplashWait()
    {
        float seconds = PackageCustomCfgMgr.GetInst().SplashShowTime;
        if (seconds > 0f)
        {
            float end = Time.realtimeSinceStartup + seconds;
            while (Time.realtimeSinceStartup < end) yield return null;
        }
        ActivateResourceUpdate();
    }

    private void ActivateResourceUpdate()
    {
        if (!m_ResourceUpdate || m_ResourceUpdate!.activeSelf) return;
        m_ResourceUpdate.SetActive(true);
        m_ResourceUpdate.GetComponent<ResourceUpdateModule>()?.Launch();
    }
}
