using System.Net;
using System.Net.Sockets;
using Kobalen.Engine;
using Kobalen.Protocol;

namespace Kobalen.Client.Net;

/// <summary>
/// One TCP connection to one host and port. A receive thread per connection cuts the stream into frames and queues
/// the decoded packets for the main thread; frames are written in order by one writer per connection.
/// </summary>
public sealed class TcpClient : IConnectableClient
{
    /// <summary>How long <see cref="Close"/> waits for the receive thread after shutting the socket.</summary>
    public static readonly TimeSpan CloseJoinTimeout = TimeSpan.FromSeconds(2);

    /// <summary>How long a close waits for the frames already sent to go out.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromMilliseconds(250);

    private const int TurnSleepMs = 5;

    private readonly object _lock = new();
    private readonly string _host;
    private readonly int _port;
    private readonly FrameCodec _codec;
    private readonly Queue<byte[]> _recvQueue = new();
    private volatile Link? _link;
    private volatile bool _stopRecv;

    public TcpClient(string host, int port, bool compress)
    {
        _host = host;
        _port = port;
        _codec = new FrameCodec(compress);
    }

    public string Host => _host;

    public int Port => _port;

    /// <summary>Keys both directions; both keystreams start afresh.</summary>
    public void SetKey(byte[] key) => _codec.SetKey(key);

    /// <summary>True when a socket exists and reports itself connected.</summary>
    public bool Connected => _link?.Socket.Connected ?? false;

    /// <summary>Connects synchronously; true when connected and receiving.</summary>
    public bool Connect()
    {
        Link? link = null;
        try
        {
            var addresses = Resolve(out var socket);
            link = Attach(socket);
            socket.Connect(addresses, _port);
            return StartReceiving(link);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            if (link is not null) CloseSocket(link);
            return false;
        }
    }

    /// <summary>Starts an asynchronous connect; the task completes once the outcome is known and receiving has begun.</summary>
    public Task? ConnectAsync()
    {
        Link? link = null;
        try
        {
            var addresses = Resolve(out var socket);
            link = Attach(socket);
            var pending = link.Socket.ConnectAsync(addresses, _port);
            var attached = link;
            return pending.ContinueWith(done => OnConnectDone(done, attached), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            if (link is not null) CloseSocket(link);
            return null;
        }
    }

    /// <summary>Encodes and writes one packet. Without a socket nothing is enciphered, so the keystream stays in step.</summary>
    /// <exception cref="FrameTooLongException">The packet does not fit a frame; nothing is enciphered or sent.</exception>
    public void Send(byte[] packet)
    {
        var frame = _codec.BuildFrame(packet);
        var link = _link;
        if (link?.Writer is null) return;
        _codec.Encipher(frame);
        link.Writer.Enqueue(frame);
    }

    /// <summary>Decoded packets waiting for the main thread.</summary>
    public int QueuedCount
    {
        get
        {
            lock (_recvQueue) return _recvQueue.Count;
        }
    }

    /// <summary>The oldest decoded packet, or null.</summary>
    public byte[]? DequeuePacket()
    {
        lock (_recvQueue) return _recvQueue.TryDequeue(out var packet) ? packet : null;
    }

    /// <summary>
    /// Shuts and closes the socket, then waits a bounded time for the receive thread, outside the lock.
    /// Packets received before the close stay queued.
    /// </summary>
    public void Close()
    {
        Link? link;
        lock (_lock)
        {
            link = _link;
            if (link is null) return;
            _link = null;
            _stopRecv = true;
        }
        link.Shut();
        var thread = link.Thread;
        if (thread is not null && thread != Thread.CurrentThread && !thread.Join(CloseJoinTimeout))
            Debug.LogWarning("receive thread did not end in time after close");
    }

    private IPAddress[] Resolve(out Socket socket)
    {
        Close();
        var addresses = Dns.GetHostAddresses(_host);
        if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        var family = addresses[0].AddressFamily;
        socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        return Array.FindAll(addresses, a => a.AddressFamily == family);
    }

    private Link Attach(Socket socket)
    {
        var link = new Link(socket);
        lock (_lock) _link = link;
        return link;
    }

    private void OnConnectDone(Task done, Link link)
    {
        if (done.Exception is { } failure)
        {
            var error = (failure.InnerException ?? failure).ToString();
            bool current;
            lock (_lock) current = _link == link;
            // A connect cut short by this client's own close (or a newer connect) is no failure of the connection.
            if (current) Debug.LogError(error);
            else Debug.LogWarning("connect ended for a socket that has since been closed: " + error);
            return;
        }
        StartReceiving(link);
    }

    /// <summary>Starts the writer and the receive thread, but only for the connection that is still current.</summary>
    private bool StartReceiving(Link link)
    {
        lock (_lock)
        {
            if (_link != link)
            {
                Debug.LogWarning("connect completed for a socket that has since been closed; ignored");
                return false;
            }
            link.Stream = new NetworkStream(link.Socket, ownsSocket: false);
            link.Writer = new OrderedStreamWriter(link.Stream, e => OnWriteError(link, e));
            _stopRecv = false;
            link.Thread = new Thread(() => ReceiveLoop(link)) { IsBackground = true, Name = "TcpClient receive" };
            link.Thread.Start();
            return true;
        }
    }

    private void ReceiveLoop(Link link)
    {
        if (_stopRecv) return;
        var socket = link.Socket;
        var stream = link.Stream!;
        while (_link == link)
        {
            try
            {
                if (socket.Poll(0, SelectMode.SelectRead))
                {
                    var packet = socket.Available == 0 ? null : _codec.ReadFrame(stream);
                    if (packet is null)
                    {
                        Debug.Log("Close Socket");
                        CloseSocket(link);
                        return;
                    }
                    lock (_recvQueue) _recvQueue.Enqueue(packet);
                }
                else if (socket.Poll(0, SelectMode.SelectError))
                {
                    Debug.Log("SelectError Close Socket");
                    CloseSocket(link);
                    return;
                }
            }
            catch (FrameDecodeException e)
            {
                // The payload was read and deciphered whole, so the stream is still in step: drop the frame only.
                Debug.LogError(e.ToString());
            }
            catch (Exception e)
            {
                // A read that failed part-way leaves the stream out of step: the connection cannot go on.
                if (_link != link) return;
                Debug.LogError(e.ToString());
                Debug.Log("Close Socket");
                CloseSocket(link);
                return;
            }
            Thread.Sleep(TurnSleepMs);
            if (_stopRecv) return;
        }
    }

    private void OnWriteError(Link link, Exception error)
    {
        if (_link != link) return;
        Debug.LogError(error.Message);
        CloseSocket(link);
    }

    /// <summary>Closes the socket of one connection if it is still current; its receive thread ends on its next turn.</summary>
    private void CloseSocket(Link link)
    {
        lock (_lock)
        {
            if (_link != link) return;
            _link = null;
        }
        link.Shut();
    }

    /// <summary>One socket with the writer and receive thread that belong to it.</summary>
    private sealed class Link(Socket socket)
    {
        public Socket Socket { get; } = socket;
        public NetworkStream? Stream { get; set; }
        public OrderedStreamWriter? Writer { get; set; }
        public Thread? Thread { get; set; }

        /// <summary>
        /// Closes the socket once the frames already sent have gone out (waiting a bounded time), so that a request
        /// sent just before a close, such as the logout, still reaches the peer.
        /// </summary>
        public void Shut()
        {
            if (Writer is { } writer)
            {
                writer.Complete();
                // The pump reports a failed write itself and then ends, so this wait never raises.
                writer.Completion.Wait(FlushTimeout);
            }
            try
            {
                if (Socket.Connected) Socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // already reset by the peer
            }
            catch (ObjectDisposedException)
            {
            }
            Socket.Dispose();
        }
    }
}
