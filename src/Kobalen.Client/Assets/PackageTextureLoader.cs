using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>Reads a picture shipped in the package's built-in content folder into a texture, at once.</summary>
public static class PackageTextureLoader
{
    /// <summary>
    /// The picture at a path below the built-in content folder, read through a file request that the call waits
    /// for. Bytes that are no PNG or JPEG still give a (1 × 1) texture.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, or the path leaves the built-in content folder.</exception>
    public static Texture2D LoadBundleTexture(string path)
    {
        var full = Application.streamingAssetsPath + "/" + path;
        // Paths come from scripts: a rooted one or one with ".." would read outside the package.
        if (!SafePath.IsSafeRelative(path)) throw Failure(full, "the path leaves the packaged-files folder");
        using var request = WebRequest.Get(new Uri(full).AbsoluteUri);
        request.SendWebRequest();
        var spin = new SpinWait();
        while (!request.isDone) spin.SpinOnce();
        if (request.error != null) throw Failure(full, request.error);
        DebugLog.Log("加载包体图片成功，路径：{0}", full);
        var texture = new Texture2D(1, 1);
        texture.LoadImage(request.bytes ?? []);
        return texture;
    }

    private static IOException Failure(string full, string error) => new("加载包体图片失败，路径：" + full + "，错误：" + error);
}
