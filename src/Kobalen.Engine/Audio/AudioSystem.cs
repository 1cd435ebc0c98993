namespace Kobalen.Engine;

/// <summary>
/// The playing sources of the world. Once per frame (after the late updates, so listener and sources have moved)
/// it advances every playing source by the real frame time and hands the device its volume, pan and pitch.
/// </summary>
internal static class AudioSystem
{
    static AudioSystem() => StaticRegistries.Register(() => s_playing.Clear());

    private static readonly List<AudioSource> s_playing = new();

    /// <summary>The sound device of the running loop; none before a loop exists.</summary>
    public static IAudioBackend? Device => EngineLoop.Current?.Backend.Audio;

    public static int PlayingCount => s_playing.Count;

    public static void Track(AudioSource source)
    {
        if (!s_playing.Contains(source)) s_playing.Add(source);
    }

    public static void Untrack(AudioSource source) => s_playing.Remove(source);

    public static void Mix(AudioSource source) => source.Mix(AudioListener.active);

    public static void Update(float dt)
    {
        var listener = AudioListener.active;
        // Walked from the end: a source that reaches its end leaves the list.
        for (int i = s_playing.Count - 1; i >= 0; i--)
            if (i < s_playing.Count) s_playing[i].Advance(dt, listener);
    }
}
