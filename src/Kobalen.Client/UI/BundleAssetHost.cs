using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The asset services of the client: configuration files through the resource manager, sprites of the UI tables
/// through the bundle module (none before the module exists), packaged pictures from the built-in content folder.
/// </summary>
public sealed class BundleAssetHost : IUIAssetHost
{
    public byte[]? LoadConfigBytes(string name) => ResourceManager.LoadConfigBytes(name);

    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) =>
        AssetBundleModule.GetInst()?.LoadSprite((int)type, id, done, releaseOnSceneChange);

    public Texture2D LoadBundleTexture(string relativePath) => PackageTextureLoader.LoadBundleTexture(relativePath);
}
