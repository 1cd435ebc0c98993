using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Kobalen.Engine;
using Kobalen.Protocol;

namespace Kobalen.Client.Net;

/// <summary>
/// The client's network session: the current connection, the cipher key, the numbering of outgoing packets, the
/// acknowledgement of incoming ones, the packets kept for retransmission and the heartbeat. Main thread only;
/// its <see cref="NetHost"/> runs <see cref="Update"/> once per frame and hosts its step-wise tasks.
/// </summary>
public sealed class Net
{
    private static Net? s_instance;

    private readonly byte[] _key;
    private readonly IMonotonicClock _clock;
    private readonly PacketHandlerFactory _handlers;
    private readonly System.Random _random;
    private readonly Queue<PacketData> _retransQueue = new();
    private TcpClient? _client;
    private TcpClientHeartBeat? _heartBeat;
    private bool _waitRestore;
    private bool _useReverifyingSeq;
    private ushort _sendSeq;
    private ushort _recvSeq;

    public Net(NetSettings? settings = null, IMonotonicClock? clock = null, PacketHandlerFactory? handlers = null,
        System.Random? random = null)
    {
        _key = (byte[])(settings ?? NetSettings.Default).CipherKey.Clone();
        _clock = clock ?? MonotonicClock.Shared;
        _handlers = handlers ?? PacketHandlerFactory.Default;
        _random = random ?? System.Random.Shared;
    }

    /// <summary>
    /// The session of the running client: that of the live <see cref="NetHost"/>, which is looked up among the
    /// loaded objects or created on a kept object "Net" when none is known.
    /// </summary>
    public static Net Instance
    {
        get
        {
            if (s_instance?.Host is { } host && host) return s_instance;
            return s_instance = NetHost.FindOrCreate().Session;
        }
    }

    /// <summary>The component that drives this session and runs its tasks.</summary>
    public NetHost? Host { get; internal set; }

    /// <summary>Invoked once, on the first frame after a connected session has lost its socket.</summary>
    public event Action? OnDisconnectHandler;

    public bool Connected { get; private set; }

    /// <summary>The last sequence number given to an outgoing packet.</summary>
    public ushort SendSeq => _sendSeq;

    /// <summary>The sequence number of the last received packet, acknowledged by every outgoing one.</summary>
    public ushort RecvSeq => _recvSeq;

    /// <summary>Sent packets kept until acknowledged, oldest first.</summary>
    public IReadOnlyCollection<PacketData> RetransQueue => _retransQueue;

    public TcpClientHeartBeat? HeartBeat => _heartBeat;

    /// <summary>The current connection, if any.</summary>
    public TcpClient? Client => _client;

    /// <summary>
    /// Task: shuffles the list (in place) and tries its "host:port" entries in turn until one connects. An entry
    /// that is not a host and a port from 1 to 65535 is logged and skipped, like a server that does not answer.
    /// </summary>
    public IEnumerator Open(IList<string> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = _random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        foreach (var entry in list)
        {
            Debug.Log($"服务器[{entry}]连接中...");
            if (!TrySplitAddress(entry, out var host, out var port))
            {
                Debug.LogError($"server address \"{entry}\" is not host:port; skipped");
                continue;
            }
            yield return Open(host, port);
            if (Connected) yield break;
        }
    }

    /// <summary>Task: replaces the current connection by a new one to host and port and connects it.</summary>
    public IEnumerator Open(string host, int port)
    {
        if (_client is not null) Close();
        _client = new TcpClient(host, port, compress: true);
        yield return Connect();
    }

    /// <summary>Task: keys the current connection and makes up to five attempts; numbering and kept packets stay.</summary>
    public IEnumerator Connect()
    {
        if (_client is null) yield break;
        _client.SetKey(_key);
        var connector = new TcpClientConnector(_client, _clock);
        yield return connector.Connect();
        Connected = connector.Connected;
    }

    /// <summary>Numbers, encodes and sends one message; with <paramref name="keep"/> it is kept until acknowledged.</summary>
    /// <exception cref="InvalidOperationException">The body could not be encoded, or the packet does not fit a frame.</exception>
    public void Send<T>(ushort id, T message, bool keep) where T : IMessage<T>
    {
        ushort seq;
        if (_useReverifyingSeq) seq = 1;
        else seq = ++_sendSeq;
        var body = ProtoHelper.Serialize(message)
            ?? throw new InvalidOperationException($"message {id} could not be encoded; not sent");
        var packet = new PacketData(new PacketHead(id, seq, _recvSeq), body);
        SendBytes(packet.ToArray());
        if (keep) _retransQueue.Enqueue(packet);
    }

    /// <summary>Per-frame step: dispatches every queued packet and reports a lost socket once.</summary>
    public void Update()
    {
        var client = _client;
        if (client is not null)
        {
            while (_client == client && client.DequeuePacket() is { } bytes)
            {
                _heartBeat?.OnRecvPacket();
                Dispatch(bytes);
            }
            CheckDisconnect();
        }
    }

    /// <summary>Sends every kept packet again under new sequence numbers with the current acknowledgement.</summary>
    public void RetransCmd()
    {
        foreach (var packet in _retransQueue)
        {
            packet._head._seq = ++_sendSeq;
            packet._head._ack = _recvSeq;
            SendBytes(packet.ToArray());
        }
    }

    /// <summary>Ends the session silently: no disconnect report; numbering and kept packets are reset.</summary>
    public void Close()
    {
        if (_client is null) return;
        _client.Close();
        _client = null;
        CloseHeartBeat();
        _retransQueue.Clear();
        _sendSeq = 0;
        _recvSeq = 0;
        Connected = false;
    }

    /// <summary>Drops the connection; the loss is reported on the next frame; numbering and kept packets survive.</summary>
    public void Disconnect() => _client?.Close();

    public void StartHeartBeat()
    {
        CloseHeartBeat();
        _heartBeat = new TcpClientHeartBeat(this, _clock);
        var host = Host ?? throw new InvalidOperationException("the session has no host component to run its heartbeat");
        host.StartTask(_heartBeat.Start());
    }

    public void CloseHeartBeat()
    {
        _heartBeat?.Close();
        _heartBeat = null;
    }

    /// <summary>While set, outgoing packets carry sequence number 1 and do not advance the counter.</summary>
    public void SetUseReverifyingSeq(bool flag) => _useReverifyingSeq = flag;

    /// <summary>The next received packet's acknowledgement becomes the send counter.</summary>
    public void ResetSeqAndWaitRestore() => _waitRestore = true;

    private void Dispatch(byte[] bytes)
    {
        PacketData packet;
        try
        {
            packet = new PacketData(bytes);
        }
        catch (FormatException e)
        {
            Debug.LogError(e.Message);
            return;
        }
        try
        {
            ProcessPacket(packet);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void ProcessPacket(PacketData packet)
    {
        var head = packet._head;
        if (_waitRestore)
        {
            _waitRestore = false;
            _sendSeq = head._ack;
        }
        _recvSeq = head._seq;
        while (_retransQueue.TryPeek(out var oldest) && SerialNumber.IsAcknowledged(oldest._head._seq, head._ack))
            _retransQueue.Dequeue();
        _handlers.Process(head._id, packet._body);
    }

    private void CheckDisconnect()
    {
        if (!Connected || (_client?.Connected ?? false)) return;
        Connected = false;
        OnDisconnectHandler?.Invoke();
    }

    private void SendBytes(byte[] bytes)
    {
        _heartBeat?.OnSendPacket();
        _client?.Send(bytes);
    }

    /// <summary>Splits "host:port" at the last ':'; the host must not be empty and the port a decimal number from 1 to 65535.</summary>
    public static bool TrySplitAddress(string entry, out string host, out int port)
    {
        var colon = entry.LastIndexOf(':');
        host = colon > 0 ? entry[..colon] : string.Empty;
        port = 0;
        return colon > 0
            && int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }
}
