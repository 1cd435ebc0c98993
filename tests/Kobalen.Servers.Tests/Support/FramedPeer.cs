using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;

namespace Kobalen.Tests.Support;

/// <summary>A bare protocol endpoint for tests: one socket with the frame codec and its own packet numbering.</summary>
public sealed class FramedPeer : IDisposable
{
    // Generous: a machine running several test runs at once can keep a socket's reader waiting for many seconds.
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly Socket _socket;
    private readonly NetworkStream _stream;

    private FramedPeer(Socket socket, bool keyed)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: true);
        if (keyed) Codec.SetKey(NetworkDefaults.CipherKey);
    }

    public FrameCodec Codec { get; } = new(compress: true);

    public ushort SendSeq { get; set; }

    public ushort RecvSeq { get; set; }

    public static FramedPeer Connect(int port, bool keyed = true)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, port);
        return new FramedPeer(socket, keyed);
    }

    public static FramedPeer Accept(TcpListener listener, bool keyed = true)
    {
        var pending = listener.AcceptSocketAsync();
        if (!pending.Wait(DefaultTimeout)) throw new TimeoutException("no client connected");
        return new FramedPeer(pending.Result, keyed);
    }

    /// <summary>Sends a message numbered by this peer (or with the given sequence number) and its acknowledgement.</summary>
    public ushort Send<T>(Packet.ID id, T message, ushort? seq = null, ushort? ack = null) where T : IMessage<T>
    {
        var number = seq ?? ++SendSeq;
        SendPacket(new PacketHead((ushort)id, number, ack ?? RecvSeq), message.ToByteArray());
        return number;
    }

    public void SendPacket(PacketHead head, byte[] body) => SendRaw(Codec.EncodeFrame(new PacketData(head, body).ToArray()));

    public void SendRaw(byte[] bytes) => _stream.Write(bytes);

    /// <summary>The next packet; fails after the time-out.</summary>
    public PacketData Receive(TimeSpan? timeout = null) =>
        TryReceive(timeout ?? DefaultTimeout) ?? throw new TimeoutException("no packet arrived");

    /// <summary>The next packet, or null when nothing arrives in time or the peer has closed.</summary>
    public PacketData? TryReceive(TimeSpan timeout)
    {
        _stream.ReadTimeout = (int)timeout.TotalMilliseconds;
        try
        {
            var bytes = Codec.ReadFrame(_stream);
            if (bytes is null) return null;
            var packet = new PacketData(bytes);
            RecvSeq = packet._head._seq;
            return packet;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Receives packets until one with the given id, which is decoded; the others are skipped.</summary>
    public (PacketHead Head, T Message) ReceiveUntil<T>(Packet.ID id, TimeSpan? timeout = null) where T : IMessage<T>, new()
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"no {id} arrived");
            var packet = Receive(left);
            if (packet._head._id != (ushort)id) continue;
            var message = new T();
            message.MergeFrom(packet._body);
            return (packet._head, message);
        }
    }

    /// <summary>True when the other side has closed the connection within the time-out.</summary>
    public bool WaitClosed(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (DateTime.UtcNow < deadline)
        {
            _stream.ReadTimeout = 200;
            try
            {
                if (Codec.ReadFrame(_stream) is null) return true;
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
            {
            }
            catch (Exception e) when (e is IOException or EndOfStreamException)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => _stream.Dispose();
}
