using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Reflection;

namespace Kobalen.Bench;

/// <summary>
/// The standalone server command in a process of its own, on free loopback ports, with its default settings. It
/// is bounded in time: `timeout` ends it after <see cref="MaxLifetime"/> even when the benchmark dies first.
/// </summary>
public sealed partial class StandaloneServers : IDisposable
{
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(15);

    private readonly Process _process;

    private StandaloneServers(Process process, int loginPort, int gamePort)
    {
        _process = process;
        LoginPort = loginPort;
        GamePort = gamePort;
    }

    public int LoginPort { get; }

    public int GamePort { get; }

    public static StandaloneServers Start()
    {
        var command = typeof(StandaloneServers).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ServersCommand").Value!;
        var start = new ProcessStartInfo("timeout")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            ArgumentList = { ((int)MaxLifetime.TotalSeconds).ToString(), Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                command, "--login-port", "0", "--game-port", "0" },
        };
        var process = Process.Start(start)!;
        var ports = new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The servers log every connection: the lines are read and dropped so that the pipe never fills.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && PortsLine().Match(e.Data) is { Success: true } m)
                ports.TrySetResult((int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
        };
        process.BeginOutputReadLine();
        if (!ports.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the standalone servers did not start within 30 s");
        }
        var (login, game) = ports.Task.Result;
        return new StandaloneServers(process, login, game);
    }

    /// <summary>Resident memory of the server process in MiB (its `timeout` wrapper's only child).</summary>
    public double ResidentMiB()
    {
        var child = File.ReadAllText($"/proc/{_process.Id}/task/{_process.Id}/children").Trim();
        var line = File.ReadLines($"/proc/{child}/status").First(l => l.StartsWith("VmRSS:"));
        return long.Parse(Regex.Match(line, @"\d+").Value) / 1024.0;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"^login server 127\.0\.0\.1:(\d+), game server 127\.0\.0\.1:(\d+)$")]
    private static partial Regex PortsLine();
}
