/*
 * Checks that a session and the engine object hosting it live and die together: Net.Instance gives
 * the same session until its host object is destroyed, and destroying the host of a connected
 * session also ends the connection.
 */
using Kobalen.Client.Net;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public sealed class NetHostTests
{
    [Fact]
    public void The_session_lives_on_a_kept_object_named_Net_and_is_found_again()
    {
        using var test = new ClientTestHost(new HeadlessBackend());
        var loop = test.Loop;
        var session = Kobalen.Client.Net.Net.Instance;
        var host = session.Host!;
        Assert.Equal(NetHost.ObjectName, host.gameObject.name);
        Assert.Same(session, Kobalen.Client.Net.Net.Instance);
        EngineObject.Destroy(host.gameObject);
        loop.Step();
        Assert.NotSame(session, Kobalen.Client.Net.Net.Instance);
    }

    [Fact]
    public void The_heartbeat_runs_as_a_task_of_the_host_and_stops_with_it()
    {
        using var h = new SessionHarness();
        h.Connect();
        h.Net.StartHeartBeat();
        Assert.NotNull(h.Net.HeartBeat);
        // Nothing calls Close here; one frame after the host is destroyed the session must no
        // longer be connected.
        EngineObject.Destroy(h.Engine.Host.gameObject);
        h.Frame();
        Assert.False(h.Net.Connected);
    }
}
