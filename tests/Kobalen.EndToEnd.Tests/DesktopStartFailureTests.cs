using Kobalen.Client.App;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.ContentBuilder;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>A start that cannot reach the first panel: headless, on built-in or patch content broken in a temporary copy.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopStartFailureTests : DesktopTest
{
    // The client's own: long enough for a machine running several test runs at once to reach the failing stage
    // before the watchdog fires.
    private const float Timeout = 15f;

    /// <summary>The sample content with a main script that begins with <paramref name="statement"/>, built into a built-in content folder.</summary>
    private string BrokenMainContent(string statement)
    {
        var source = Path.Combine(Root, "content");
        CopyTree(DesktopBuild.ContentSource, source);
        var main = Path.Combine(source, "Lua", LuaManager.MainScript);
        File.WriteAllText(main, File.ReadAllText(main).Replace("function Main()\n", "function Main()\n    " + statement + "\n"));
        var built = Path.Combine(Root, "built");
        ContentBuilder.ContentBuilder.Build(ClientBundleRules.Options(source, built, Application.platformName));
        var builtin = PackageFilesOnly();
        CopyTree(Path.Combine(built, Application.platformName), Path.Combine(builtin, Application.platformName));
        // The patch server serves the same content, so the update keeps the package's copy.
        DesktopLaunch.RemoteConfigFolder = built;
        return builtin;
    }

    /// <summary>
    /// The desktop's built-in content, with a patch server whose bundles of the base scripts are replaced by
    /// <paramref name="content"/> (or, for null, removed); its file list names them as they are then.
    /// </summary>
    private string ServedScriptBundles(string? content) => ServedPatch(platform =>
    {
        var list = Path.Combine(platform, "FileList.json");
        var entries = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list))!.AsObject();
        foreach (var name in new[] { "lua_base.stage3d", "lua_base_64.stage3d" })
        {
            var bundle = Path.Combine(platform, name);
            if (content is null)
            {
                File.Delete(bundle);
                entries.Remove(name);
                continue;
            }
            File.WriteAllText(bundle, content);
            entries[name]!["size"] = new FileInfo(bundle).Length;
            entries[name]!["MD5"] = ContentBuilder.ContentBuilder.Md5(File.ReadAllBytes(bundle));
        }
        File.WriteAllText(list, entries.ToJsonString());
        File.WriteAllText(list + ".md5", ContentBuilder.ContentBuilder.Md5(File.ReadAllBytes(list)));
    });

    /// <summary>The desktop's built-in content, with a patch server whose platform folder <paramref name="damage"/> changes.</summary>
    private string ServedPatch(Action<string> damage)
    {
        var served = Path.Combine(Root, "served");
        CopyTree(DesktopBuild.SampleContent, served);
        damage(Path.Combine(served, Application.platformName));
        DesktopLaunch.RemoteConfigFolder = served;
        var builtin = Path.Combine(Root, "builtin");
        CopyTree(DesktopBuild.BuiltinContent, builtin);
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

    /// <summary>The desktop's built-in content with some of its package files replaced (or, for null, removed).</summary>
    private string DamagedContent(string? content, params string[] files)
    {
        var builtin = Path.Combine(Root, "builtin");
        CopyTree(DesktopBuild.BuiltinContent, builtin);
        foreach (var file in files)
        {
            var path = Path.Combine(builtin, file);
            if (content is null) File.Delete(path);
            else File.WriteAllText(path, content);
        }
        return builtin;
    }

    private string Content(string fault) => fault switch
    {
        "raising main" => BrokenMainContent("error(\"broken main\")"),
        "endless main" => BrokenMainContent("while true do end"),
        "missing script bundle" => ServedScriptBundles(null),
        // The patch without its manifest bundle (named like the platform); its file list still names it.
        "missing manifest" => ServedPatch(platform => File.Delete(Path.Combine(platform, Application.platformName))),
        "missing ClientConfig" => DamagedContent(null, "ClientConfig.json"),
        "malformed ClientConfig" => DamagedContent("{\"Version\": \"1.0", "ClientConfig.json"),
        // Both forms of the base scripts' bundle, so that whichever the host reads is broken.
        "broken bundle" => ServedScriptBundles("not a bundle"),
        _ => throw new ArgumentException(fault),
    };

    private IEngineBackend? _backend;

    private int RunHeadless(params string[] args) => RunHeadless(null, args);

    private int RunHeadless(Action<ClientHost>? replaceServices, params string[] args)
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", .. args])) { StartTimeout = Timeout, ReplaceServices = replaceServices };
        _backend = app.Backend;
        // The headless run ends by itself; the timer only turns a hang into a failure.
        return RunToEnd(app);
    }

    [Theory]
    [InlineData("raising main", "starting the Lua side", "broken main")]
    [InlineData("endless main", "starting the Lua side", "Main.lua:")]
    [InlineData("missing script bundle", "starting the Lua side", "lua_base")]
    public void The_failed_start_is_logged_with_its_cause_and_the_message_box_says_so(string fault, string stage, string cause)
    {
        ExpectStartErrors(fault, cause);
        Application.ConfigureFolders(streamingAssetsPath: Content(fault));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(DesktopLaunch.StartFailedExitCode, RunHeadless());
        // The time-out is measured on the real clock, whether or not a script holds the main thread (a watch that a
        // script stopped would end the run only at the hang timer, with another exit code).
        Assert.True(clock.Elapsed.TotalSeconds >= Timeout, $"the start failed after {clock.Elapsed.TotalSeconds} s");

        var report = Assert.Single(Errors, e => e.StartsWith("[Desktop] the start did not finish", StringComparison.Ordinal));
        Assert.StartsWith($"[Desktop] the start did not finish within {Timeout} s; it stopped while {stage}; first error: ", report);
        Assert.Contains(cause, report);
        if (fault == "endless main") Assert.Contains(Kobalen.Lua.LuaState.InterruptMessage, report);
        AssertFailureBoxShown();
    }

    [Theory]
    [InlineData("missing ClientConfig", "Can't find the built-in resource ClientConfig: ")]
    [InlineData("malformed ClientConfig", "The built-in resource ClientConfig cannot be read: ")]
    public void A_start_without_a_readable_configuration_stops_at_once_with_one_clear_error(string fault, string cause)
    {
        ExpectStartErrors(fault, cause);
        Application.ConfigureFolders(streamingAssetsPath: Content(fault));
        Assert.Equal(DesktopLaunch.StartFailedExitCode, RunHeadless());

        // One report of the cause and one of the failed start; nothing raised, nothing repeated.
        Assert.Equal(2, Errors.Count);
        var config = Assert.Single(Errors, e => e.StartsWith(cause, StringComparison.Ordinal));
        Assert.Equal($"[Desktop] the start failed while reading the client configuration: {config}", Errors[1]);
        Assert.DoesNotContain(Logged, m => m.Type == LogType.Exception);
        AssertFailureBoxShown();
    }

    [Theory]
    [InlineData("missing ClientConfig", "ClientConfig")]
    [InlineData("malformed ClientConfig", "ClientConfig")]
    [InlineData("missing script bundle", "lua_base")]
    [InlineData("broken bundle", "lua_base")]
    [InlineData("missing manifest", "[DownLoadAssetBundle]download failed:")]
    public void A_frame_limited_run_whose_start_failed_exits_with_the_first_error(string fault, string cause)
    {
        ExpectStartErrors(fault, cause);
        Application.ConfigureFolders(streamingAssetsPath: Content(fault));
        // The pauses between download attempts pass at once (the clock jumps a second on whenever it is read
        // while a download pauses); transfers keep real time.
        ulong offset = 0;
        bool asking = false;
        ulong Clock()
        {
            if (!asking)
            {
                asking = true;
                if (HttpDownloader.AnyPausing) offset += 1000;
                asking = false;
            }
            return Kobalen.Client.Net.NetUtil.GetTickCount() + offset;
        }
        // Enough frames for the bundle opens, which run off the main thread, to fail even on a busy machine.
        var exit = RunHeadless(_ => HttpDownloader.Clock = Clock, "--frames", "3000");
        Assert.True(exit == DesktopLaunch.StartFailedExitCode, string.Join("\n", Logged.Where(m => m.Type != LogType.Log).Select(m => m.Text).TakeLast(15)));
        var report = Assert.Single(Errors, e => e.StartsWith("[Desktop] the start", StringComparison.Ordinal));
        Assert.Contains(cause, report);
    }

    /// <summary>Declares the errors a start broken by the fault logs: its cause, what follows from it, and the report.</summary>
    private void ExpectStartErrors(string fault, string cause)
    {
        ExpectError(cause);
        ExpectError("[Desktop] the start");
        if (fault is "missing script bundle" or "broken bundle") ExpectError("module 'Base/EventManager' not found");
    }

    private void AssertFailureBoxShown()
    {
        Assert.False(PanelManager.OpenPanels.ContainsKey(DesktopLaunch.FirstPanel));
        // The launcher's "starting" caption has gone.
        Assert.Null(GameObject.Find("Caption"));

        var box = UI_MessageBox_Manager.GetInst().Panel!;
        Assert.NotNull(box);
        Assert.Same(UIManager.GUIRoot!.transform, box.transform.parent);
        const string text = "Loading file failed, please try to download client again.";
        Assert.Equal(text, box.text_content!.text);
        var backend = Assert.IsType<HeadlessBackend>(_backend);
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
