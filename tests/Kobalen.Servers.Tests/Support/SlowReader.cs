using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kobalen.Servers.Tests.Support;

/// <summary>
/// An HTTP client that asks for a file, reads the status of the answer and then reads nothing more: a download to a
/// client that stopped reading. Its receive buffer is small, so that the kernel takes little of the body for it.
/// </summary>
public sealed class SlowReader : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
    {
        ReceiveBufferSize = 4096,
        ReceiveTimeout = 10_000,
    };

    /// <summary>Connects, asks for the path and waits for the status line, at most ten seconds for each.</summary>
    public SlowReader(int port, string path)
    {
        try
        {
            if (!_socket.ConnectAsync(IPAddress.Loopback, port).Wait(TimeSpan.FromSeconds(10))) return;
            _socket.Send(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            var head = new byte[12];
            var got = 0;
            while (got < head.Length)
            {
                var read = _socket.Receive(head, got, head.Length - got, SocketFlags.None);
                if (read == 0) return;
                got += read;
            }
            Status = int.Parse(Encoding.ASCII.GetString(head, 9, 3));
        }
        catch (Exception e) when (e is SocketException or AggregateException { InnerException: SocketException })
        {
            // Closed or reset before an answer: refused without one.
        }
    }

    /// <summary>The answer's status code; 0 when the connection ended without one.</summary>
    public int Status { get; }

    /// <summary>True when the server closes the connection within the time-out; reads (and drops) what is left.</summary>
    public bool WaitClosed(TimeSpan timeout)
    {
        _socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
        var buffer = new byte[64 * 1024];
        try
        {
            while (_socket.Receive(buffer) > 0)
            {
            }
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted)
        {
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return false;
        }
    }

    public void Dispose() => _socket.Dispose();
}
