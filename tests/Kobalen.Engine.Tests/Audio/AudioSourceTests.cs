/*
 * Plays a silent one-second clip on a headless loop whose frames last 0.25 s, then reads the state
 * each source computes: time, isPlaying, audibleVolume and pan. Source builds the sources, which
 * are positional unless a blend is given. Volume and pan are read after a loop step that follows
 * Play, with an AudioListener added where distance or side matters.
 */
using System.Numerics;

namespace Kobalen.Engine.Tests.Audio;

/// <summary>Sources and the listener without a sound device: play positions, ends, loops, roll-off and pan.</summary>
public sealed class AudioSourceTests : EngineTest
{
    // One second of silence at 1 kHz.
    private static readonly AudioClip s_second = new(AudioClip.SilentWav(1, 1000, 1000));

    private static AudioSource Source(Vector3 position, float blend = 1f)
    {
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.transform.position = position;
        source.clip = s_second;
        source.spatialBlend = blend;
        return source;
    }

    /// <summary>
    /// The time scale of zero shows that playback ignores scaled time. After three frames both
    /// stand at 0.75 s; the fourth ends the single play, and after six the looping source is at 1.5
    /// s, wrapped to 0.5.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_a_looping_one_wraps()
    {
        var once = Source(Vector3.Zero);
        var looped = Source(Vector3.Zero);
        looped.loop = true;
        Time.timeScale = 0f;
        once.Play();
        looped.Play();
        Loop.RunFrames(3);
        Assert.True(once.isPlaying);
        Assert.Equal(0.75f, once.time, 4);
        Loop.Step();
        Assert.False(once.isPlaying);
        Loop.RunFrames(2);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.5f, looped.time, 4);
    }

    [Fact]
    public void Pausing_keeps_the_position_and_disabling_stops()
    {
        var source = Source(Vector3.Zero);
        source.Play();
        Loop.Step();
        source.Pause();
        // Four frames last a whole second, enough to end the clip if the pause did not hold it.
        Loop.RunFrames(4);
        Assert.Equal((false, 0.25f), (source.isPlaying, source.time));
        source.UnPause();
        Loop.Step();
        Assert.Equal((true, 0.5f), (source.isPlaying, source.time));
        source.enabled = false;
        Assert.False(source.isPlaying);
        // Play on a disabled source has no effect.
        source.Play();
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Linear gain is (max - distance) / (max - min), here (11 - 6) / 10 = 0.5, and zero past the
    /// maximum. Logarithmic gain is min / distance, with the distance held at the maximum: at 100
    /// it is 2 / 4 = 0.5. The last row has a zero minimum at zero distance, which must still give
    /// full gain.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 20f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 4f, 100f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 0f, 10f, 0f, 1f)]
    public void Positional_sources_fade_with_distance_by_their_roll_off(AudioRolloffMode mode, float min, float max, float distance, float gain)
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = Source(new Vector3(0, 0, distance));
        source.rolloffMode = mode;
        source.minDistance = min;
        source.maxDistance = max;
        source.volume = 0.8f;
        source.Play();
        Loop.Step();
        Assert.Equal(0.8f * gain, source.audibleVolume, 4);
    }

    [Fact]
    public void Pan_follows_the_side_of_the_listener_and_the_blend()
    {
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        var right = Source(new Vector3(5, 0, 0));
        var left = Source(new Vector3(-5, 0, 0), blend: 0.5f);
        var flat = Source(new Vector3(-5, 0, 0), blend: 0f);
        right.Play();
        left.Play();
        flat.Play();
        Loop.Step();
        // Blend scales the pan: fully left is -1, so half blend gives -0.5 and zero blend leaves
        // the source centred and unattenuated.
        Assert.Equal((1f, -0.5f, 0f), (right.pan, left.pan, flat.pan));
        Assert.Equal(1f, flat.audibleVolume);
        // A listener turned to face +x hears that source straight ahead.
        ears.transform.rotation = Rotation.Euler(0, 90, 0);
        Loop.Step();
        Assert.Equal(0f, right.pan, 4);
        Assert.Same(ears, AudioListener.active);
    }

    [Fact]
    public void A_muted_source_is_silent_and_the_listener_volume_is_global()
    {
        var source = Source(Vector3.Zero, blend: 0f);
        source.mute = true;
        source.Play();
        Loop.Step();
        Assert.Equal(0f, source.audibleVolume);
        AudioListener.volume = 0.3f;
        Assert.Equal(0.3f, AudioListener.volume);
        // The listener volume goes to the audio backend as a whole rather than into one source.
        Assert.Equal(0.3f, Backend.Audio.Volume);
    }
}
