/*
 * Checks loading by path from a loose content folder instead of a bundle. The constructor fills a
 * temporary folder and makes it the root; Dispose restores the default root and deletes the
 * folder. The root is static and shared by the whole process, so the class belongs to the
 * collection for application state.
 */
using Kobalen.Engine.Tests.Platform;

namespace Kobalen.Engine.Tests.Assets;

[Collection(ApplicationStateCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public ResourcesTests()
    {
        Write("BundleVer.txt", TestContent.Utf8("1.0.3"));
        Write("UI/Panels/UI_Login.template", TestContent.Utf8("{\"root\": {\"name\": \"Login\"}}"));
        Write("UI/Panels/UI_Notice.template", TestContent.Utf8("{\"root\": {}}"));
        Write("UI/Pictures/bg.png", TestContent.Solid(2, 2, 10, 20, 30));
        Write("UI/Pictures/atlas.png", TestContent.Solid(4, 4, 0, 0, 0));
        Write("UI/Pictures/atlas.png.sprites.json", TestContent.Utf8("""{"sprites": [{"name": "a", "rect": [0,0,2,2]}, {"name": "b", "rect": [2,2,2,2]}]}"""));
        // Starts with the same letters as "UI" but is a separate folder, and holds a plain text
        // file.
        Write("UIX/other.txt", TestContent.Utf8("x"));
        // Placed just above the root, so "../outside" points at a real file and a null result
        // means refusal, not absence.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "outside.txt"), "secret");
        Resources.SetRoot(_folder.Path);
    }

    public void Dispose()
    {
        // The root is reset first, so that it never points at a deleted folder.
        Resources.SetRoot(null);
        _folder.Dispose();
    }

    private void Write(string name, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder.File(name))!);
        File.WriteAllBytes(_folder.File(name), data);
    }

    [Theory]
    [InlineData("BundleVer")]
    [InlineData("bundlever")]
    [InlineData("BundleVer.txt")]
    public void Loads_by_path_with_or_without_extension(string path) =>
        Assert.Equal("1.0.3", Resources.Load<TextAsset>(path)!.text);

    [Fact]
    public void Short_names_are_not_paths()
    {
        // Unlike in bundles, the last segment alone is not enough: the path must start at the
        // root, though case is still ignored.
        Assert.Null(Resources.Load("UI_Login"));
        Assert.NotNull(Resources.Load("ui/panels/ui_login"));
    }

    [Fact]
    public void Load_all_takes_everything_below_a_folder_of_that_type()
    {
        // The object takes the name of its root node, "Login"; where the root has none, the file
        // name is used.
        Assert.Equal(["Login", "UI_Notice"], Resources.LoadAll<GameObject>("UI/Panels").Select(t => t.name));
        Assert.Equal(["a", "b", "bg"], Resources.LoadAll<Sprite>("UI").Select(s => s.name).Order());
        // The path may also name a single file, which then gives all of its sprites.
        Assert.Equal(["a", "b"], Resources.LoadAll<Sprite>("UI/Pictures/atlas").Select(s => s.name));
        Assert.Single(Resources.LoadAll<TextAsset>("UIX"));
        // Only BundleVer.txt and UIX/other.txt count as text; templates and the sprite sheet file
        // do not.
        Assert.Equal(2, Resources.LoadAll<TextAsset>("").Length);
    }

    [Fact]
    public void Loads_asynchronously_through_the_same_cache()
    {
        var request = Resources.LoadAsync<Texture2D>("UI/Pictures/bg");
        while (!request.isDone) Thread.Yield();
        var texture = Assert.IsType<Texture2D>(request.asset);
        Assert.Same(texture, Resources.Load<Texture2D>("UI/Pictures/bg"));
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../outside.txt")]
    [InlineData("UI/../../outside")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        using var log = new LogRecorder();
        Assert.Null(Resources.Load(path));
        // LoadAll returns an empty array for a refused path, where Load returns null.
        Assert.Empty(Resources.LoadAll(path));
        Assert.Contains(log.Errors, e => e.StartsWith("Refused resource path outside its folder"));
    }

    [Fact]
    public void The_default_folder_lies_beside_the_executable()
    {
        Resources.SetRoot(null);
        Assert.Equal(Path.Combine(Application.dataPath, "Resources"), Resources.root);
    }
}
