using System.Diagnostics;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The desktop entry in its own process, started again after the disk damaged what an earlier start downloaded, or
/// after the content on the file server changed.
/// </summary>
public sealed class DesktopRepairTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-repair-" + Guid.NewGuid().ToString("N"));

    public DesktopRepairTests()
    {
        Directory.CreateDirectory(_root);
        DesktopProcess.RecordConsent(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The data platform folder of the entry's runs.</summary>
    private string Downloads => Path.Combine(_root, Kobalen.Client.App.Util.DataFolderName, "assets", Application.platformName);

    /// <summary>
    /// A headless start on the test's data folder, to the first panel (with <paramref name="args"/> added); its exit
    /// code and what it printed.
    /// </summary>
    private (int Exit, string Output) Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[DesktopBuild.Entry, "--headless", .. args]) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = _root;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop entry did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop entry ran longer than two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData("file list")]
    [InlineData("script bundle")]
    public void A_start_after_the_disk_damaged_a_download_repairs_it_and_opens_the_first_panel(string damaged)
    {
        var (exit, output) = Start();
        Assert.True(exit == 0, output);
        switch (damaged)
        {
            case "file list":
                // Cut in half, with a checksum file that matches what is left.
                var list = Path.Combine(Downloads, "FileList.json");
                var text = File.ReadAllText(list);
                File.WriteAllText(list, text[..(text.Length / 2)]);
                File.WriteAllText(list + ".md5", Kobalen.ContentBuilder.ContentBuilder.Md5(File.ReadAllBytes(list)));
                break;
            default:
                // Both forms of the base scripts' bundle, so that whichever the host reads is damaged.
                foreach (var name in new[] { "lua_base.stage3d", "lua_base_64.stage3d" })
                    File.WriteAllText(Path.Combine(Downloads, name), "damaged");
                break;
        }

        (exit, output) = Start();
        Assert.True(exit == 0, output);
        Assert.Contains("[Desktop] first panel", output);
    }

    [Fact]
    public void A_start_after_the_content_changed_on_the_file_server_downloads_the_changed_bundle_and_shows_it()
    {
        const string line = "Kobalen scripts started · the Lua side is running", changed = "Kobalen scripts started · the changed content is running";
        var (exit, output) = Start();
        Assert.True(exit == 0, output);
        Assert.Contains(line, output);

        // The sample content with the first panel's line changed, built as the content build makes it.
        var source = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(DesktopBuild.ContentSource, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(DesktopBuild.ContentSource, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var texts = Path.Combine(source, "lua_config_string.en", "StringConfig_Interface.json");
        File.WriteAllText(texts, File.ReadAllText(texts).Replace(line, changed));
        var served = Path.Combine(_root, "served");
        var built = ContentBuilder.ContentBuilder.Build(ContentBuilder.ClientBundleRules.Options(source, served, Application.platformName));
        using var files = new FileServer(served);
        files.ServeFolderAt(Kobalen.Desktop.DesktopLaunch.PatchFolder);
        files.Start();

        (exit, output) = Start("--file-server", files.BaseUrl.TrimEnd('/'));
        Assert.True(exit == 0, output);
        Assert.Contains(changed, output);
        // Only what changed was fetched again, and the data folder now holds the new content's version.
        Assert.Equal(1, files.Faults.Requests.GetValueOrDefault("/" + Application.platformName + "/lua_config_string.stage3d.en"));
        Assert.False(files.Faults.Requests.ContainsKey("/" + Application.platformName + "/lua_base.stage3d"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, Application.platformName, "lua_config_string.stage3d.en")),
            File.ReadAllBytes(Path.Combine(Downloads, "lua_config_string.stage3d.en")));
        Assert.Contains("\"" + built.Version + "\"", File.ReadAllText(Path.Combine(Downloads, "client.json")));
    }
}
