/*
 * Checks two helpers of NetUtil: the tick count, which must match the system's UTC clock, and the
 * packet traces, read back through a log capture, where a login request's body must not show.
 */
using Google.Protobuf;
using Kobalen.Client.Net;
using Kobalen.Protocol;
using Packet;

namespace Kobalen.Client.Tests.Net;

public sealed class NetUtilTests
{
    [Fact]
    public void Tick_count_is_wall_clock_milliseconds_since_1970()
    {
        var before = (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var tick = NetUtil.GetTickCount();
        var after = (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(tick, before, after);
    }

    [Fact]
    public void Traces_print_the_header_and_bytes_but_never_a_login_request_body()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var login = new PacketData(new PacketHead((ushort)ID.LoginReq, 1, 0),
            new LoginReq { Account = "a", Password = "hunter2" }.ToByteArray()).ToArray();
        NetUtil.PrintDataSend(login);
        NetUtil.PrintDataRecv(new PacketData(new PacketHead(4, 2, 1), [0xAB]).ToArray());

        Assert.Contains(log.Texts, t => t.EndsWith("：[消息发送]，消息ID:3, 消息序号:1, 确认序号:0"));
        // The six header bytes are id, sequence and acknowledgement, low byte first: 3, 1, 0
        // prints as 03 00 01 00 00 00.
        Assert.Contains(log.Texts, t => t.Contains($"：[发送数据], 长度:{login.Length}, 内容:03 00 01 00 00 00 (body withheld)"));
        // The password is searched for both as hex bytes and as plain text.
        Assert.DoesNotContain(log.Texts, t => t.Contains("68 75 6E 74 65 72 32") || t.Contains("hunter2"));
        Assert.Contains(log.Texts, t => t.EndsWith("：[接收数据], 内容:04 00 02 00 01 00 AB "));
    }
}
