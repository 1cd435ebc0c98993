using System.Buffers;
using Microsoft.AspNetCore.Connections;

namespace Kobalen.Servers.Files;

/// <summary>
/// Holds the file server to a number of open connections, and its descriptors (connections and the files being
/// sent) to <see cref="ConnectionBudget.FilesShare"/>, within the process's <see cref="ConnectionBudget"/>. A
/// connection beyond them is answered "503 Service Unavailable" once its request head has arrived (or after a
/// second), then closed; a file that cannot be opened within them is answered 503 by the server.
/// </summary>
internal sealed class HttpConnectionLimit(int limit, int share, Action<string> log)
{
    private static readonly byte[] s_refusal =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    private static readonly TimeSpan s_headWait = TimeSpan.FromSeconds(1);
    private const int MaxHeadBytes = 16 * 1024;

    /// <summary>Refused connections answered at once; beyond them a refused connection is closed without an answer.</summary>
    private const int MaxRefusalsAnswered = 16;

    private readonly RefusalLog _connectionRefusals = new(log);
    private readonly RefusalLog _downloadRefusals = new(log, "download");
    private int _open;
    private int _held;
    private int _refusalsAnswering;

    /// <summary>Descriptors held now: open connections and open files.</summary>
    public int Held => Volatile.Read(ref _held);

    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (!TryOpen())
        {
            _connectionRefusals.Refused(LimitReached());
            if (Interlocked.Increment(ref _refusalsAnswering) <= MaxRefusalsAnswered) await RefuseAsync(connection);
            Interlocked.Decrement(ref _refusalsAnswering);
            return;
        }
        _connectionRefusals.Admitted();
        try
        {
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
            Give();
        }
    }

    /// <summary>Takes a descriptor for a file to send; false (and reported) when none is left.</summary>
    public bool TryTakeFile()
    {
        if (!TryTake())
        {
            _downloadRefusals.Refused(LimitReached());
            return false;
        }
        _downloadRefusals.Admitted();
        return true;
    }

    /// <summary>Gives back the descriptor of a file taken with <see cref="TryTakeFile"/>.</summary>
    public void GiveFile() => Give();

    /// <summary>Takes a place under the server's limit, with its descriptor.</summary>
    private bool TryOpen()
    {
        if (Interlocked.Increment(ref _open) <= limit && TryTake()) return true;
        Interlocked.Decrement(ref _open);
        return false;
    }

    /// <summary>Takes a descriptor within the server's share and the process's budget.</summary>
    private bool TryTake()
    {
        if (Interlocked.Increment(ref _held) <= share && ConnectionBudget.TryTake()) return true;
        Interlocked.Decrement(ref _held);
        return false;
    }

    private void Give()
    {
        Interlocked.Decrement(ref _held);
        ConnectionBudget.Give();
    }

    private string LimitReached()
    {
        var open = Volatile.Read(ref _open);
        return open < limit && Held >= share
            ? $"the file server holds {share} connections and open files, its share of this process's limit of open files"
            : RefusalLog.ConnectionLimitReached(open, limit);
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
