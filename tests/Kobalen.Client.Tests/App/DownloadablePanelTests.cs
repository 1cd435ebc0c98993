/*
 * Opens the waiting overlay and the loading panel from preloaded bundles, once per language row,
 * and compares the text they show. A test passes its language to Preload, then pumps the loader
 * with RunUntil, because panels arrive some steps after they are asked for. Only then does it look
 * up children by name and close the panel again.
 */
using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.App;

/// <summary>The UI framework's downloadable panels, opened through the shell's panel manager from the sample content's bundles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DownloadablePanelTests : IDisposable
{
    private readonly ShellTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private void Preload(string language)
    {
        // The language goes first so that it is already in force when the preload runs.
        _bed.Bundles.Language = language;
        _bed.Bundles.Preload();
    }

    /// <summary>
    /// The fragment is matched literally, odd grammar included, so it has to stay identical to the
    /// logged wording.
    /// </summary>
    private void AssertNoMissingTemplate() => Assert.DoesNotContain(_bed.Logs.Errors, e => e.Contains("no this prefab"));

    [Theory]
    [InlineData("en", "Connecting…")]
    [InlineData("bt2", "正在连接…")]
    public void The_waiting_overlay_gets_its_panel_from_the_language_variant_and_reveals_its_text(string language, string text)
    {
        Preload(language);
        var manager = UI_Waiting_Panel_Manager.GetInstance();
        try
        {
            _bed.Bundles.RunUntil(() => manager.IsReady);
            var panel = PanelManager.OpenPanels[UI_Waiting_Panel_Manager.PanelName];
            Assert.False(panel.activeSelf);

            manager.ShowUI(FloatType.NETCONNECTING, 0f);
            Assert.True(panel.activeSelf);
            // The panel is active as soon as ShowUI returns, but its text line and button are read
            // only after two loop steps.
            _bed.Loop.Step();
            _bed.Loop.Step();
            var line = panel.transform.Find(FloatDelayCtrl.ImageBGName + "/" + FloatDelayCtrl.TextPath)!;
            Assert.True(line.gameObject.activeInHierarchy);
            Assert.True(panel.transform.Find(FloatDelayCtrl.ButtonRecoverName)!.gameObject.activeSelf);
            Assert.Equal(text, line.GetComponent<Text>()!.text);

            manager.HideUI(FloatType.NETCONNECTING);
            Assert.False(panel.activeSelf);
            AssertNoMissingTemplate();
        }
        finally
        {
            // Runs even when an assertion fails, since the manager comes from GetInstance and is
            // not owned by this test.
            manager.ClosedUI();
        }
    }

    [Theory]
    [InlineData("en", "Loading…")]
    [InlineData("bt2", "加载中…")]
    public void The_loading_panel_comes_from_the_language_variant_with_its_script_component(string language, string text)
    {
        Preload(language);
        GameObject? panel = null;
        UIHost.Panels.CreatePanel(LoadingManager.PanelName, p => panel = p, false);
        _bed.Bundles.RunUntil(() => panel is not null);
        Assert.NotNull(panel!.GetComponent<UI_Loading_Update>());
        Assert.Equal(text, panel.transform.Find("Text_Loading")!.GetComponent<Text>()!.text);
        AssertNoMissingTemplate();
        UIHost.Panels.ClosePanelUI(panel);
    }
}
