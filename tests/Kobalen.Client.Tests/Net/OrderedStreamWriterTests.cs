/*
 * Checks how OrderedStreamWriter drains its queue into a stream: in order, with a count of the
 * bytes still unwritten, and ending at the first failure. Each test enqueues, calls Complete, then
 * awaits Completion before it reads the stream, since writes may finish after Enqueue has
 * returned. Two stream doubles fail or hold a write on demand.
 */
using Kobalen.Protocol;

namespace Kobalen.Client.Tests.Net;

public sealed class OrderedStreamWriterTests
{
    /// <summary>
    /// Throws on the call numbered failAt, counted from 1, before any of that call's bytes reach
    /// the memory stream.
    /// </summary>
    private sealed class FailingStream(int failAt) : MemoryStream
    {
        private int _writes;

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            ++_writes == failAt ? throw new IOException("broken pipe") : base.WriteAsync(buffer, cancellationToken);
    }

    [Fact]
    public async Task Writes_keep_their_order()
    {
        var stream = new MemoryStream();
        var writer = new OrderedStreamWriter(stream, e => Assert.Fail(e.Message));
        for (byte i = 0; i < 200; i++) writer.Enqueue([i, i]);
        writer.Complete();
        await writer.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(Enumerable.Range(0, 200).SelectMany(i => new[] { (byte)i, (byte)i }), stream.ToArray());
    }

    private sealed class HeldStream : MemoryStream
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult does not run the writer's remaining work
        /// inside the test's own call.
        /// </summary>
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Release.Task;
            await base.WriteAsync(buffer, cancellationToken);
        }
    }

    [Fact]
    public async Task Bytes_count_as_unwritten_until_their_write_has_completed()
    {
        var stream = new HeldStream();
        var writer = new OrderedStreamWriter(stream, e => Assert.Fail(e.Message));
        for (var i = 0; i < 3; i++) writer.Enqueue(new byte[10]);
        // No write can finish before Release is set, so 3 x 10 bytes still count, including any
        // already handed to the stream.
        Assert.Equal(30, writer.UnwrittenBytes);
        stream.Release.SetResult();
        writer.Complete();
        await writer.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, writer.UnwrittenBytes);
        Assert.Equal(30, stream.Length);
    }

    [Fact]
    public async Task The_first_failed_write_is_reported_once_and_nothing_follows_it()
    {
        var stream = new FailingStream(failAt: 2);
        var errors = new List<Exception>();
        var writer = new OrderedStreamWriter(stream, e => { lock (errors) errors.Add(e); });
        writer.Enqueue([1]);
        writer.Enqueue([2]);
        writer.Enqueue([3]);
        writer.Complete();
        await writer.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        // Write 2 throws, so byte 1 alone is stored and byte 3 is dropped without a second report.
        Assert.Equal(new byte[] { 1 }, stream.ToArray());
        Assert.IsType<IOException>(Assert.Single(errors));
        Assert.False(writer.Enqueue([4]));
    }
}
