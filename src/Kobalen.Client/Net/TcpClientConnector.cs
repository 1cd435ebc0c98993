using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Client.Net;

/// <summary>Up to five connection attempts for one client, with growing waits and a time-out per attempt.</summary>
public sealed class TcpClientConnector(IConnectableClient client, IMonotonicClock clock)
{
    /// <summary>Seconds to wait before attempts 1 to 5.</summary>
    public static readonly ulong[] RETRY_DELAYS = [0, 1, 2, 4, 8];

    public const long CONNECT_TIMEOUT_MS = 2000;

    private int _attempt;

    public bool Connected { get; private set; }

    /// <summary>The step-wise task making the attempts; read <see cref="Connected"/> after it has ended.</summary>
    public IEnumerator Connect()
    {
        while (true)
        {
            var wait = (long)RETRY_DELAYS[_attempt] * 1000;
            _attempt++;
            var startTick = clock.NowMilliseconds;
            while (clock.NowMilliseconds < startTick + wait) yield return null;

            Debug.Log($"第{_attempt}次尝试连接...");
            var handle = client.ConnectAsync();
            if (handle is not null)
            {
                startTick = clock.NowMilliseconds;
                while (!handle.IsCompleted && clock.NowMilliseconds < startTick + CONNECT_TIMEOUT_MS) yield return null;
                if (client.Connected)
                {
                    Connected = true;
                    yield break;
                }
                client.Close();
            }
            if (_attempt >= RETRY_DELAYS.Length) yield break;
        }
    }
}
