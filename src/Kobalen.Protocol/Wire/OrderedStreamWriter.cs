using System.Threading.Channels;

namespace Kobalen.Protocol;

/// <summary>
/// Writes byte arrays to a stream one after another, in the order they were queued, without blocking the caller.
/// The first failed write is reported once through the error callback; nothing is written after it.
/// </summary>
public sealed class OrderedStreamWriter
{
    private readonly Channel<byte[]> _queue = Channel.CreateUnbounded<byte[]>(
        new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
    private readonly Stream _stream;
    private readonly Action<Exception> _onError;
    private long _unwritten;

    public OrderedStreamWriter(Stream stream, Action<Exception> onError)
    {
        _stream = stream;
        _onError = onError;
        Completion = Task.Run(PumpAsync);
    }

    /// <summary>Ends when every queued array has been written after <see cref="Complete"/>, or at the first error.</summary>
    public Task Completion { get; }

    /// <summary>Bytes queued and not yet written.</summary>
    public long UnwrittenBytes => Interlocked.Read(ref _unwritten);

    /// <summary>Queues one array; false once the writer has been completed or has failed.</summary>
    public bool Enqueue(byte[] bytes)
    {
        if (!_queue.Writer.TryWrite(bytes)) return false;
        Interlocked.Add(ref _unwritten, bytes.Length);
        return true;
    }

    /// <summary>Accepts no more arrays; those already queued are still written.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    private async Task PumpAsync()
    {
        try
        {
            await foreach (var bytes in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                await _stream.WriteAsync(bytes).ConfigureAwait(false);
                Interlocked.Add(ref _unwritten, -bytes.Length);
            }
        }
        catch (Exception e)
        {
            _queue.Writer.TryComplete();
            _onError(e);
        }
    }
}
