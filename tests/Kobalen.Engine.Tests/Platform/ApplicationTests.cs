/*
 * Checks the static Application members: opening web addresses, the quit request, the configurable
 * folders, the language lookup and the platform facts. Since this state is shared by the whole
 * process, the class belongs to a named xUnit collection, whose tests do not run in parallel with
 * each other.
 */
using System.Globalization;

namespace Kobalen.Engine.Tests.Platform;

[Collection(ApplicationStateCollection.Name)]
public sealed class ApplicationTests
{
    /// <summary>
    /// A scheme check is needed besides the test for an absolute address: on Unix, Uri also accepts
    /// "/usr/bin/xterm" as an absolute file address.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=c", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Open_url_passes_only_absolute_web_urls(string? url, bool opened)
    {
        var seen = new List<Uri>();
        // The opener is replaced by a list, so no browser starts and each address passed on can be
        // counted.
        Application.SetUrlOpener(seen.Add);
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
        }
        finally
        {
            // Must run even after a failed assertion, or later tests would keep writing into this
            // list.
            Application.SetUrlOpener(null);
        }
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Quit_raises_a_request_until_cleared()
    {
        Application.Quit(3);
        Assert.True(Application.isQuitRequested);
        Assert.Equal(3, Application.quitExitCode);
        // Clearing also keeps the request from staying behind in the static state for later tests.
        Application.ClearQuitRequest();
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void Folders_follow_the_override()
    {
        using var folder = new TempFolder();
        Application.ConfigureFolders(persistentDataPath: folder.File("data"), streamingAssetsPath: folder.File("builtin"),
            temporaryCachePath: folder.File("cache"));
        Assert.Equal(folder.File("data"), Application.persistentDataPath);
        Assert.Equal(folder.File("builtin"), Application.streamingAssetsPath);
        Assert.Equal(folder.File("cache"), Application.temporaryCachePath);
        // The preferences file follows the persistent folder, so overriding that folder moves the
        // store as well.
        Assert.Equal(Path.Combine(folder.File("data"), "talprj", PlayerPrefs.FileName), PlayerPrefs.FilePath);
    }

    /// <summary>
    /// The empty name is the invariant culture and maps to English. For Chinese the language alone
    /// is not enough: script or region decides between simplified and traditional.
    /// </summary>
    [Theory]
    [InlineData("", SystemLanguage.English)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void Language_names_follow_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Platform_is_Linux_on_this_desktop()
    {
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", Application.platformName);
        Assert.True(Application.systemMemorySize > 0);
    }
}
