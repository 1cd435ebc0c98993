using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Kobalen.Servers.Files;

/// <summary>
/// Holds the file server to a number of open connections, within the process's <see cref="ConnectionBudget"/>. A
/// connection beyond them is answered "503 Service Unavailable" once its request head has arrived (or after a
/// second), then closed.
/// </summary>
internal sealed class HttpConnectionLimit(int limit, RefusalLog refusals)
{
    private static readonly byte[] s_refusal =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    private static readonly TimeSpan s_headWait = TimeSpan.FromSeconds(1);
    private const int MaxHeadBytes = 16 * 1024;

    /// <summary>Refused connections answered at once; beyond them a refused connection is closed without an answer.</summary>
    private const int MaxRefusalsAnswered = 16;

    private int _open;
    private int _refusalsAnswering;

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (!TryOpen())
        {
            refusals.Refused(Volatile.Read(ref _open));
            if (Interlocked.Increment(ref _refusalsAnswering) <= MaxRefusalsAnswered) await RefuseAsync(connection);
            Interlocked.Decrement(ref _refusalsAnswering);
            return;
        }
        refusals.Admitted();
        try
        {
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
            ConnectionBudget.Give();
        }
    }

    /// <summary>Takes a place under the server's limit and in the process's budget.</summary>
    private bool TryOpen()
    {
        var open = Volatile.Read(ref _open);
        while (open < limit)
        {
            var seen = Interlocked.CompareExchange(ref _open, open + 1, open);
            if (seen != open)
            {
                open = seen;
                continue;
            }
            if (ConnectionBudget.TryTake()) return true;
            Interlocked.Decrement(ref _open);
            return false;
        }
        return false;
    }

    /// <summary>Reads the request head first, so that closing with it unread does not reset the answer away.</summary>
    private static async Task RefuseAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;
        using var wait = new CancellationTokenSource(s_headWait);
        try
        {
            while (true)
            {
                var result = await input.ReadAsync(wait.Token);
                var buffer = result.Buffer;
                var reader = new SequenceReader<byte>(buffer);
                var ended = reader.TryReadTo(out ReadOnlySequence<byte> _, "\r\n\r\n"u8) || result.IsCompleted
                    || buffer.Length >= MaxHeadBytes;
                input.AdvanceTo(buffer.Start, buffer.End);
                if (ended) break;
            }
        }
        catch (OperationCanceledException)
        {
        }
        try
        {
            await connection.Transport.Output.WriteAsync(s_refusal);
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or OperationCanceledException)
        {
        }
    }
}
