using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>Which display covers a scene switch.</summary>
public enum DisplayLoadingType
{
    Scene = 0,
    Fade = 1,
}

/// <summary>
/// Covers a scene switch, either with the loading scene and its panel or with a fade of the full-screen fade
/// overlay. The scheduler runs <see cref="Start"/> before it loads and <see cref="Complete"/> after.
/// </summary>
public sealed class LoadingManager
{
    public const string LoadingSceneName = "Loading";
    public const string PanelName = "UI_Loading_Panel";

    /// <summary>Text of the box shown when the loading panel does not arrive: "Failed to load {0}...".</summary>
    public const int LoadFailedTextId = 105;

    private static GameObject? s_loadingPanel;

    public DisplayLoadingType LoadingType = DisplayLoadingType.Scene;
    public float FadeDuration = 0.5f;

    /// <summary>Real seconds to wait for the loading panel before giving up with a message box.</summary>
    public static float PanelTimeout { get; set; } = 10f;

    /// <summary>The open loading panel, or none.</summary>
    public static GameObject? LoadingPanel => s_loadingPanel ? s_loadingPanel : null;

    /// <summary>Shows the display; the routine ends once it is up.</summary>
    public IEnumerator Start()
    {
        switch (LoadingType)
        {
            case DisplayLoadingType.Fade:
                return FadeIn();
            case DisplayLoadingType.Scene:
                return ShowLoadingScene();
            default:
                return Array.Empty<object>().GetEnumerator();
        }
    }

    /// <summary>Removes the display.</summary>
    public IEnumerator Complete()
    {
        switch (LoadingType)
        {
            case DisplayLoadingType.Fade:
                return FadeOut();
            case DisplayLoadingType.Scene:
                CloseLoadingScene();
                break;
        }
        return Array.Empty<object>().GetEnumerator();
    }

    /// <summary>Closes an open loading panel and forgets it.</summary>
    public static void Abort() => ClosePanel();

    private IEnumerator FadeIn()
    {
        var fade = UIHost.Fade;
        if (fade.IsExist()) fade.CloseUI();
        bool done = false;
        fade.FadeIn(FadeDuration, () => done = true);
        while (!done) yield return null;
    }

    private IEnumerator FadeOut()
    {
        var fade = UIHost.Fade;
        bool done = false;
        fade.FadeOut(FadeDuration, () => done = true);
        while (!done) yield return null;
        fade.CloseUI();
    }

    private static IEnumerator ShowLoadingScene()
    {
        // A switch that starts while the loading scene is still open reuses it, so one Complete removes it.
        var scene = SceneManager.GetSceneByName(LoadingSceneName);
        if (!scene.isLoaded) scene = SceneManager.CreateScene(LoadingSceneName);
        SceneManager.SetActiveScene(scene);
        UI_MessageBox_Manager.GetInst().CloseUI();
        if (LoadingPanel is not null) yield break;

        bool arrived = false, waiting = true;
        UIHost.Panels.CreatePanel(PanelName, panel =>
        {
            if (!waiting)
            {
                // Too late: the switch went on without it.
                UIHost.Panels.ClosePanelUI(panel, false);
                return;
            }
            s_loadingPanel = panel;
            arrived = true;
        }, false);
        float deadline = Time.realtimeSinceStartup + PanelTimeout;
        while (!arrived && Time.realtimeSinceStartup < deadline) yield return null;
        waiting = false;
        if (arrived) yield break;
        var text = string.Format(StringConst.GetText(LoadFailedTextId) ?? "{0}", PanelName);
        var boxes = UI_MessageBox_Manager.GetInst();
        boxes.ShowMessageBox_OK(string.Empty, text, () => UI_MessageBox_Manager.GetInst().CloseUI(), string.Empty, string.Empty,
            true, true, true);
    }

    private static void CloseLoadingScene()
    {
        var scene = SceneManager.GetSceneByName(LoadingSceneName);
        if (scene.isLoaded) SceneManager.UnloadSceneAsync(scene);
        ClosePanel();
        UIManager.GetInst()?.Reset();
    }

    private static void ClosePanel()
    {
        if (s_loadingPanel is null) return;
        if (s_loadingPanel) UIHost.Panels.ClosePanelUI(s_loadingPanel, false);
        s_loadingPanel = null;
    }
}
