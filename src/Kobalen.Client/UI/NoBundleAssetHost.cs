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

    /// <summary>The picture at a relative path that stays inside the built-in content folder; raises otherwise.</summary>
    public Texture2D LoadBundleTexture(string relativePath)
    {
        var path = SafePath.Combine(Application.streamingAssetsPath, relativePath, "packaged picture")
            ?? throw new IOException($"LoadBundleTexture {relativePath}: not a path inside the package");
        try
        {
            var texture = Texture2D.Decode(File.ReadAllBytes(path));
            Debug.Log(path);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new IOException($"LoadBundleTexture {path}: {e.Message}", e);
        }
    }
}
