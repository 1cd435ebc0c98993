/*
 * Builds clips through AudioClip.Create, with and without a reader callback, and checks the
 * resulting 16-bit WAV bytes as well as the clip's properties. The callbacks log their calls in
 * one list, so the order of positioning and reading is checked along with the chunk sizes. Sample
 * decodes single stored values from the clip's data.
 */
using System.Buffers.Binary;

namespace Kobalen.Engine.Tests.Audio;

/// <summary>Clips made from samples that a reader callback supplies.</summary>
public sealed class AudioClipCreateTests
{
    /// <summary>
    /// Skips the 44-byte WAV header; index counts interleaved values, so in a stereo clip frame 3
    /// of the right channel is index 7.
    /// </summary>
    private static short Sample(AudioClip clip, int index) => BinaryPrimitives.ReadInt16LittleEndian(clip.data.AsSpan(44 + index * 2));

    [Fact]
    public void The_reader_fills_the_clip_chunk_by_chunk_after_the_position_is_set_to_zero()
    {
        var calls = new List<string>();
        var written = 0;
        // Two channels, 5,000 samples each: one full chunk of 4,096 and one of 904, interleaved.
        var clip = AudioClip.Create("ramp", 5000, 2, 22050, false, data =>
        {
            calls.Add("read " + data.Length);
            // The counter runs on across calls, so the pattern does not restart at the second
            // chunk.
            for (var i = 0; i < data.Length; i++) data[i] = (written++ % 3) switch { 0 => 0.5f, 1 => -1f, _ => 2f };
        }, position => calls.Add("position " + position));

        Assert.Equal(["position 0", "read 8192", "read 1808"], calls);
        Assert.Equal("ramp", clip.name);
        Assert.Equal((AudioFormat.Wav, 2, 22050, 5000L), (clip.format, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(5000f / 22050f, clip.length, 5);
        // 0.5 scales to half the range; values beyond ±1 are clamped.
        Assert.Equal(16384, Sample(clip, 0));
        Assert.Equal(-32767, Sample(clip, 1));
        Assert.Equal(32767, Sample(clip, 2));
        // 9997 % 3 is 1, so this value from the second chunk was written as -1.
        Assert.Equal(-32767, Sample(clip, 9997));
        Assert.Equal(16384, Sample(clip, 9999));
    }

    [Fact]
    public void Without_a_reader_the_clip_is_silent_of_the_asked_length()
    {
        var clip = AudioClip.Create("quiet", 100, 1, 8000, true);
        Assert.Equal(100L, clip.samples);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Equal(0, Sample(clip, i)));
    }

    [Theory]
    [InlineData(0, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 1, 0)]
    public void A_clip_without_samples_channels_or_frequency_is_refused(int samples, int channels, int frequency) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", samples, channels, frequency, false));
}
