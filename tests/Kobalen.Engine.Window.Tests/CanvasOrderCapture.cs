using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window drawing one set of canvas elements twice: a grid of small images apart from each other, of
/// two patterned textures and solid, each with its own tint; after every seventh of them a larger see-through image
/// of either texture or solid lying over several grid images before and after it in the list; and a few labels
/// across both. First all of them in one overlay canvas, which groups them by texture; then each in an overlay canvas
/// of its own, in the same order, so that every element is drawn alone, one after the other, as the list holds them.
/// Both captured in the third frame, with the canvases' draw calls of that frame.
/// </summary>
public sealed class CanvasOrderCapture
{
    public const int Width = 320, Height = 240;

    private const int Columns = 12, Rows = 8, CellSize = 24;

    public CanvasOrderCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen canvas order test" });
        var sprites = new[] { Patterned(new Color32(255, 40, 40, 255), new Color32(40, 40, 255, 255)), Patterned(new Color32(40, 220, 40, 255), new Color32(250, 250, 250, 255)) };
        var random = new System.Random(5);
        var elements = new List<Action<Transform>>();
        for (int i = 0; i < Columns * Rows; i++)
        {
            var centre = new Vector2(16f + i % Columns * (CellSize + 2), 24f + i / Columns * (CellSize + 4));
            var sprite = (i % 3) switch { 0 => sprites[0], 1 => sprites[1], _ => null };
            var tint = new Color(0.4f + 0.6f * (float)random.NextDouble(), 0.4f + 0.6f * (float)random.NextDouble(), 0.4f + 0.6f * (float)random.NextDouble(), 1f);
            elements.Add(parent => AddImage(parent, centre, new Vector2(CellSize, CellSize), sprite, tint));
            if (i % 7 == 3)
            {
                var over = new Vector2(random.Next(20, Width - 20), random.Next(20, Height - 20));
                var size = new Vector2(random.Next(30, 90), random.Next(30, 90));
                var overSprite = (i / 7 % 3) switch { 0 => sprites[1], 1 => null, _ => sprites[0] };
                var overTint = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 0.6f);
                elements.Add(parent => AddImage(parent, over, size, overSprite, overTint));
            }
            if (i % 23 == 11)
            {
                var at = new Vector2(random.Next(60, Width - 60), random.Next(20, Height - 20));
                var text = "Lv." + i;
                elements.Add(parent => AddLabel(parent, at, text));
            }
        }
        Elements = elements.Count;

        var grouped = Overlay("Grouped", 0);
        foreach (var add in elements) add(grouped.transform);
        var alone = new List<GameObject>();
        for (int i = 0; i < elements.Count; i++)
        {
            var canvas = Overlay("Alone " + i, i + 1);
            elements[i](canvas.transform);
            canvas.SetActive(false);
            alone.Add(canvas);
        }
        Grouped = CapturedFrame.Take(window, 2, "CanvasOrderGrouped");
        GroupedDrawCalls = window.Backend.CanvasDrawCalls;

        grouped.SetActive(false);
        foreach (var canvas in alone) canvas.SetActive(true);
        Alone = CapturedFrame.Take(window, 2, "CanvasOrderAlone");
        AloneDrawCalls = window.Backend.CanvasDrawCalls;
    }

    /// <summary>The elements of the set (images and labels).</summary>
    public int Elements { get; }

    public CapturedFrame Grouped { get; }

    public int GroupedDrawCalls { get; }

    public CapturedFrame Alone { get; }

    public int AloneDrawCalls { get; }

    private static GameObject Overlay(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>A 4 × 4 texture of two colours in a pattern that is the same under no flip or turn.</summary>
    private static Sprite Patterned(Color32 a, Color32 b)
    {
        var texture = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, x < 2 && y < 3 || x == 3 && y == 3 ? a : b);
        texture.Apply();
        return new Sprite(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    private static RectTransform Place(Transform parent, string name, Vector2 screenCentre, Vector2 size)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        // The overlay canvas's origin is the screen centre.
        rect.anchoredPosition = screenCentre - new Vector2(Width / 2f, Height / 2f);
        rect.sizeDelta = size;
        return rect;
    }

    private static void AddImage(Transform parent, Vector2 screenCentre, Vector2 size, Sprite? sprite, Color tint)
    {
        var image = Place(parent, "Image", screenCentre, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint;
    }

    private static void AddLabel(Transform parent, Vector2 screenCentre, string text)
    {
        var label = Place(parent, "Label", screenCentre, new Vector2(100f, 30f)).gameObject.AddComponent<Text>();
        label.fontSize = 22;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 1f, 0.2f, 0.8f);
        label.text = text;
    }
}

/// <summary>
/// Grouping canvas entries by texture changes nothing that is drawn: one canvas of images of two textures, solid
/// images and labels, overlapping here and apart there, looks exactly as its elements drawn one by one in order.
/// </summary>
public sealed class CanvasOrderTests : IClassFixture<CanvasOrderCapture>
{
    private readonly CanvasOrderCapture _capture;

    public CanvasOrderTests(CanvasOrderCapture capture) => _capture = capture;

    [Fact]
    public void The_grouped_canvas_draws_the_same_pixels_as_its_elements_drawn_one_by_one()
    {
        var grouped = _capture.Grouped.Image.Data;
        var alone = _capture.Alone.Image.Data;
        Assert.Equal(alone.Length, grouped.Length);
        int differing = 0, first = -1;
        for (int i = 0; i < grouped.Length; i += 4)
        {
            bool differs = false;
            for (int c = 0; c < 3; c++) differs |= Math.Abs(grouped[i + c] - alone[i + c]) > 1;
            if (!differs) continue;
            differing++;
            if (first < 0) first = i / 4;
        }
        Assert.True(differing == 0,
            $"{differing} pixels differ, the first at ({first % CanvasOrderCapture.Width}, {first / CanvasOrderCapture.Width} from the top); see {_capture.Grouped.Path} and {_capture.Alone.Path}");
    }

    [Fact]
    public void The_grouped_canvas_takes_far_fewer_draw_calls_than_the_elements_drawn_one_by_one()
    {
        // Drawn alone, a label is one draw call like an image; grouped, the grid shares a few.
        Assert.True(_capture.AloneDrawCalls >= _capture.Elements, $"alone: {_capture.AloneDrawCalls} draw calls for {_capture.Elements} elements");
        Assert.True(_capture.GroupedDrawCalls * 3 < _capture.Elements, $"grouped: {_capture.GroupedDrawCalls} draw calls for {_capture.Elements} elements");
    }
}
