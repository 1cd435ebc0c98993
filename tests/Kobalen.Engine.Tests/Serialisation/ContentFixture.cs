/*
 * Writes source files under "src", has the content builder turn them into bundles under "out", and
 * opens those bundles by name. Open builds on first use and afterwards reuses the stored result,
 * so files must be written before the first Open or be followed by another Build.
 */
using System.Text;
using Kobalen.ContentBuilder;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Platform;

namespace Kobalen.Engine.Tests.Serialisation;

/// <summary>A content source tree in a temporary folder, built into bundles by the content builder.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    private ContentBuildResult? _result;

    public string Source => Path.Combine(_folder.Path, "src");

    public void Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The name's first folder becomes the bundle: "chars/Models/Hero.glb" is opened as "chars" and
    /// holds the asset "Models/Hero.glb".
    /// </summary>
    public void Write(string name, byte[] data)
    {
        var path = Path.Combine(Source, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public ContentBuildResult Build() => _result = ContentBuilder.ContentBuilder.Build(new ContentBuildOptions
    {
        SourceFolder = Source,
        OutputFolder = Path.Combine(_folder.Path, "out"),
        Platform = "Linux",
    });

    /// <summary>Opens a built bundle from its file.</summary>
    public AssetBundle Open(string bundleName) =>
        AssetBundle.LoadFromFile(Path.Combine((_result ?? Build()).PlatformFolder, bundleName))
        ?? throw new InvalidOperationException("bundle " + bundleName + " did not open");

    public void Dispose() => _folder.Dispose();
}
