using System.Text;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

/// <summary>
/// Reads files of the package's built-in content at once, through the engine's web request (a path is read as its
/// file:// address): as bytes, as text (optionally deciphered with the client configuration's file key), or as
/// bundles masked with the bundle XOR mask. Every operation gives none when the read failed.
/// </summary>
public static class StreamingAssetsLoader
{
    public const string LoadFailedLog = "[StreamingAssetsLoader] WebRequest加载文件失败：{0}\n{1}";

    /// <summary>The whole response, or none after logging the error.</summary>
    public static byte[]? WebRequestLoadSync(string url)
    {
        using var request = WebRequest.Get(AsUrl(url));
        request.SendWebRequest();
        while (!request.isDone) Thread.Sleep(1);
        if (request.result == WebRequestResult.Success && request.bytes is { } bytes) return bytes;
        Debug.LogError(string.Format(LoadFailedLog, request.error, url));
        return null;
    }

    /// <summary>The file's text; deciphered from its bytes when <paramref name="encrypted"/>.</summary>
    public static string? LoadString(string url, bool encrypted)
    {
        var bytes = WebRequestLoadSync(url);
        if (bytes == null) return null;
        return encrypted ? Common.Client.DecryptorByBytes(bytes) : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Unmasks the file's bytes and starts opening the bundle from memory.</summary>
    public static AssetBundleCreateRequest? LoadXORBundle(string url, int key) =>
        ReadUnmasked(url, key) is { } bytes ? AssetBundle.LoadFromMemoryAsync(bytes) : null;

    /// <summary>Unmasks the file's bytes and opens the bundle from memory at once.</summary>
    public static AssetBundle? LoadXORBundleSync(string url, int key) =>
        ReadUnmasked(url, key) is { } bytes ? AssetBundle.LoadFromMemory(bytes) : null;

    private static byte[]? ReadUnmasked(string url, int key)
    {
        var bytes = WebRequestLoadSync(url);
        if (bytes != null) XORFileStream.XOR(bytes, key);
        return bytes;
    }

    /// <summary>An address as given, or a file path as its file:// address.</summary>
    private static string AsUrl(string url) =>
        url.Contains("://", StringComparison.Ordinal) ? url : new Uri(Path.GetFullPath(url)).AbsoluteUri;
}
