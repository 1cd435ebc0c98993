using System.Diagnostics;
using Kobalen.Engine;
using Kobalen.Engine.Window.Tests;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry started as a user starts it, in its own process with a window on a virtual display, and its screenshots.</summary>
public static class DesktopProcess
{
    /// <summary>
    /// Runs the entry with the arguments, its data folder in dataHome, on a device where the player has already
    /// accepted the privacy terms; the exit code and everything it printed.
    /// </summary>
    public static (int Exit, string Output) Run(string dataHome, params string[] args) => Run(dataHome, s_defaultLimit, args);

    /// <summary>Runs the entry as <see cref="Run(string, string[])"/> does, for at most the given time (a long play).</summary>
    public static (int Exit, string Output) Run(string dataHome, TimeSpan limit, params string[] args)
    {
        RecordConsent(dataHome);
        return RunFirstStart(dataHome, limit, args);
    }

    private static readonly TimeSpan s_defaultLimit = TimeSpan.FromMinutes(2);

    /// <summary>Runs the entry as <see cref="Run(string, string[])"/> does, with whatever the data folder holds (a fresh one asks for consent).</summary>
    public static (int Exit, string Output) RunFirstStart(string dataHome, params string[] args) => RunFirstStart(dataHome, s_defaultLimit, args);

    private static (int Exit, string Output) RunFirstStart(string dataHome, TimeSpan limit, string[] args)
    {
        using var display = new VirtualDisplay(1400, 800);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopBuild.Entry);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The client's data folder goes to the test's own folder.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop entry did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        // Read as it comes, so that a run that does not end is stopped at the limit, not waited for.
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop entry ran longer than {limit.TotalMinutes} minutes:\n" + stdout.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs the entry as <see cref="Run(string, string[])"/> does and fails the test, showing what it printed, unless
    /// it ended with exit code 0; what it printed.
    /// </summary>
    public static string Play(string dataHome, params string[] args) => Exited(Run(dataHome, args));

    /// <summary>Plays as <see cref="Play(string, string[])"/> does, for at most the given time (a long play).</summary>
    public static string Play(string dataHome, TimeSpan limit, params string[] args) => Exited(Run(dataHome, limit, args));

    /// <summary>Plays as <see cref="Play(string, string[])"/> does, with whatever the data folder holds (a fresh one asks for consent).</summary>
    public static string PlayFirstStart(string dataHome, params string[] args) => Exited(RunFirstStart(dataHome, args));

    /// <summary>
    /// Plays as <see cref="Play(string, string[])"/> does and also fails the test when the run logged an error or an
    /// exception; what it printed.
    /// </summary>
    public static string PlayCleanly(string dataHome, params string[] args) => Clean(Play(dataHome, args));

    /// <summary>Plays cleanly as <see cref="PlayCleanly(string, string[])"/> does, for at most the given time (a long play).</summary>
    public static string PlayCleanly(string dataHome, TimeSpan limit, params string[] args) => Clean(Play(dataHome, limit, args));

    /// <summary>
    /// Plays cleanly as <see cref="PlayCleanly(string, string[])"/> does through the input steps (and "quit"), whose
    /// "screenshot NAME" steps save their captures in a fresh folder of the test output named
    /// <paramref name="shotFolder"/>; the captures by name and what the run printed.
    /// </summary>
    public static (Dictionary<string, ImageResult> Shots, string Output) PlayCapturing(string dataHome, string shotFolder, string[] steps, params string[] args)
    {
        var shots = Kobalen.Testing.TestOutputFolder.FreshFolder(shotFolder);
        string Capture(string name) => Path.Combine(shots, name + ".png");
        var names = steps.Where(s => s.StartsWith("screenshot ", StringComparison.Ordinal)).Select(s => s[11..]).ToList();
        var input = Path.Combine(dataHome, shotFolder + ".input");
        File.WriteAllLines(input, [.. steps.Select(s => s.StartsWith("screenshot ", StringComparison.Ordinal) ? "screenshot " + Capture(s[11..]) : s), "quit"]);
        var output = PlayCleanly(dataHome, ["--input", input, .. args]);
        return (names.ToDictionary(n => n, n => Load(Capture(n))), output);
    }

    private static string Exited((int Exit, string Output) run)
    {
        Assert.True(run.Exit == 0, run.Output);
        return run.Output;
    }

    private static string Clean(string output)
    {
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Exception]", output);
        return output;
    }

    /// <summary>Writes the settings store of a player who accepted the privacy terms, unless the data folder has one.</summary>
    public static void RecordConsent(string dataHome)
    {
        var store = Path.Combine(dataHome, Application.productName.ToLowerInvariant(), PlayerPrefs.FileName);
        if (File.Exists(store)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // "GameSetting" holds its JSON object as a JSON string.
        var setting = System.Text.Json.JsonSerializer.Serialize("{\"ShowPrivacy\":\"True\"}");
        var root = new System.Text.Json.Nodes.JsonObject { ["GameSetting"] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = setting } };
        File.WriteAllText(store, root.ToJsonString());
    }

    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The colour at a pixel counted from the image's top-left corner.</summary>
    public static Color32 Pixel(ImageResult image, float x, float y)
    {
        int i = ((int)y * image.Width + (int)x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }
}
