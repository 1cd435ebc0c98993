using Microsoft.Extensions.Hosting;

namespace Kobalen.Servers.Files;

/// <summary>
/// The file server's host lifetime: the program that runs the server owns the process's signals. The console
/// lifetime would take SIGTERM and SIGINT for itself and stop only the file server, leaving the process serving.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
