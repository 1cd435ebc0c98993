using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, else an Xvfb server on a free display number,
/// started here and stopped on dispose (it also ends by itself when its last client, the window, goes away,
/// so a crashed test run leaves no server behind).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay(int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        int number = FreeDisplayNumber();
        var socket = $"/tmp/.X11-unix/X{number}";
        _server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {width}x{height}x24 -nolisten tcp -terminate")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (_server.HasExited) throw new InvalidOperationException($"Xvfb :{number} exited with {_server.ExitCode}.");
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Xvfb :{number} did not open {socket}.");
            Thread.Sleep(20);
        }
        SetDisplay($":{number}");
    }

    /// <summary>The window library reads the process environment, which Environment.SetEnvironmentVariable leaves alone here.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static int FreeDisplayNumber()
    {
        for (int n = 90; n < 200; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("No free display number between 90 and 199.");
    }

    public void Dispose()
    {
        if (_server is null) return;
        SetDisplay(null);
        try
        {
            // A polite stop lets the server remove its socket and lock file.
            if (!_server.HasExited) kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(10_000)) _server.Kill();
        }
        finally
        {
            _server.Dispose();
        }
    }
}
