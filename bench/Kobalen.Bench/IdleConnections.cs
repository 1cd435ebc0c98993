/*
 * Holds many loopback connections open and pings them on a timer, so that a server can be measured
 * while it carries idle players. Open connects in batches, sends each link's first ping, waits for
 * the answers and only then starts the background pinger. Each link runs its own read loop, which
 * stamps the time of the latest frame, and Answered counts links by that stamp. The link list is
 * filled before the pinger starts and does not change afterwards, so it is read without a lock.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kobalen.Protocol;
using Packet;

namespace Kobalen.Bench;

/// <summary>
/// A fixed number of connections to one loopback port that do nothing but what an idle player's heartbeat does:
/// a ping every 10 s, the server's answer read. Bounded in count; they live until disposed.
/// </summary>
public sealed class IdleConnections : IDisposable
{
    public static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(10);

    private const int ConnectsAtOnce = 200;

    private readonly List<Link> _links = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _pinger;

    /// <summary>Opens <paramref name="count"/> connections and waits until the server has answered each one's first ping.</summary>
    public static IdleConnections Open(int port, int count, TimeSpan timeout)
    {
        var idle = new IdleConnections();
        var deadline = Stopwatch.StartNew();
        for (var opened = 0; opened < count; opened += ConnectsAtOnce)
        {
            // The last batch takes the remainder: 450 connections open as 200, 200 and 50. ToArray
            // runs the lazy query once; enumerating it again for the results would connect anew.
            var batch = Enumerable.Range(0, Math.Min(ConnectsAtOnce, count - opened)).Select(_ => Link.ConnectAsync(port)).ToArray();
            Task.WaitAll(batch);
            foreach (var link in batch.Select(t => t.Result))
            {
                idle._links.Add(link);
                link.Ping();
            }
        }
        while (idle.Answered(TimeSpan.MaxValue) < count)
        {
            if (deadline.Elapsed > timeout)
                throw new InvalidOperationException(
                    $"only {idle.Answered(TimeSpan.MaxValue)} of {count} connections were served within {timeout.TotalSeconds} s (ulimit -n is too low?)");
            Thread.Sleep(50);
        }
        idle._pinger = idle.PingAsync();
        return idle;
    }

    public int Count => _links.Count;

    /// <summary>Connections open and answered within <paramref name="age"/>.</summary>
    public int Answered(TimeSpan age)
    {
        // MaxValue accepts an answer of whatever age and skips the tick arithmetic, which would
        // overflow a long. A link with no answer yet has a null LastAnswer and is not counted.
        var since = age == TimeSpan.MaxValue ? long.MinValue : Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
        return _links.Count(l => !l.Closed && l.LastAnswer is { } at && at >= since);
    }

    /// <summary>Pings each connection once per interval, spread evenly over it.</summary>
    private async Task PingAsync()
    {
        const int slices = 100;
        using var timer = new PeriodicTimer(PingInterval / slices);
        var slice = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                // A tick comes every 100 ms and takes every hundredth link: with 10,000 links,
                // slice 3 pings 3, 103, 203 and so on, 100 in all, and returns to them 100 ticks
                // later.
                for (var i = slice; i < _links.Count; i += slices) _links[i].Ping();
                slice = (slice + 1) % slices;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // The pinger ends before the links are disposed. It swallows the cancellation, so Wait
        // does not throw for it; it is null if Open never reached the pinger's start.
        _pinger?.Wait();
        foreach (var link in _links) link.Dispose();
    }

    private sealed class Link : IDisposable
    {
        private readonly Socket _socket;
        private readonly NetworkStream _stream;
        private readonly FrameCodec _codec = new(compress: true);
        private ushort _seq;
        /// <summary>
        /// Stopwatch ticks of the latest frame, 0 until one arrives; written by the read loop and
        /// read from other threads, hence Volatile.
        /// </summary>
        private long _lastAnswer;

        private Link(Socket socket)
        {
            _socket = socket;
            _stream = new NetworkStream(socket, ownsSocket: true);
            // The key must be set before ReadAsync, which starts reading at once.
            _codec.SetKey(NetworkDefaults.CipherKey);
            _ = ReadAsync();
        }

        public bool Closed { get; private set; }

        public long? LastAnswer => Volatile.Read(ref _lastAnswer) is var at && at != 0 ? at : null;

        public static async Task<Link> ConnectAsync(int port)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(IPAddress.Loopback, port).ConfigureAwait(false);
            return new Link(socket);
        }

        public void Ping()
        {
            if (Closed) return;
            var packet = new PacketData(new PacketHead((ushort)ID.ClientPing, ++_seq, 0), new ClientPing().ToByteArray());
            try
            {
                _socket.Send(_codec.EncodeFrame(packet.ToArray()));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Closed = true;
            }
        }

        private async Task ReadAsync()
        {
            try
            {
                // Any complete frame counts as an answer, whatever its packet id. A null frame or
                // a caught error ends the loop and marks the link closed.
                while (await _codec.ReadFrameAsync(_stream).ConfigureAwait(false) is not null)
                    Volatile.Write(ref _lastAnswer, Stopwatch.GetTimestamp());
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
            Closed = true;
        }

        /// <summary>
        /// The stream owns the socket, so this closes both.
        /// </summary>
        public void Dispose() => _stream.Dispose();
    }
}
