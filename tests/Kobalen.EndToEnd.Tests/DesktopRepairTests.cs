using System.Diagnostics;
using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry in its own process, started again after the disk damaged what an earlier start downloaded.</summary>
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

    /// <summary>A headless start on the test's data folder, to the first panel; its exit code and what it printed.</summary>
    private (int Exit, string Output) Start()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { DesktopBuild.Entry, "--headless" }) start.ArgumentList.Add(arg);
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
}
