using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Where the audio manager takes its clips from: the sound bundles, through the composition.</summary>
public interface ISoundClips
{
    /// <summary>A sound effect's clip, loaded at once; null when there is none (or no bundles are open).</summary>
    AudioClip? LoadEffect(string path);

    /// <summary>Starts loading a music clip and calls back with it (null when it is missing); false, without a call, when no bundles are open.</summary>
    bool LoadMusic(string path, Action<AudioClip?> done);

    /// <summary>Gives a music clip back.</summary>
    void ReleaseMusic(string path);
}
