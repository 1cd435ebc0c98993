/*
 * Checks how start-up takes the saved language from the player settings and loads the shipped
 * configuration. Both tests write the settings text first, because ConfigStartup reads it from
 * there when called.
 */
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

[Collection(GlobalStateCollection.Name)]
public class ConfigStartupTests
{
    /// <summary>
    /// Only a text value under the key counts. A number, another JSON shape or broken JSON gives
    /// null without an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"LanguageType": "English"}""", "English")]
    [InlineData("""{"LanguageType": 3}""", null)]
    [InlineData("""[1]""", null)]
    [InlineData("""{oops""", null)]
    [InlineData("", null)]
    public void Saved_language_is_the_text_under_LanguageType(string settings, string? expected)
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        PlayerPrefsX.Set(ConfigStartup.GameSettingKey, settings);
        Assert.Equal(expected, ConfigStartup.SavedLanguage());
    }

    [Fact]
    public void Start_up_reads_the_shipped_configuration()
    {
        using var folders = new AppFolders();
        using var log = new LogCapture();
        // A start of the process: the package files have not been read yet (an earlier test may have read them).
        PackageCustomCfgMgr.ForgetInst();
        // Has to be saved before the load, which passes the language on to LanguageMgr.
        PlayerPrefsX.Set(ConfigStartup.GameSettingKey, """{"LanguageType": "English"}""");
        var config = ConfigStartup.LoadConfiguration();
        Assert.NotNull(config);
        Assert.Equal("English", LanguageMgr.Instance.LanguageName);
        Assert.Equal($"http://127.0.0.1:{ClientConfig.LocalFileServerPort}/", config!.FileServerUrl);
        Assert.True(DebugLog.IsEnabled);
        Assert.Contains(log.Texts, t => t.StartsWith("Client configuration: ver[1.0.0.1]"));
    }
}
