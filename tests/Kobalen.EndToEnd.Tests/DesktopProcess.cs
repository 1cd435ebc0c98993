using System.Diagnostics;
using Kobalen.Engine;
using Kobalen.Engine.Window.Tests;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry started as a user starts it, in its own process with a window on a virtual display, and its screenshots.</summary>
public static class DesktopProcess
{
    /// <summary>Runs the entry with the arguments, its data folder in dataHome; the exit code and everything it printed.</summary>
    public static (int Exit, string Output) Run(string dataHome, params string[] args)
    {
        using var display = new VirtualDisplay(1400, 800);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopBuild.Entry);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The client's data folder goes to the test's own folder.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop entry did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop entry ran longer than two minutes:\n" + stdout);
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The colour at a pixel counted from the image's top-left corner.</summary>
    public static Color32 Pixel(ImageResult image, float x, float y)
    {
        int i = ((int)y * image.Width + (int)x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }
}
