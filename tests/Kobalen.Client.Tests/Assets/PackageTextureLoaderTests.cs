/*
 * Tests loading a texture straight from the files shipped with the application. Each test gets
 * fresh folders, places files in the content folder with Ship where it needs them, and calls
 * PackageTextureLoader. Undecodable bytes still produce a texture, whereas a missing or outside
 * path raises an IOException.
 */
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Assets;

[Collection(GlobalStateCollection.Name)]
public sealed class PackageTextureLoaderTests : IDisposable
{
    /// <summary>A 3 × 2 PNG of red pixels.</summary>
    private static readonly byte[] s_png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4YZkDkAm34L9XKwuTwAAAAASUVORK5CYII=");

    private readonly AppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// Creates the parent folders first, since WriteAllBytes does not do so.
    /// </summary>
    private void Ship(string path, byte[] bytes)
    {
        var full = Path.Combine(_folders.Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void A_packaged_png_gives_a_texture_of_its_size()
    {
        Ship("Pictures/登录 背景.png", s_png);
        var texture = PackageTextureLoader.LoadBundleTexture("Pictures/登录 背景.png");
        Assert.Equal((3, 2), (texture.width, texture.height));
        // Coordinates count from zero, so (2, 1) is the far corner of the 3 × 2 image.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(2, 1));
    }

    [Fact]
    public void Bytes_that_are_no_image_still_give_a_texture()
    {
        Ship("broken.png", [1, 2, 3]);
        var texture = PackageTextureLoader.LoadBundleTexture("broken.png");
        Assert.Equal((1, 1), (texture.width, texture.height));
    }

    [Fact]
    public void A_missing_file_raises_with_the_full_path_and_the_request_error()
    {
        var full = Application.streamingAssetsPath + "/none.png";
        var error = Assert.Throws<IOException>(() => PackageTextureLoader.LoadBundleTexture("none.png"));
        Assert.StartsWith("加载包体图片失败，路径：" + full + "，错误：", error.Message);
        // The prefix already contains the file name through the full path. Cutting it off proves
        // that the request's own error names the file too.
        Assert.Contains("none.png", error.Message[("加载包体图片失败，路径：" + full + "，错误：").Length..]);
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/etc/hostname")]
    public void A_path_that_leaves_the_package_is_refused(string path)
    {
        // A valid image is put outside the content folder, so that the first row can fail because
        // of its path and not for want of a file.
        File.WriteAllBytes(Path.Combine(_folders.Root, "outside.png"), s_png);
        var error = Assert.Throws<IOException>(() => PackageTextureLoader.LoadBundleTexture(path));
        Assert.StartsWith("加载包体图片失败，路径：", error.Message);
    }
}
