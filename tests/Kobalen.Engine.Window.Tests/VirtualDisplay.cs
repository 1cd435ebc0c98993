using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY when set, else an Xvfb server on a display number it finds free,
/// started here and stopped on dispose (it also ends by itself when its last client, the window, goes away,
/// so a crashed test run leaves no server behind).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay(int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // The server picks a free display number itself and writes it to its output once it listens, so that two
        // test runs starting displays at once never pick the same number.
        _server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -terminate")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        _server.BeginErrorReadLine();
        var read = _server.StandardOutput.ReadLineAsync();
        if (!read.Wait(Kobalen.Testing.Patience.Deadline)) throw new TimeoutException("Xvfb did not say its display number.");
        if (!int.TryParse(read.Result, out var number)) throw new InvalidOperationException($"Xvfb ended without a display ({read.Result ?? "no output"}).");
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
