/*
 * Writes packet traces to the log and counts wall-clock milliseconds. Each printer takes a whole
 * packet, header first, has it parsed by TryReadHead, then logs one line of header numbers and one
 * of bytes rendered by TraceBytes. A packet shorter than a header yields only a warning.
 */
using Kobalen.Client.Common;
using System.Globalization;
using System.Text;
using Kobalen.Engine;
using Kobalen.Protocol;

namespace Kobalen.Client.Net;

/// <summary>The wall-clock millisecond count and the packet trace printers.</summary>
public static class NetUtil
{
    /// <summary>
    /// DateTime subtraction ignores Kind, so the time it is subtracted from must be UTC too.
    /// </summary>
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole milliseconds of the wall clock since 1970-01-01 00:00:00 UTC; jumps when the clock is set.</summary>
    public static ulong GetTickCount() => (ulong)(WallClock.UtcNow - s_epoch).TotalMilliseconds;

    public static void PrintDataSend(byte[] packet)
    {
        if (!TryReadHead(packet, out var head)) return;
        // Read once so that both log lines carry the same timestamp and can be paired.
        var now = Now();
        Debug.Log(string.Format("{0}：[消息发送]，消息ID:{1}, 消息序号:{2}, 确认序号:{3}", now, head._id, head._seq, head._ack));
        Debug.Log(string.Format("{0}：[发送数据], 长度:{1}, 内容:{2}", now, packet.Length, TraceBytes(head, packet)));
    }

    public static void PrintDataRecv(byte[] packet)
    {
        if (!TryReadHead(packet, out var head)) return;
        var now = Now();
        Debug.Log(string.Format("{0}：[消息接收], 消息ID:{1}, 消息序号:{2}, 确认序号:{3}", now, head._id, head._seq, head._ack));
        Debug.Log(string.Format("{0}：[接收数据], 内容:{1}", now, TraceBytes(head, packet)));
    }

    /// <summary>Every byte as two upper-case hex digits and a blank; a login request's body (the password) is withheld.</summary>
    private static string TraceBytes(PacketHead head, byte[] packet)
    {
        var shown = head._id == (ushort)Packet.ID.LoginReq ? packet.AsSpan(0, PacketHead.HeadLength) : packet;
        // Three characters per byte plus room for the 15-character note: 20 bytes reserve 76.
        var text = new StringBuilder(shown.Length * 3 + 16);
        foreach (var b in shown) text.Append(b.ToString("X2", CultureInfo.InvariantCulture)).Append(' ');
        if (shown.Length < packet.Length) text.Append("(body withheld)");
        return text.ToString();
    }

    private static bool TryReadHead(byte[] packet, out PacketHead head)
    {
        head = new PacketHead();
        // Checked before parsing; on false the caller gets an empty head and must not use it.
        if (packet.Length >= PacketHead.HeadLength)
        {
            head.ParseFromArray(packet);
            return true;
        }
        Debug.LogWarning($"packet trace: {packet.Length} bytes are too short for a packet header");
        return false;
    }

    /// <summary>
    /// The invariant culture keeps the calendar and separators the same on every machine.
    /// </summary>
    private static string Now() => WallClock.Now.ToString("yyyy-MM-dd HH:mm:ss.ffff", CultureInfo.InvariantCulture);
}
