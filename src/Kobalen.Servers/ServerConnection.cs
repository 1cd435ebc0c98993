using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>
/// One accepted client connection of a local server: frame codec, ordered writer and an asynchronous receive
/// loop, so that a connection that sends nothing holds no thread.
/// </summary>
public sealed class ServerConnection
{
    /// <summary>
    /// Answers a peer may leave unread before it is closed: a client reads as it goes, so only one that has
    /// stopped reading gets near this, and the server must not keep what it sends such a peer without end.
    /// </summary>
    public const int MaxUnreadBytes = 1 << 20;

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly FrameCodec _codec = new(compress: true);
    private readonly OrderedStreamWriter _writer;
    private readonly object _sendLock = new();
    private readonly Action<string> _log;
    private readonly TimeProvider _clock;
    private long _lastFrame;
    private int _closed;

    internal ServerConnection(Socket socket, byte[] cipherKey, TimeProvider clock, Action<string> log)
    {
        _clock = clock;
        _lastFrame = clock.GetTimestamp();
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: false);
        _codec.SetKey(cipherKey);
        _log = log;
        _writer = new OrderedStreamWriter(_stream, e =>
        {
            _log($"{Remote}: write failed, closing: {e.Message}");
            Close();
        });
        Remote = socket.RemoteEndPoint?.ToString() ?? "?";
    }

    public string Remote { get; }

    /// <summary>The numbering in use; a re-verified connection takes over its session's numbering.</summary>
    public PacketNumbering Numbering { get; set; } = new();

    /// <summary>What the server keeps about the player on this connection.</summary>
    public object? Session { get; set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Time stamp (of the server's clock) of the last whole frame received, or of the accept.</summary>
    internal long LastFrame => Volatile.Read(ref _lastFrame);

    /// <summary>Numbers and sends one message with the current acknowledgement.</summary>
    public void Send<T>(Packet.ID id, T message) where T : IMessage<T>
    {
        if (IsClosed) return;
        var head = new PacketHead((ushort)id, ++Numbering.SendSeq, Numbering.RecvSeq);
        var packet = new PacketData(head, message.ToByteArray()).ToArray();
        lock (_sendLock) _writer.Enqueue(_codec.EncodeFrame(packet));
        if (_writer.UnwrittenBytes <= MaxUnreadBytes) return;
        _log($"{Remote}: {_writer.UnwrittenBytes} bytes of answers not taken; closing");
        Close();
    }

    /// <summary>Closes the socket at once, dropping anything not yet written.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _writer.Complete();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
    }

    /// <summary>
    /// Writes what is queued, then closes; a peer that does not take it within <paramref name="timeout"/> is closed
    /// all the same. Returns at once.
    /// </summary>
    public void CloseAfterSending(TimeSpan timeout)
    {
        _writer.Complete();
        _writer.Completion.WaitAsync(timeout).ContinueWith(_ => Close(), TaskScheduler.Default);
    }

    /// <summary>Reads frames until the peer closes or the connection is closed, handing each packet on.</summary>
    internal async Task ReceiveAsync(Action<ServerConnection, PacketData> onPacket)
    {
        try
        {
            while (!IsClosed)
            {
                byte[]? bytes;
                try
                {
                    bytes = await _codec.ReadFrameAsync(_stream).ConfigureAwait(false);
                }
                catch (FrameDecodeException e)
                {
                    Volatile.Write(ref _lastFrame, _clock.GetTimestamp());
                    _log($"{Remote}: frame dropped: {e.Message}");
                    continue;
                }
                if (bytes is null) break;
                Volatile.Write(ref _lastFrame, _clock.GetTimestamp());
                if (bytes.Length < PacketHead.HeadLength)
                {
                    _log($"{Remote}: packet of {bytes.Length} bytes dropped");
                    continue;
                }
                onPacket(this, new PacketData(bytes));
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            if (!IsClosed) _log($"{Remote}: connection lost: {e.Message}");
        }
        catch (Exception e)
        {
            _log($"{Remote}: closing after error: {e}");
        }
        finally
        {
            Close();
        }
    }
}
