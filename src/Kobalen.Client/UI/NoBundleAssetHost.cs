using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The asset services before the bundle module exists: no configuration files and no sprites; packaged
/// pictures are read from the built-in content folder.
/// </summary>
public sealed class NoBundleAssetHost : IUIAssetHost
{
    public byte[]? LoadConfigBytes(string name) => null;

    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) { }

    public Texture2D LoadBundleTexture(string relativePath) => Kobalen.Client.Assets.PackageTextureLoader.LoadBundleTexture(relativePath);
}
