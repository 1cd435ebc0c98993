/*
 * Drives the audio manager frame by frame and reads volumes, source counts and logs to check
 * loading, fading, ducking, repeats and the return of sources. The constructor leaves a manager
 * that is initialised with both volumes at 1, so a source's volume equals the share its table row
 * gives it. Music arrives some frames after it is asked for, so tests that need it go through
 * StartMusic, and time passes only when the bed's loop is stepped. ActiveCount and FreeCount show
 * whether a source is in use or back in the queue.
 */
using System.Numerics;
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common.Audio;

/// <summary>The audio manager over the sample content's sounds, without a sound device, on 50 ms frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Row ids in the sample content's audio table. The expected values below rest on those rows:
    /// the music row plays at 0.8, the reward row ducks the music and the ticks row plays its clip
    /// three times.
    /// </summary>
    private const int Music = 6, Click = 201, Reward = 301, Ticks = 302;
    private readonly BundleTestBed _bed = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        _bed.Preload();
        _bed.Backend.FrameTime = 0.05;
        // The time step and the default ease are global settings, so they are set before the
        // manager exists. A high cap lets the 50 ms frames through whole, and a linear ease makes
        // a fade's level proportional to the time passed.
        Kobalen.Engine.Time.maximumDeltaTime = 10f;
        Kinetic.Tweening.TweenRunner.defaultEase = Kinetic.Tweening.EaseType.Linear;
        _audio = new GameObject("Root").AddComponent<AudioManager>();
        _audio.Init();
        _audio.SetBgmVolume(1f);
        _audio.SetSEVolume(1f);
    }

    public void Dispose()
    {
        // The mode is static and outlives the fixture; one test turns it off, so it is put back
        // for whichever test comes next.
        AudioManager.CameraModuleMode = true;
        _bed.Dispose();
    }

    private void Seconds(double seconds)
    {
        // Rounding comes before the cast because 0.6 / 0.05 falls just below 12 in floating point
        // and a plain cast would run 11 frames. The count holds only while the frame time is 50
        // ms.
        for (int i = 0; i < (int)Math.Round(seconds / 0.05); i++) _bed.Loop.Step();
    }

    private AudioSource StartMusic()
    {
        // The source is handed out before its clip is there; Music turns non-null once the load is
        // through, which is the start of the fade-in.
        var source = _audio.Play(SoundType.BGM, Music)!;
        _bed.RunUntil(() => _audio.Music is not null);
        return source;
    }

    [Fact]
    public void Music_loads_from_its_bundle_and_fades_in_over_one_second()
    {
        var source = StartMusic();
        Assert.Same(source, _audio.Music);
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        var levels = new List<float>();
        // 24 frames are 1.2 s, a little more than the fade. Level 10 lies half a second in, near
        // 0.4 of the final 0.8; the range leaves room for a frame either way.
        for (int i = 0; i < 24; i++)
        {
            levels.Add(source.volume);
            _bed.Loop.Step();
        }
        Assert.InRange(levels[0], 0f, 0.05f);
        Assert.InRange(levels[10], 0.3f, 0.5f);
        Assert.Equal(0.8f, levels[^1], 3);
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void A_ducking_effect_lowers_the_music_and_restores_it_after_its_time()
    {
        var music = StartMusic();
        // The fade-in has to be over first, or its own rise would mix with the ducking measured
        // below.
        Seconds(1.5);
        Assert.Equal(0.8f, music.volume, 3);
        Assert.NotNull(_audio.Play(SoundType.SE, Reward));
        // Down to 30 % over the music row's fade-out time (0.5 s) ...
        Seconds(0.6);
        // 30 % of 0.8 is 0.24.
        Assert.Equal(0.24f, music.volume, 3);
        // ... held until 2 s after the effect started, then up again over the fade-in time (1 s).
        Seconds(1.3);
        Assert.Equal(0.24f, music.volume, 3);
        Seconds(0.6);
        // About 2.5 s after the effect the music is halfway up from 0.24 to 0.8, near 0.52.
        Assert.InRange(music.volume, 0.3f, 0.7f);
        Seconds(0.8);
        Assert.Equal(0.8f, music.volume, 3);
    }

    [Fact]
    public void A_second_ducking_effect_within_the_wait_starts_the_wait_again()
    {
        var music = StartMusic();
        Seconds(1.5);
        _audio.Play(SoundType.SE, Reward);
        Seconds(1.5);
        _audio.Play(SoundType.SE, Reward);
        // 3 s after the first effect the music would be fully back at 0.8 if the first wait still
        // counted. The second effect came at 1.5 s, so the low level holds until 3.5 s and the
        // rise ends at 4.5 s, before the last check at 5 s.
        Seconds(1.5);
        Assert.Equal(0.24f, music.volume, 3);
        Seconds(2);
        Assert.Equal(0.8f, music.volume, 3);
    }

    [Fact]
    public void Three_plays_of_a_clip_come_with_gaps_and_the_source_is_freed_after_the_last()
    {
        // At 10 ms a frame, the expected 180 ms between starts shows as 18 frames, and the 70
        // frames below outlast the third tick.
        _bed.Backend.FrameTime = 0.01;
        var source = _audio.Play(SoundType.SE, Ticks)!;
        var starts = new List<int>();
        bool was = false;
        for (int frame = 0; frame < 70; frame++)
        {
            // Counts a start where the source plays now but did not on the frame before, so a tick
            // spanning several frames is counted once.
            if (source.isPlaying && !was) starts.Add(frame);
            was = source.isPlaying;
            _bed.Loop.Step();
        }
        // A 30 ms tick, then 150 ms of pause: a new start every 180 ms.
        Assert.Equal(3, starts.Count);
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.InRange(p.Second - p.First, 17, 19));
        Assert.Equal(0, _audio.ActiveCount);
        Assert.Null(source.clip);
    }

    [Fact]
    public void Asking_for_the_playing_music_again_keeps_it_and_gives_the_new_source_back()
    {
        var music = StartMusic();
        int free = _audio.FreeCount;
        Assert.Null(_audio.Play(SoundType.BGM, Music));
        Assert.Same(music, _audio.Music);
        Assert.True(music.isPlaying);
        // A source borrowed from the queue and returned would leave the count unchanged; the extra
        // one is the source made for the refused request.
        Assert.Equal(free + 1, _audio.FreeCount);
    }

    [Fact]
    public void Effect_volumes_leave_the_music_alone_and_the_music_volume_applies_at_once()
    {
        var music = StartMusic();
        var click = _audio.Play(SoundType.SE, Click)!;
        _audio.SetSEVolume(0.5f);
        Assert.Equal(0.5f, click.volume);
        // The music is still fading in here. 0.4 is the level it would have if the effect volume
        // were applied to it.
        Assert.NotEqual(0.5f * 0.8f, music.volume);
        _audio.SetBgmVolume(0.5f);
        // No frame runs between the setter and this check, so the new level, 0.5 * 0.8, replaces
        // the unfinished fade directly.
        Assert.Equal(0.4f, music.volume, 4);
    }

    [Fact]
    public void Stopping_the_music_frees_its_source_and_fading_without_music_finishes_at_once()
    {
        StartMusic();
        _audio.StopBGM();
        Assert.Null(_audio.Music);
        Assert.Equal(0, _audio.ActiveCount);
        bool finished = false;
        // The callback must run inside the call, as no frame is stepped before the check.
        _audio.FadeBGMTo(0.5f, false, () => finished = true);
        Assert.True(finished);
    }

    [Fact]
    public void Unknown_ids_warn_with_the_script_stack_and_nothing_plays_before_Init_or_after_Clear()
    {
        Assert.Null(_audio.Play(SoundType.SE, 999));
        Assert.Contains("Can't play audio for id=999", _bed.Logs.Texts);
        // The warning also runs a Lua chunk that fetches the script stack, which the bed records
        // among its chunks.
        Assert.Contains(Kobalen.Client.Common.ScriptStack.WarningChunk, _bed.Chunks);
        _audio.Clear();
        Assert.Null(_audio.Play(SoundType.SE, Click));
        _audio.Init();
        Assert.NotNull(_audio.Play(SoundType.SE, Click));
    }

    [Fact]
    public void A_skill_sound_by_id_plays_nothing_and_gives_its_source_back()
    {
        Assert.Null(_audio.Play(SoundType.Skill, Click));
        Assert.Equal((0, 1), (_audio.ActiveCount, _audio.FreeCount));
    }

    [Fact]
    public void Missing_clips_play_nothing_and_their_sources_go_back_to_the_queue()
    {
        // The music "se" names the effect bundle, which holds no asset of that name.
        _audio.TableReader = _ => Encoding.UTF8.GetBytes("""
            {"id": [1, 2], "content": [[{"path": "no_such_effect", "times": 1, "volume": 100}], [{"path": "se", "times": 0, "volume": 100}]]}
            """);
        // Init reads the table again through the replaced reader; ids and content rows pair up by
        // position.
        _audio.Init();
        Assert.Null(_audio.Play(SoundType.SE, 1));
        Assert.Equal((0, 1), (_audio.ActiveCount, _audio.FreeCount));
        _audio.Play(SoundType.BGM, 2);
        // A missing effect is known at once and gives null, while missing music shows only after
        // its load, so some frames must pass before the source is back.
        Seconds(0.5);
        Assert.Null(_audio.Music);
        Assert.Equal((0, 1), (_audio.ActiveCount, _audio.FreeCount));
    }

    [Fact]
    public void A_caller_clip_plays_at_its_position_as_a_skill_sound()
    {
        _audio.SkillVolume = 0.5f;
        var clip = new AudioClip(AudioClip.SilentWav(1, 1000, 500));
        var source = _audio.Play(SoundType.Skill, clip, new Vector3(1, 2, 3), false, null)!;
        Assert.Equal((new Vector3(1, 2, 3), 0.5f, true), (source.transform.position, source.volume, source.isPlaying));
        Seconds(1);
        Assert.Equal(0, _audio.ActiveCount);
    }

    [Fact]
    public void A_positional_sound_by_id_is_heard_within_its_distance()
    {
        var source = _audio.Play(SoundType.SE, Click, new Vector3(0, 0, 5), 10f)!;
        Assert.Equal((1f, 10f, 0f, AudioRolloffMode.Linear), (source.spatialBlend, source.maxDistance, source.minDistance, source.rolloffMode));
        _bed.Loop.Step();
        // With a minimum distance of 0 and a maximum of 10, the linear rolloff at distance 5
        // leaves 1 - 5/10 = 0.5. The listener stands at the origin.
        Assert.Equal(0.5f, source.audibleVolume, 3);
    }

    [Fact]
    public void The_listener_moves_by_the_setter_of_the_current_mode_only()
    {
        var listener = AudioManager.Listener!;
        AudioManager.SetAudioListenerPos(new Vector3(1, 0, 0));
        // The camera-module mode is on at the start, so the plain setter has no effect until the
        // flag is cleared below.
        Assert.Equal(Vector3.Zero, listener.transform.position);
        AudioManager.SetAudioListenerPosCameraModule(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), listener.transform.position);
        AudioManager.CameraModuleMode = false;
        AudioManager.SetAudioListenerPosCameraModule(new Vector3(3, 0, 0));
        AudioManager.SetAudioListenerPos(new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), listener.transform.position);
    }

    [Fact]
    public void Initialising_again_after_a_reset_subscribes_to_scene_loads_once()
    {
        _audio.Clear();
        _audio.Init();
        _audio.Init();
        // An event shows no handler list to outside code, so its private backing field is read by
        // reflection. Handlers are filtered by target, since other objects may subscribe too.
        var field = typeof(SceneManager).GetField("sceneLoaded", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        var handlers = ((Delegate?)field.GetValue(null))?.GetInvocationList() ?? [];
        Assert.Single(handlers, h => ReferenceEquals(h.Target, _audio));
    }
}
