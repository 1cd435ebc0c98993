using System.Collections;
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window with an overlay canvas of two red images, the right one with the grey material, read back
/// into a texture at the end of the third frame (the engine's own read-back, not the screenshot file).
/// </summary>
public sealed class GrayImageCapture
{
    public const int Width = 320, Height = 240;

    /// <summary>Screen centres (pixels from the bottom-left) of the plain and the grey image.</summary>
    public static readonly Vector2 PlainAt = new(100f, 80f), GrayAt = new(220f, 160f);

    public GrayImageCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen grey test" });

        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        AddImage(canvas, "Plain", PlainAt, null);
        AddImage(canvas, "Gray", GrayAt, new Material(Shader.Find(CanvasShaders.Gray)));

        Capture = new Texture2D(Width, Height, TextureFormat.RGB24, false);
        var host = new GameObject("Host").AddComponent<Host>();
        window.Loop.RunFrames(2);
        host.StartTask(ReadAtEndOfFrame());
        window.Loop.RunFrames(1);
        window.HoldForViewer();
    }

    public Texture2D Capture { get; }

    private IEnumerator ReadAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Capture.ReadPixels(new Rect(0f, 0f, Width, Height), 0, 0);
        Capture.Apply();
    }

    private static void AddImage(Canvas canvas, string name, Vector2 screenCentre, Material? material)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, false);
        // The overlay canvas's origin is the screen centre.
        rect.anchoredPosition = screenCentre - new Vector2(Width / 2f, Height / 2f);
        rect.sizeDelta = new Vector2(60f, 40f);
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 0f, 0f, 1f);
        image.material = material;
    }

    private sealed class Host : Behaviour;
}

/// <summary>The grey shader's quads are drawn in grey scale, and the screen reads back the right way up.</summary>
public sealed class GrayImageTests : IClassFixture<GrayImageCapture>
{
    private readonly Texture2D _capture;

    public GrayImageTests(GrayImageCapture capture) => _capture = capture.Capture;

    private Color32 At(Vector2 screen) => _capture.GetPixel((int)screen.X, (int)screen.Y);

    [Fact]
    public void The_plain_image_keeps_its_red()
    {
        var c = At(GrayImageCapture.PlainAt);
        Assert.True(c.r > 240 && c.g < 15 && c.b < 15, $"plain image: {c}");
    }

    [Fact]
    public void The_image_with_the_grey_material_shows_the_luminance_of_its_red()
    {
        // 0.299 × 255 ≈ 76 in every channel.
        var c = At(GrayImageCapture.GrayAt);
        Assert.True(Math.Abs(c.r - 76) <= 3 && c.r == c.g && c.g == c.b, $"grey image: {c}");
    }

    [Theory]
    [InlineData(220f, 80f)]
    [InlineData(100f, 160f)]
    [InlineData(5f, 5f)]
    public void Outside_the_images_the_frame_is_the_clear_colour(float x, float y)
    {
        var c = At(new Vector2(x, y));
        Assert.Equal(new Color32(0, 0, 0, 255), c);
    }
}
