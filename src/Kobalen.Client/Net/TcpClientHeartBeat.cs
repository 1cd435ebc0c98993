using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Client.Net;

/// <summary>
/// Keeps a game session alive: pings after 10 s without receiving or without sending, and drops the connection when
/// nothing at all arrives within 5 s of a ping. Stepped once per frame by the session.
/// </summary>
public sealed class TcpClientHeartBeat(Net net, IMonotonicClock clock)
{
    public const long PING_IDLE_MS = 10000;
    public const long PING_REPLY_TIMEOUT_MS = 5000;

    private static readonly Packet.ClientPing s_pingMessage = new();

    private long _lastSendTick;
    private long _lastRecvTick;
    private long _pingTick;
    private bool _closed;

    public HeartBeatState State { get; private set; } = HeartBeatState.NONE;

    public void OnRecvPacket()
    {
        _lastRecvTick = clock.NowMilliseconds;
        State = HeartBeatState.PING_WAIT;
    }

    public void OnSendPacket() => _lastSendTick = clock.NowMilliseconds;

    /// <summary>The task ends at its next step.</summary>
    public void Close() => _closed = true;

    public IEnumerator Start()
    {
        Debug.Log("心跳检测开始");
        State = HeartBeatState.PING_WAIT;
        _lastSendTick = _lastRecvTick = clock.NowMilliseconds;
        net.OnDisconnectHandler += OnNetDisconnect;
        try
        {
            while (!_closed)
            {
                var now = clock.NowMilliseconds;
                if (State == HeartBeatState.PING_REPLY_WAIT && now > _pingTick + PING_REPLY_TIMEOUT_MS)
                {
                    net.Disconnect();
                    break;
                }
                if (State == HeartBeatState.PING_WAIT && now > _lastRecvTick + PING_IDLE_MS) SendPing(now);
                if (now > _lastSendTick + PING_IDLE_MS) SendPing(now);
                yield return null;
            }
        }
        finally
        {
            net.OnDisconnectHandler -= OnNetDisconnect;
            Debug.Log("心跳检测结束");
        }
    }

    private void SendPing(long now)
    {
        net.Send((ushort)Packet.ID.ClientPing, s_pingMessage, keep: false);
        State = HeartBeatState.PING_REPLY_WAIT;
        _pingTick = now;
    }

    private void OnNetDisconnect() => _closed = true;
}
