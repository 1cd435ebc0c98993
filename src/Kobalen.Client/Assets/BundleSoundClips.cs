using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>The audio manager's clips from the sound bundles of the bundle module.</summary>
public sealed class BundleSoundClips : ISoundClips
{
    public AudioClip? LoadEffect(string path) => AssetBundleModule.GetInst()?.LoadSE(path);

    public bool LoadMusic(string path, Action<AudioClip?> done)
    {
        if (AssetBundleModule.GetInst() is not { } module) return false;
        module.LoadBGM(path, done);
        return true;
    }

    public void ReleaseMusic(string path) => AssetBundleModule.GetInst()?.ReleaseResource(path, string.Empty, false);
}
