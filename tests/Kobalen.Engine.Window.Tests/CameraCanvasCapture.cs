using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window: a camera 6 units behind the origin with a camera-mode canvas 6 units in front of it (at the
/// origin) that a blue image fills; a red cube 2 units nearer than the canvas at the left, a green one 2 units
/// farther at the right; an overlay canvas with a small yellow image over the red cube's middle. Below the middle,
/// two panels of the camera-mode canvas (nested canvases sorted as they open): in the first stands a magenta cube
/// 4 units in front of the camera, placed there as the in-game panel's figure is; the second, opened later, a white box over
/// the figure's left half.
/// </summary>
public sealed class CameraCanvasCapture
{
    public const int Width = 320, Height = 240;

    public static readonly Color Panel = new(0.1f, 0.2f, 0.9f), Overlay = new(1f, 0.9f, 0f), Box = Color.white;

    public CameraCanvasCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen camera canvas test" });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.transform.position = new Vector3(0f, 0f, -6f);
        Camera = camera;
        new GameObject("Light").AddComponent<Light>().type = LightType.Directional;

        var panel = new GameObject("Panel", typeof(RectTransform)).AddComponent<Canvas>();
        panel.renderMode = RenderMode.ScreenSpaceCamera;
        panel.worldCamera = camera;
        panel.planeDistance = 6f;
        AddImage(panel, Vector2.Zero, new Vector2(Width, Height), Panel);

        // The figure is kept apart from its panel, as a pooled model is, and stands in it through a placement.
        var figurePanel = AddPanel(panel, "Figure panel", 1);
        var doll = new GameObject("Doll", typeof(RectTransform));
        doll.transform.SetParent(figurePanel.transform, false);
        Figure = AddBox("Figure", new Vector3(0f, -1.2f, -2f), new Color(0.9f, 0.1f, 0.9f));
        Figure.gameObject.AddComponent<CanvasPlacement>().place = doll.transform;
        var boxPanel = AddPanel(panel, "Box panel", 2);
        var figureOnScreen = ScreenOf(Figure.position);
        AddImage(boxPanel, figureOnScreen - new Vector2(Width / 2f + 15f, Height / 2f), new Vector2(30f, 80f), Box);

        Near = AddBox("Near", new Vector3(-1.5f, 0f, -2f), new Color(0.9f, 0.1f, 0.1f));
        Far = AddBox("Far", new Vector3(1.5f, 0f, 2f), new Color(0.1f, 0.9f, 0.1f));

        var overlay = new GameObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
        var nearOnScreen = ScreenOf(Near.position);
        AddImage(overlay, nearOnScreen - new Vector2(Width / 2f, Height / 2f), new Vector2(8f, 8f), Overlay);

        Frame = CapturedFrame.Take(window, 2, "CameraCanvas");
    }

    public Camera Camera { get; }
    public Transform Near { get; }
    public Transform Far { get; }
    public Transform Figure { get; }
    public CapturedFrame Frame { get; }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A panel over the whole canvas, with a canvas of its own drawn in that sort order.</summary>
    private static Canvas AddPanel(Canvas parent, string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent.transform, false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        return canvas;
    }

    private static void AddImage(Canvas canvas, Vector2 position, Vector2 size, Color colour)
    {
        var go = new GameObject("Image", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, false);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        go.AddComponent<Image>().color = colour;
    }

    private static Transform AddBox(string name, Vector3 position, Color colour)
    {
        var box = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        box.name = name;
        box.transform.position = position;
        var material = new Material(Shader.Find("Standard"));
        material.SetColor("_Color", colour);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return box.transform;
    }
}

/// <summary>
/// A camera-mode canvas is part of its camera's picture at its plane: what the camera draws nearer stays in front
/// of it, what lies farther is covered; an overlay canvas is drawn over both.
/// </summary>
public sealed class CameraCanvasTests : IClassFixture<CameraCanvasCapture>
{
    private readonly CameraCanvasCapture _scene;

    public CameraCanvasTests(CameraCanvasCapture scene) => _scene = scene;

    private Color32 At(Vector3 world, float dx = 0f) => _scene.Frame.Pixel(_scene.ScreenOf(world) + new Vector2(dx, 0f));

    [Fact]
    public void A_cube_nearer_than_the_canvas_is_drawn_in_front_of_it()
    {
        // Beside the overlay's small square, on the cube's face.
        var c = At(_scene.Near.position, 12f);
        Assert.True(c.r > 100 && c.r > c.g * 2 && c.r > c.b * 2, $"the near cube: {c}");
    }

    [Fact]
    public void A_cube_farther_than_the_canvas_is_covered_by_it()
    {
        var c = At(_scene.Far.position);
        Assert.True(c.b > 150 && c.g < 100 && c.r < 80, $"the canvas over the far cube: {c}");
    }

    [Fact]
    public void A_model_in_a_panel_is_drawn_over_its_panel_and_under_a_panel_opened_later()
    {
        // Right of the later box, the figure itself in front of the canvas it stands in.
        var figure = At(_scene.Figure.position, 12f);
        Assert.True(figure.r > 100 && figure.b > 100 && figure.g < figure.r / 2, $"the figure beside the box: {figure}");
        // Under the box, the box.
        var box = At(_scene.Figure.position, -12f);
        Assert.True(box.r > 220 && box.g > 220 && box.b > 220, $"the later panel's box over the figure: {box}");
    }

    [Fact]
    public void An_overlay_canvas_is_drawn_over_the_camera_and_its_canvas()
    {
        var c = At(_scene.Near.position);
        Assert.True(c.r > 200 && c.g > 180 && c.b < 80, $"the overlay over the near cube: {c}");
    }
}
