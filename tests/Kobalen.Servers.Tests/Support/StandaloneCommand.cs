/*
 * Runs the server program as a child process and lets tests read its output, signal it and wait
 * for its end. The constructor starts it and returns once the console's help line has appeared,
 * and by then Take has read the ports from the lines before it. Output arrives through process
 * events on other threads, so the list of lines is locked and an event reports the start. RunToEnd
 * skips the wait for the start, for options with which the program ends by itself.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kobalen.Servers.Tests.Support;

/// <summary>The standalone server command in a process of its own, started on free ports; its output is kept.</summary>
public sealed partial class StandaloneCommand : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly ManualResetEventSlim _started = new();

    /// <param name="openFiles">When set, the process's limit of open files.</param>
    public StandaloneCommand(IEnumerable<string> options, int? openFiles = null) : this(options, openFiles, waitForStart: true)
    {
    }

    private StandaloneCommand(IEnumerable<string> options, int? openFiles, bool waitForStart)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Port 0 lets the system choose a free port, so the real numbers must be read from the
        // output. The caller's options come last.
        string[] command = [dotnet, Path.Combine(AppContext.BaseDirectory, "Kobalen.Servers.dll"), "--login-port", "0", "--game-port", "0", .. options];
        var start = new ProcessStartInfo(openFiles is null ? command[0] : "bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // With bash -c, the word after the script becomes $0 and the rest become "$@", the command
        // to run. Because exec replaces the shell, the process id stays that of the server, and
        // Signal and Kill reach it directly.
        if (openFiles is not null)
            foreach (var word in (string[])["-c", $"ulimit -n {openFiles} && exec \"$@\"", "bash"]) start.ArgumentList.Add(word);
        // Without a limit, dotnet is already the file to start and is left out of the arguments;
        // under bash it has to be passed along.
        foreach (var word in openFiles is null ? command[1..] : command) start.ArgumentList.Add(word);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (waitForStart && !_started.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the servers did not start: " + string.Join("\n", Lines));
    }

    /// <summary>Runs a command that is expected to end by itself (one that cannot start); its exit code and output.</summary>
    public static (int ExitCode, IReadOnlyList<string> Lines) RunToEnd(IEnumerable<string> options)
    {
        using var command = new StandaloneCommand(options, null, waitForStart: false);
        if (!command.WaitForExit(TimeSpan.FromSeconds(60))) throw new TimeoutException("the command did not end: " + string.Join("\n", command.Lines));
        return (command.ExitCode, command.Lines);
    }

    public int Id => _process.Id;

    public int LoginPort { get; private set; }

    public int GamePort { get; private set; }

    /// <summary>The file server's port, once started with one.</summary>
    public int FilesPort { get; private set; }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a caller can go through it while new lines are still being added.
        get { lock (_lines) return _lines.ToList(); }
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>True when the process ends within the time-out (its output read to the end).</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        // The wait with a time-out can return before the last output events have run. The one
        // without arguments also waits for the end of both streams, so Lines is complete
        // afterwards.
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    private void Take(string? line)
    {
        // A null line marks the end of a stream, not output.
        if (line is null) return;
        lock (_lines) _lines.Add(line);
        // The ports are set before _started is, so the constructor does not return with them still
        // 0.
        if (PortsLine().Match(line) is { Success: true } ports)
        {
            LoginPort = int.Parse(ports.Groups[1].Value);
            GamePort = int.Parse(ports.Groups[2].Value);
        }
        if (FilesLine().Match(line) is { Success: true } files) FilesPort = int.Parse(files.Groups[1].Value);
        // The console's command list closes the start.
        if (line == ServerConsole.Help) _started.Set();
    }

    [GeneratedRegex(@"^login server 127\.0\.0\.1:(\d+), game server 127\.0\.0\.1:(\d+)$")]
    private static partial Regex PortsLine();

    [GeneratedRegex(@"^file server http://127\.0\.0\.1:(\d+)/ serving ")]
    private static partial Regex FilesLine();
}
