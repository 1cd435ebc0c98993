/*
 * Checks that a window test's capture is kept and compared as CapturedFrame promises, using the
 * one frame of the shared WindowScene fixture. Altered makes a damaged copy of that frame under
 * the same name, and the reference comparison runs on the copy. A large square must make it fail
 * with a difference picture, a small one must pass.
 */
using Kobalen.Testing;
using StbImageWriteSharp;
using Xunit.Sdk;

namespace Kobalen.Engine.Window.Tests;

/// <summary>What a window test saw stays in the test output, and a capture unlike its reference fails with a difference picture.</summary>
public sealed class CaptureKeepingTests : IClassFixture<WindowScene>
{
    private readonly WindowScene _scene;

    public CaptureKeepingTests(WindowScene scene) => _scene = scene;

    /// <summary>The scene's capture with a square of <paramref name="size"/> pixels painted white at (100, 100) from the top-left, as a capture of the same name.</summary>
    private CapturedFrame Altered(int size)
    {
        var image = _scene.Frame.Image;
        // A copy, so that the fixture's own pixels stay as they were for the other tests.
        var data = image.Data.ToArray();
        for (int y = 100; y < 100 + size; y++)
            for (int x = 100; x < 100 + size; x++)
                for (int c = 0; c < 4; c++) data[(y * image.Width + x) * 4 + c] = 255;
        // A folder per size keeps the copy away from the real capture, while the unchanged name
        // leads the comparison to the real reference picture.
        var folder = Path.Combine(TestOutputFolder.Root, "altered-" + size);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, _scene.Frame.Name + ".png");
        using (var file = File.Create(path))
            new ImageWriter().WritePng(data, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, file);
        return CapturedFrame.Read(_scene.Frame.Name, path);
    }

    [Fact]
    public void The_capture_stays_in_the_test_output_folder()
    {
        Assert.Equal(Path.GetFullPath(TestOutputFolder.Root), Path.GetDirectoryName(Path.GetFullPath(_scene.Frame.Path)));
        var kept = CapturedFrame.Read("kept", _scene.Frame.Path);
        Assert.Equal(_scene.Frame.Image.Data, kept.Image.Data);
    }

    [Fact]
    public void A_capture_unlike_its_reference_fails_naming_the_capture_and_its_difference_picture()
    {
        var frame = Altered(100);
        var diffPath = Path.Combine(Path.GetDirectoryName(frame.Path)!, frame.Name + ".diff.png");
        // A picture left by an earlier run would otherwise satisfy the read below even if no new
        // one were written.
        File.Delete(diffPath);

        var failure = Assert.Throws<XunitException>(() => frame.AssertLooksLikeReference());

        Assert.Contains(frame.Path, failure.Message);
        Assert.Contains(diffPath, failure.Message);
        var diff = CapturedFrame.Read("diff", diffPath);
        // Pixel counts rows from the bottom, so Height - 150 is row 149 from the top, inside the
        // square's 100 to 199.
        Assert.Equal(new Color32(255, 0, 0, 255), diff.Pixel(new System.Numerics.Vector2(150, WindowScene.Height - 150)));
        var outside = diff.Pixel(new System.Numerics.Vector2(30, 30));
        Assert.True(outside.r == outside.g && outside.g == outside.b, $"an unchanged pixel is grey in the difference, not {outside}");
    }

    [Fact]
    public void A_few_changed_pixels_are_within_the_tolerance() => Altered(10).AssertLooksLikeReference();
}
