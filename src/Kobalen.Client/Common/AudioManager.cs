using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The sound manager, registered as "AudioMgr": sounds by configured id from the sound table.</summary>
public sealed class AudioManager : Manager
{
    public const string SoundTable = "client/AudioConfig";

    private Dictionary<int, string>? _paths;

    /// <summary>The channel and id of the sound started last, if any.</summary>
    public (SoundType Type, int Id)? LastPlayed { get; private set; }

    /// <summary>Plays the sound configured under <paramref name="id"/> on the channel; null when the id has no sound.</summary>
    public AudioClip? Play(SoundType type, int id)
    {
        if (!Paths().TryGetValue(id, out var path)) return null;
        var clip = AssetBundleModule.GetInst()?.LoadSE(path);
        if (clip is null) return null;
        LastPlayed = (type, id);
        return clip;
    }

    private Dictionary<int, string> Paths()
    {
        if (_paths is not null) return _paths;
        var paths = new Dictionary<int, string>();
        var text = ResourceManager.LoadConfig(SoundTable);
        if (text is not null && JsonManager.Parse2Table(text) is { } table)
            for (int i = 0; i < table.Count; i++)
                if (table.UseRowByIndex(i)["path"]?.ToString() is { } path) paths[table.GetId(i)] = path;
        return _paths = paths;
    }
}
