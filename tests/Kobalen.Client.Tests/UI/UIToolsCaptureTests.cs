/*
 * Runs the two screen captures of UITools in the headless loop, on a 64 × 48 screen, and checks
 * the returned texture and the picture file written to the data folder. Each test starts an
 * iterator as a task; one Loop.Step draws the frame and resumes the iterator after its
 * WaitForEndOfFrame, and the texture comes back through a list. Plain clear colours are drawn, so
 * the expected pixels are known exactly.
 */
using System.Collections;
using Kobalen.Client.UI;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.UI;

/// <summary>A screen capture taken at the end of a frame becomes an opaque texture and the data folder's ScreenShot.png.</summary>
public sealed class UIToolsCaptureTests : UITest
{
    private readonly AppFolders _folders = new();
    private readonly string _dataPath;

    public UIToolsCaptureTests() : base(width: 64, height: 48)
    {
        _dataPath = Path.Combine(_folders.Root, "app");
        Directory.CreateDirectory(_dataPath);
        Application.ConfigureFolders(dataPath: _dataPath);
        // Alpha 0 here and 255 in the assertions shows that the capture itself makes the pixels
        // opaque.
        Backend.ClearColor = new Color32(40, 80, 120, 0);
    }

    public override void Dispose()
    {
        _folders.Dispose();
        base.Dispose();
    }

    private static IEnumerator CaptureAtEndOfFrame(Rect rect, List<Texture2D> captured)
    {
        yield return new WaitForEndOfFrame();
        captured.Add(UITools.CaptureScreen(rect));
    }

    [Fact]
    public void The_capture_holds_the_rectangle_of_the_drawn_frame_and_replaces_the_screenshot_file()
    {
        var path = Path.Combine(_dataPath, UITools.ScreenShotFileName);
        // This text cannot be decoded as a picture, so the later Decode succeeds only if the
        // capture replaced the file.
        File.WriteAllText(path, "an older capture");
        var host = new GameObject("host").AddComponent<UITools>();
        var captured = new List<Texture2D>();

        // The rectangle covers x 60 to 69 and y 40 to 45. Texture pixel (3, 5) is screen pixel
        // (63, 45), in the last column, while (4, 0) would be x 64, past the edge.
        host.StartTask(CaptureAtEndOfFrame(new Rect(60, 40, 10, 6), captured));
        Loop.Step();

        var texture = Assert.Single(captured);
        Assert.Equal((10, 6, TextureFormat.RGB24), (texture.width, texture.height, texture.format));
        // Only the 4 × 6 corner that lies on the 64 × 48 screen is read; the rest stays black. Both are opaque.
        Assert.Equal(new Color32(40, 80, 120, 255), texture.GetPixel(3, 5));
        Assert.Equal(new Color32(0, 0, 0, 255), texture.GetPixel(4, 0));
        var file = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((10, 6), (file.width, file.height));
        Assert.Equal(texture.GetPixel(3, 5), file.GetPixel(3, 5));
        Assert.Equal(texture.GetPixel(9, 0), file.GetPixel(9, 0));
    }

    [Fact]
    public void The_camera_capture_draws_the_camera_once_into_a_target_of_the_rectangle_and_leaves_it_without_one()
    {
        var path = Path.Combine(_dataPath, UITools.ScreenShotFileName);
        var camera = new GameObject("Shot").AddComponent<Camera>();
        // With the camera disabled, its colour can reach the texture only through the explicit
        // capture, not through the loop's own drawing.
        camera.enabled = false;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color32(200, 30, 90, 0);
        var tools = new GameObject("host").AddComponent<UITools>();
        var captured = new List<Texture2D>();

        tools.StartTask(CaptureCameraAtEndOfFrame(tools, camera, new Rect(0, 0, 8, 4), captured));
        Loop.Step();

        var texture = Assert.Single(captured);
        Assert.Equal((8, 4, TextureFormat.RGB24), (texture.width, texture.height, texture.format));
        Assert.Equal(new Color32(200, 30, 90, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(200, 30, 90, 255), texture.GetPixel(7, 3));
        // A target left on the camera or left active would redirect later drawing away from the
        // screen.
        Assert.Null(camera.targetTexture);
        Assert.Null(RenderTexture.active);
        Assert.Equal(texture.GetPixel(7, 3), Texture2D.Decode(File.ReadAllBytes(path)).GetPixel(7, 3));
    }

    private static IEnumerator CaptureCameraAtEndOfFrame(UITools tools, Camera camera, Rect rect, List<Texture2D> captured)
    {
        yield return new WaitForEndOfFrame();
        captured.Add(tools.CaptureScreen(camera, rect));
    }
}
