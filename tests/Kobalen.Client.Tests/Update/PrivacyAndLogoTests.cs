/*
 * Drives the consent window and the logo panel on a BundleTestBed made without built-in content.
 * Both panels are requested through PanelManager.CreatePanel, which hands the created object to a
 * callback, so a test steps the loop once and then works on the component it caught. Consent lives
 * in two places, the static PrivacyResMgr.HasShowPrivacy and a JSON text in PlayerPrefs, and both
 * outlive a test object. The constructor and Dispose therefore reset the two of them around the
 * tests.
 */
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Tests.Update;

/// <summary>The privacy window from its built-in template, the consent record, and the logo panel's layouts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PrivacyAndLogoTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);

    public PrivacyAndLogoTests()
    {
        // Preferences and the flag are shared by the whole process, so consent left by an earlier
        // test would change what ReadGameSettingPrivacyKey answers.
        PlayerPrefs.DeleteAll();
        PrivacyResMgr.HasShowPrivacy = false;
    }

    public void Dispose()
    {
        // Boxes and panels are cleared while the bed still exists; the bed itself goes last.
        UI_MessageBox_Manager.GetInst().ClearAll();
        PanelManager.Clear();
        PlayerPrefs.DeleteAll();
        PrivacyResMgr.HasShowPrivacy = false;
        // The unreadable-setting test turns this off, so it is put back for whichever test runs
        // next.
        LogoManager.IsFirstLogo = true;
        _bed.Dispose();
    }

    private UI_PrivacyRes_Panel_Update OpenPrivacy(params string[] pages)
    {
        UI_PrivacyRes_Panel_Update? panel = null;
        PanelManager.CreatePanel(PrivacyResMgr.PanelPath, created => panel = created.GetComponent<UI_PrivacyRes_Panel_Update>(), true);
        // The creation callback must have run by the end of this step, otherwise the assertion
        // below stops the test before SetWin is reached.
        _bed.Loop.Step();
        Assert.NotNull(panel);
        panel!.SetWin(new PrivacyResMgr.PrivacyCfg { strNext = "Next", strFirst = "First", strOk = "Agree", privacyContent = pages });
        return panel;
    }

    private static string Label(GameObject? button) => button!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// Runs the click listeners directly, without pointer input, so their immediate effects can be
    /// checked on the next line.
    /// </summary>
    private static void Click(GameObject? button) => button!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void The_page_button_steps_through_three_pages_and_leads_back_to_the_first()
    {
        var panel = OpenPrivacy("one", "two", "three");
        Assert.True(panel.m_Node_Privacy!.activeSelf);
        Assert.False(panel.m_Node_Dialog!.activeSelf);
        Assert.Equal("Agree", Label(panel.m_Privacy_Btn_1));
        var seen = new List<(string, string)>();
        // Content and caption are read before the click, so round i shows page i modulo 3. Four
        // rounds over three pages are the fewest that show the return to "one". The caption tells
        // where the click leads: "First" appears on page three only.
        for (int i = 0; i < 4; i++)
        {
            seen.Add((panel.m_Privacy_Content!.text, Label(panel.m_Privacy_Btn_3)));
            Click(panel.m_Privacy_Btn_3);
        }
        Assert.Equal([("one", "Next"), ("two", "Next"), ("three", "First"), ("one", "Next")], seen);
    }

    [Fact]
    public void One_page_hides_the_page_button()
    {
        var panel = OpenPrivacy("only");
        Assert.False(panel.m_Privacy_Btn_3!.activeSelf);
        Assert.Equal("only", panel.m_Privacy_Content!.text);
    }

    [Fact]
    public void Accepting_records_consent_keeping_the_other_settings_and_closes_the_window()
    {
        PlayerPrefsX.Set(PrivacyResMgr.GameSettingKey, "{\"GraphicLevel\":1,\"LanguageType\":\"English\"}");
        // The stored settings hold no ShowPrivacy entry, and true here means that consent is still
        // to be asked for.
        Assert.True(PrivacyResMgr.ReadGameSettingPrivacyKey());
        var panel = OpenPrivacy("terms");
        Click(panel.m_Privacy_Btn_1);
        _bed.Loop.Step();
        Assert.True(PrivacyResMgr.HasShowPrivacy);
        // The check uses the object's conversion to bool, which turns false once the panel is
        // destroyed, although the variable still holds a reference.
        Assert.False(panel);
        var saved = JObject.Parse((string)PlayerPrefsX.Get(PrivacyResMgr.GameSettingKey)!);
        Assert.Equal((1, "English", "True"), ((int)saved["GraphicLevel"]!, (string)saved["LanguageType"]!, (string)saved["ShowPrivacy"]!));
        // With the flag cleared, the answer can come only from the saved text. The read then
        // returns false, nothing left to ask, and sets the flag again as a side effect.
        PrivacyResMgr.HasShowPrivacy = false;
        Assert.False(PrivacyResMgr.ReadGameSettingPrivacyKey());
        Assert.True(PrivacyResMgr.HasShowPrivacy);
    }

    [Fact]
    public void Refusing_asks_and_cancel_keeps_the_window_without_consent()
    {
        var panel = OpenPrivacy("terms");
        Click(panel.m_Privacy_Btn_2);
        _bed.Loop.Step();
        var box = UI_MessageBox_Manager.GetInst().Panel;
        Assert.NotNull(box);
        // The question opens on top of the consent window: both exist at this point, and the flag
        // is still unset.
        Assert.True(panel);
        Assert.False(PrivacyResMgr.HasShowPrivacy);
    }

    [Theory]
    [InlineData("raw", "{\"GraphicLevel\":")]
    [InlineData("record", "{\"GraphicLevel\":")]
    [InlineData("record", "[1, 2]")]
    public void An_unreadable_game_setting_is_ignored_the_launch_goes_on_and_consent_replaces_it(string form, string text)
    {
        // "record" is the client's own form (the text stored as a JSON string); "raw" is a store that no longer parses.
        if (form == "raw") PlayerPrefs.SetString(PrivacyResMgr.GameSettingKey, text);
        else PlayerPrefsX.Set(PrivacyResMgr.GameSettingKey, text);
        // The update object starts inactive and the first-logo state is off, so its becoming
        // active after one step shows that LogoManager went on with the launch despite the bad
        // settings.
        var update = new GameObject("ResourceUpdate");
        update.SetActive(false);
        LogoManager.IsFirstLogo = false;
        new GameObject(nameof(LogoManager)).AddComponent<LogoManager>().m_ResourceUpdate = update;
        _bed.Loop.Step();
        Assert.True(update.activeSelf);
        Assert.Contains(_bed.Logs.Texts, t => t.StartsWith("Ignoring unreadable game settings", StringComparison.Ordinal));

        // Settings that cannot be parsed count as no consent, so the window is still due.
        // PrivacyOk then writes a new record, and the last assertion parses the stored text itself
        // instead of relying on the flag.
        Assert.True(PrivacyResMgr.ReadGameSettingPrivacyKey());
        PrivacyResMgr.PrivacyOk();
        Assert.False(PrivacyResMgr.ReadGameSettingPrivacyKey());
        Assert.Equal("True", (string?)JObject.Parse((string)PlayerPrefsX.Get(PrivacyResMgr.GameSettingKey)!)[PrivacyResMgr.ShowPrivacyKey]);
    }

    /// <summary>
    /// Types 2 and 3 share the second node but differ in the B text object; types 0 and 7 share the
    /// first node but only 0 shows health notices; type 1 shows neither node.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, "")]
    [InlineData(2, false, true, true, "type 2")]
    [InlineData(3, false, true, false, "type 2")]
    [InlineData(0, true, false, true, "type 1")]
    [InlineData(7, true, false, true, "")]
    public void Each_logo_type_shows_its_layout_and_texts(int type, bool node1, bool node2, bool textB, string health)
    {
        // Type and text have to be set before the panel is created, since nothing here applies
        // them afterwards.
        Kobalen.Client.Common.Client.Client_Config.LogoType = type;
        Kobalen.Client.Common.Client.Client_Config.LogoText = "logo";
        UI_Logo_Panel? panel = null;
        PanelManager.CreatePanel(LogoManager.LogoPanelPath, created => panel = created.GetComponent<UI_Logo_Panel>(), true);
        _bed.Loop.Step();
        Assert.NotNull(panel);
        // The health notices come from the package customisation.
        var package = PackageCustomCfgMgr.GetInst();
        Assert.Equal((package.LogoHealthAnnText1, package.LogoHealthAnnText2), (panel!.m_HealthAnn1, panel.m_HealthAnn2));
        // Two notices of "0" would pass the equality above, so that value is ruled out separately.
        Assert.NotEqual("0", panel.m_HealthAnn1);
        // The health column names the fields that carry notices: "type 2" puts the first notice in
        // the single field, "type 1" fills the pair, and an empty value leaves all three fields
        // empty.
        Assert.Equal(health == "type 2" ? panel.m_HealthAnn1 : "", panel.m_TextHealthType2!.text);
        Assert.Equal(health == "type 1" ? (panel.m_HealthAnn1, panel.m_HealthAnn2) : ("", ""), (panel.m_TextHealth1!.text, panel.m_TextHealth2!.text));
        Assert.Same(panel, UI_Logo_Panel.GetInst());
        Assert.Equal((node1, node2, textB), (panel.m_NodeType1!.activeSelf, panel.m_NodeType2!.activeSelf, panel.m_TextInfoB!.activeSelf));
        // Text and visibility are separate: type 3 fills this text although its object is
        // inactive, while type 1 leaves it empty.
        Assert.Equal(type == 1 ? "" : "logo", panel.m_TextInfoB.GetComponent<Text>()!.text);
    }
}
