using System.Diagnostics;
using Kobalen.Engine;

namespace Kobalen.Engine.Tests.Loop;

/// <summary>A headless run held to a window's frame rate.</summary>
public sealed class HeadlessPacingTests
{
    [Theory]
    [InlineData(30, 30)]
    [InlineData(-1, 60)]
    public void Paced_frames_take_at_least_their_period_and_the_clock_advances_by_it(int target, int rate)
    {
        var backend = new HeadlessBackend(frameTime: 0.5) { PaceFrames = true };
        const int frames = 12;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            backend.BeginFrame();
            backend.EndFrame(target);
        }
        watch.Stop();

        // The first frame's end waits out one period, so all of them take at least as many periods as frames.
        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(frames / (double)rate) - TimeSpan.FromMilliseconds(2),
            $"{frames} frames at {rate} a second took {watch.Elapsed.TotalMilliseconds} ms");
        Assert.Equal(1d / rate, backend.FrameTime, 9);
    }
}
