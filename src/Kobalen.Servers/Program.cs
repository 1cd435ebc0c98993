using System.Runtime.InteropServices;
using Kobalen.Servers.Files;

namespace Kobalen.Servers;

/// <summary>
/// The standalone command: runs the local servers until SIGTERM or SIGINT (Ctrl+C), or until told to quit on
/// standard input, then stops every one of them.
/// </summary>
public static class ServerProgram
{
    public static int Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ServerOptions.Usage());
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ServerOptions.Usage());
            return 0;
        }

        if (options.FilesPort != null && !Directory.Exists(options.ContentRoot))
        {
            Console.Error.WriteLine($"no content folder {options.ContentRoot}");
            return 2;
        }
        var stop = new ManualResetEventSlim();
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        using var servers = new LocalServers();
        FileServer? started;
        try
        {
            servers.Start(options.LoginPort, options.GamePort);
            started = StartFileServer(options, servers.Settings);
        }
        catch (ServerStartException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var files = started;
        Console.WriteLine($"login server 127.0.0.1:{servers.Login.Port}, game server 127.0.0.1:{servers.Game.Port}");
        if (files != null) Console.WriteLine($"file server {files.BaseUrl} serving {files.ContentFolder}");
        Console.WriteLine(ServerConsole.Help);

        var console = new ServerConsole(servers);
        new Thread(() =>
        {
            // Without a terminal (stdin at its end) the servers run until interrupted.
            while (Console.ReadLine() is { } line)
            {
                var answer = console.Execute(line, out var quit);
                if (answer.Length > 0) Console.WriteLine(answer);
                if (quit) stop.Set();
            }
        }) { IsBackground = true }.Start();
        stop.Wait();
        return 0;
    }

    /// <summary>The file server of the options, started; null when no files port is given.</summary>
    /// <exception cref="ServerStartException">Its port cannot be bound.</exception>
    public static FileServer? StartFileServer(ServerOptions options, ServerSettings? settings = null)
    {
        if (options.FilesPort is not int port) return null;
        var server = new FileServer(options.ContentRoot, settings);
        server.Start(port);
        return server;
    }
}
