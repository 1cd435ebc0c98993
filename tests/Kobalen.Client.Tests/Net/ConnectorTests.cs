/*
 * Checks when TcpClientConnector tries, waits and gives up, using neither sockets nor real time.
 * Run starts the Connect routine in an EngineTasks and steps it to its end, moving a ManualClock
 * before each step. FakeClient shares that clock, notes the time of each attempt and counts the
 * closes, so the tests can compare the whole schedule with exact numbers.
 */
using Kobalen.Client.Net;

namespace Kobalen.Client.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public sealed class ConnectorTests
{
    /// <summary>A connection whose attempts succeed from a given attempt on; earlier ones never complete.</summary>
    private sealed class FakeClient(ManualClock clock, int succeedAt) : IConnectableClient
    {
        public List<long> AttemptTimes { get; } = new();
        public int Closes { get; private set; }
        public bool Connected { get; private set; }

        public Task? ConnectAsync()
        {
            AttemptTimes.Add(clock.NowMilliseconds);
            // The attempt just noted is already counted: with succeedAt 3, attempts 1 and 2 get a
            // task that never completes and attempt 3 succeeds. int.MaxValue therefore stands for
            // a host that stays silent.
            if (AttemptTimes.Count < succeedAt) return new TaskCompletionSource().Task;
            Connected = true;
            return Task.CompletedTask;
        }

        public void Close()
        {
            Closes++;
            Connected = false;
        }
    }

    private static (TcpClientConnector Connector, int Frames) Run(FakeClient client, ManualClock clock)
    {
        var connector = new TcpClientConnector(client, clock);
        using var engine = new EngineTasks();
        // The routine may finish inside Start; the loop is then skipped and frames stays 0.
        var task = engine.Start(connector.Connect());
        var frames = 0;
        while (!task.IsDone)
        {
            clock.Advance(100);
            frames++;
            // Turns a routine that never ends into a failure. The cap equals 1,000 s of clock
            // time, while the full schedule needs 25 s.
            Assert.True(frames < 10_000);
            engine.Step();
        }
        return (connector, frames);
    }

    [Fact]
    public void A_host_that_never_answers_gets_five_attempts_with_growing_waits()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var clock = new ManualClock();
        var client = new FakeClient(clock, succeedAt: int.MaxValue);
        var (connector, _) = Run(client, clock);
        Assert.False(connector.Connected);
        Assert.Equal(["第1次尝试连接...", "第2次尝试连接...", "第3次尝试连接...", "第4次尝试连接...", "第5次尝试连接..."],
            log.Texts.Where(t => t.EndsWith("尝试连接...")));
        // Each attempt waits 2000 ms, then 1, 2, 4 and 8 s pass before the next.
        Assert.Equal([0L, 3000, 7000, 13000, 23000], client.AttemptTimes);
        // The fifth attempt starts at 23,000 and waits its 2,000 ms; no pause follows the last
        // attempt.
        Assert.Equal(25_000, clock.NowMilliseconds);
        // One close for each failed attempt, the last one included.
        Assert.Equal(5, client.Closes);
    }

    [Fact]
    public void A_host_that_accepts_at_once_is_connected_in_one_attempt_without_a_wait()
    {
        var clock = new ManualClock();
        var client = new FakeClient(clock, succeedAt: 1);
        var (connector, frames) = Run(client, clock);
        Assert.True(connector.Connected);
        Assert.Equal(0, frames);
        Assert.Single(client.AttemptTimes);
    }

    [Fact]
    public void A_later_attempt_that_succeeds_ends_the_task_connected()
    {
        var clock = new ManualClock();
        var client = new FakeClient(clock, succeedAt: 3);
        var (connector, _) = Run(client, clock);
        Assert.True(connector.Connected);
        // Attempt 2 starts after 2,000 + 1,000 ms, attempt 3 after another 2,000 + 2,000 ms.
        Assert.Equal([0L, 3000, 7000], client.AttemptTimes);
    }
}
