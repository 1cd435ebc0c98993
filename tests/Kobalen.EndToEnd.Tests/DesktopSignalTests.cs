using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Kobalen.Client.Login;
using Kobalen.Engine;

namespace Kobalen.EndToEnd.Tests;

/// <summary>The desktop entry in its own process, signed in and then stopped by a signal from outside.</summary>
public sealed partial class DesktopSignalTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-signal-" + Guid.NewGuid().ToString("N"));

    public DesktopSignalTests()
    {
        Directory.CreateDirectory(_root);
        // A player who accepted the privacy terms before: the login input's optional accept waits only a few seconds
        // for the terms, which a busy machine may show later, and a start left at the terms never signs in.
        DesktopProcess.RecordConsent(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_signal_quits_through_the_clean_path_and_the_sessions_settings_are_kept(int signal)
    {
        var input = Path.Combine(_root, "signed-in.input");
        // Signs in, then waits far longer than the test does.
        File.WriteAllLines(input, [.. File.ReadAllLines(DesktopBuild.LoginInput), "frames 100000000"]);
        // Through env, which puts the signal's default action back before it runs the client in its own place: a
        // test run started with the signal ignored (under nohup, say) would hand that on, and the runtime leaves an
        // ignored signal ignored.
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--default-signal=" + signal, "dotnet", DesktopBuild.Entry, "--headless", "--input", input }) start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = _root;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop entry did not start");
        var output = new System.Text.StringBuilder();
        var waiting = new ManualResetEventSlim();
        void Read(object _, DataReceivedEventArgs line)
        {
            if (line.Data is null) return;
            lock (output) output.AppendLine(line.Data);
            if (line.Data.Contains("[input] frames 100000000", StringComparison.Ordinal)) waiting.Set();
        }
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // A client that ends before it signs in (a step that found nothing) fails at once, with what it printed.
            Kobalen.Testing.Patience.Until(() => waiting.IsSet || process.HasExited);
            Assert.True(waiting.IsSet, "the client did not sign in:\n" + output);
            Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(60_000), "the client did not end after the signal:\n" + output);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        Assert.True(128 + signal == process.ExitCode, $"exit code {process.ExitCode}:\n{output}");
        var store = JsonNode.Parse(File.ReadAllText(Path.Combine(_root, Application.productName.ToLowerInvariant(), PlayerPrefs.FileName)))!;
        Assert.Equal("test", (string?)store[LoginSettings.AccountKey]?["v"]);
        Assert.NotNull(store[LoginSettings.LastServerKey]);
        Assert.NotNull(store[LoginRecord.Key]);
    }
}
