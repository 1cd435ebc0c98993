using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.ContentBuilder;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.EndToEnd.Tests;

/// <summary>A start that cannot reach the first panel: headless, on built-in content broken in a temporary copy.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopStartFailureTests : DesktopTest
{

    /// <summary>The sample content with a main script that raises, built into a built-in content folder.</summary>
    private string RaisingMainContent()
    {
        var source = Path.Combine(Root, "content");
        CopyTree(DesktopBuild.ContentSource, source);
        var main = Path.Combine(source, "Lua", LuaManager.MainScript);
        File.WriteAllText(main, File.ReadAllText(main).Replace("function Main()\n", "function Main()\n    error(\"broken main\")\n"));
        var built = Path.Combine(Root, "built");
        ContentBuilder.ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = source,
            OutputFolder = built,
            BundleNaming = ClientBundleRules.Naming,
            Twins = ClientBundleRules.Twins,
        });
        var builtin = PackageFilesOnly();
        CopyTree(Path.Combine(built, Application.platformName), Path.Combine(builtin, Application.platformName));
        // The patch server serves the same content, so the update keeps the package's copy.
        DesktopLaunch.PatchContentFolder = built;
        return builtin;
    }

    /// <summary>The desktop's built-in content without the bundles of the base scripts.</summary>
    private string MissingScriptBundleContent()
    {
        var builtin = Path.Combine(Root, "builtin");
        CopyTree(DesktopBuild.BuiltinContent, builtin);
        foreach (var bundle in Directory.GetFiles(Path.Combine(builtin, Application.platformName), "lua_base*")) File.Delete(bundle);
        // The patch server's content lacks them too (its file list does not name them), so the update cannot mend it.
        var served = Path.Combine(Root, "served");
        CopyTree(DesktopBuild.SampleContent, served);
        var platform = Path.Combine(served, Application.platformName);
        foreach (var bundle in Directory.GetFiles(platform, "lua_base*")) File.Delete(bundle);
        var list = Path.Combine(platform, "FileList.json");
        var entries = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        foreach (var name in entries.Select(e => e.Key).Where(n => n.StartsWith("lua_base", StringComparison.Ordinal)).ToList()) entries.Remove(name);
        File.WriteAllText(list, entries.ToJsonString());
        File.WriteAllText(list + ".md5", ContentBuilder.ContentBuilder.Md5(File.ReadAllBytes(list)));
        DesktopLaunch.PatchContentFolder = served;
        return builtin;
    }

    /// <summary>The package files of the desktop's built-in content (configuration, keys), without its bundles.</summary>
    private string PackageFilesOnly()
    {
        var builtin = Path.Combine(Root, "builtin");
        Directory.CreateDirectory(builtin);
        foreach (var file in Directory.GetFiles(DesktopBuild.BuiltinContent)) File.Copy(file, Path.Combine(builtin, Path.GetFileName(file)));
        return builtin;
    }

    [Theory]
    [InlineData("raising main", "broken main")]
    [InlineData("missing script bundle", "lua_base")]
    public void The_failed_start_is_logged_with_its_cause_and_the_message_box_says_so(string fault, string cause)
    {
        var builtin = fault == "raising main" ? RaisingMainContent() : MissingScriptBundleContent();
        Application.ConfigureFolders(streamingAssetsPath: builtin);

        using var app = new DesktopApp(DesktopOptions.Parse(["--headless"]));
        // The headless run ends by itself once the box is shown; the timer only turns a hang into a failure.
        using (new Timer(_ => Application.Quit(99), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan))
            Assert.Equal(DesktopLaunch.StartFailedExitCode, app.Run());

        Assert.False(PanelManager.OpenPanels.ContainsKey(DesktopLaunch.FirstPanel));
        // The launcher's "starting" caption has gone.
        Assert.Null(GameObject.Find("Caption"));
        var report = Assert.Single(Errors, e => e.StartsWith("[Desktop] the start did not finish", StringComparison.Ordinal));
        Assert.StartsWith("[Desktop] the start did not finish within 15 s; it stopped while starting the Lua side; first error: ", report);
        Assert.Contains(cause, report);

        var box = UI_MessageBox_Manager.GetInst().Panel!;
        Assert.NotNull(box);
        Assert.Same(UIManager.GUIRoot!.transform, box.transform.parent);
        const string text = "Loading file failed, please try to download client again.";
        Assert.Equal(text, box.text_content!.text);
        var backend = Assert.IsType<HeadlessBackend>(app.Backend);
        var drawn = string.Concat(backend.DrawnCanvases.SelectMany(c => c.Commands.ToArray()).Select(c => char.ConvertFromUtf32(c.CodePoint)));
        Assert.Contains(text.Replace(" ", ""), drawn.Replace(" ", ""));

        // Its OK closes the client.
        Application.ClearQuitRequest();
        box.btn_ok!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Application.isQuitRequested);
        Assert.Equal(DesktopLaunch.StartFailedExitCode, Application.quitExitCode);
        Application.ClearQuitRequest();
    }
}
