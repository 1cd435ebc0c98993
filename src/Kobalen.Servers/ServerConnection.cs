using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Servers;

/// <summary>One accepted client connection of a local server: frame codec, ordered writer and receive thread.</summary>
public sealed class ServerConnection
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly FrameCodec _codec = new(compress: true);
    private readonly OrderedStreamWriter _writer;
    private readonly object _sendLock = new();
    private readonly Action<ServerConnection, PacketData> _onPacket;
    private readonly Action<ServerConnection> _onClosed;
    private readonly Action<string> _log;
    private int _closed;

    internal ServerConnection(Socket socket, ServerSettings settings, Action<ServerConnection, PacketData> onPacket,
        Action<ServerConnection> onClosed)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: false);
        _codec.SetKey(settings.CipherKey);
        _onPacket = onPacket;
        _onClosed = onClosed;
        _log = settings.Log;
        _writer = new OrderedStreamWriter(_stream, e =>
        {
            _log($"write failed, closing: {e.Message}");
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

    internal void Start() => new Thread(ReceiveLoop) { IsBackground = true, Name = "server receive " + Remote }.Start();

    /// <summary>Numbers and sends one message with the current acknowledgement.</summary>
    public void Send<T>(Packet.ID id, T message) where T : IMessage<T>
    {
        if (IsClosed) return;
        var head = new PacketHead((ushort)id, ++Numbering.SendSeq, Numbering.RecvSeq);
        var packet = new PacketData(head, message.ToByteArray()).ToArray();
        lock (_sendLock) _writer.Enqueue(_codec.EncodeFrame(packet));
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

    /// <summary>Writes what is queued (waiting at most <paramref name="timeout"/>), then closes.</summary>
    public void CloseAfterSending(TimeSpan timeout)
    {
        _writer.Complete();
        _writer.Completion.Wait(timeout);
        Close();
    }

    private void ReceiveLoop()
    {
        try
        {
            while (!IsClosed)
            {
                byte[]? bytes;
                try
                {
                    bytes = _codec.ReadFrame(_stream);
                }
                catch (FrameDecodeException e)
                {
                    _log($"{Remote}: frame dropped: {e.Message}");
                    continue;
                }
                if (bytes is null) break;
                if (bytes.Length < PacketHead.HeadLength)
                {
                    _log($"{Remote}: packet of {bytes.Length} bytes dropped");
                    continue;
                }
                _onPacket(this, new PacketData(bytes));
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
            _onClosed(this);
        }
    }
}
