using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window with an overlay canvas: along the top a row of ten images apart from each other, every other
/// one with a blue sprite, the others solid yellow; below, three images stacked over one point: a blue sprite, a
/// green sprite of another texture over it, and a blue one over both. Captured in the third frame, with the
/// canvas's draw calls of that frame.
/// </summary>
public sealed class CanvasBatchingCapture
{
    public const int Width = 320, Height = 240;

    /// <summary>Screen points (pixels from the bottom-left): a solid and a sprite image of the row; inside all three of the stack; inside the lower two only.</summary>
    public static readonly Vector2 SolidAt = new(50f, 200f), SpriteAt = new(20f, 200f), AllThreeAt = new(160f, 80f), LowerTwoAt = new(130f, 80f);

    public CanvasBatchingCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen batching test" });
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var blue = Solid(new Color32(0, 0, 255, 255));
        var green = Solid(new Color32(0, 255, 0, 255));
        for (int i = 0; i < 10; i++)
        {
            bool sprite = i % 2 == 0;
            AddImage(canvas, new Vector2(20f + 30f * i, 200f), new Vector2(20f, 20f), sprite ? blue : null, sprite ? Color.white : new Color(1f, 1f, 0f, 1f));
        }
        AddImage(canvas, new Vector2(150f, 80f), new Vector2(60f, 40f), blue, Color.white);
        AddImage(canvas, new Vector2(150f, 80f), new Vector2(50f, 30f), green, Color.white);
        AddImage(canvas, new Vector2(165f, 80f), new Vector2(20f, 20f), blue, Color.white);
        Frame = CapturedFrame.Take(window, 2, "CanvasBatching");
        DrawCalls = window.Backend.CanvasDrawCalls;
    }

    public CapturedFrame Frame { get; }

    public int DrawCalls { get; }

    private static Sprite Solid(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        texture.Apply();
        return new Sprite(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    private static void AddImage(Canvas canvas, Vector2 screenCentre, Vector2 size, Sprite? sprite, Color tint)
    {
        var go = new GameObject("Image", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, false);
        // The overlay canvas's origin is the screen centre.
        rect.anchoredPosition = screenCentre - new Vector2(Width / 2f, Height / 2f);
        rect.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint;
    }
}

/// <summary>
/// Canvas quads that overlap nothing between them share a draw call whatever their texture, solid ones included;
/// where quads of different textures overlap, the later one stays on top.
/// </summary>
public sealed class CanvasBatchingTests : IClassFixture<CanvasBatchingCapture>
{
    private readonly CanvasBatchingCapture _capture;

    public CanvasBatchingTests(CanvasBatchingCapture capture) => _capture = capture;

    [Fact]
    public void The_row_and_the_stack_take_one_draw_call_per_layer_of_texture()
    {
        // The row with the stack's lowest image, then the green one, then the blue one over it.
        Assert.Equal(3, _capture.DrawCalls);
    }

    [Fact]
    public void A_solid_image_drawn_with_a_sprites_texture_keeps_its_own_colour()
    {
        var c = _capture.Frame.Pixel(CanvasBatchingCapture.SolidAt);
        Assert.True(c.r > 250 && c.g > 250 && c.b < 5, $"solid image: {c}");
        var s = _capture.Frame.Pixel(CanvasBatchingCapture.SpriteAt);
        Assert.True(s.r < 5 && s.g < 5 && s.b > 250, $"sprite image: {s}");
    }

    [Theory]
    [InlineData(nameof(CanvasBatchingCapture.AllThreeAt), 0, 0, 255)]
    [InlineData(nameof(CanvasBatchingCapture.LowerTwoAt), 0, 255, 0)]
    public void Overlapping_images_keep_their_order(string point, byte r, byte g, byte b)
    {
        var at = (Vector2)typeof(CanvasBatchingCapture).GetField(point)!.GetValue(null)!;
        var c = _capture.Frame.Pixel(at);
        Assert.True(Math.Abs(c.r - r) < 5 && Math.Abs(c.g - g) < 5 && Math.Abs(c.b - b) < 5, $"{point}: {c}");
    }
}
