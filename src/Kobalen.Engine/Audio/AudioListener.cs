namespace Kobalen.Engine;

/// <summary>
/// The ears of the scene: positional sources are heard from the first enabled listener. <see cref="volume"/> is
/// the global volume of everything heard.
/// </summary>
public sealed class AudioListener : AudioBehaviour
{
    static AudioListener() => StaticRegistries.Register(ClearRegistry);

    private static readonly List<AudioListener> s_enabled = new();
    private static float s_volume = 1f;

    /// <summary>The global listener volume, 0 to 1.</summary>
    public static float volume
    {
        get => s_volume;
        set
        {
            s_volume = Math.Clamp(value, 0f, 1f);
            if (AudioSystem.Device is { } device) device.Volume = s_volume;
        }
    }

    /// <summary>The listener sources are heard from, or none.</summary>
    public static AudioListener? active => s_enabled.Count > 0 ? s_enabled[0] : null;

    internal static void ClearRegistry()
    {
        s_enabled.Clear();
        s_volume = 1f;
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);
}
