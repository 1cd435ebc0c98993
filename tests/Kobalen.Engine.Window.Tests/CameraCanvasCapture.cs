using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window: a camera 6 units behind the origin with a camera-mode canvas 6 units in front of it (at the
/// origin) that a blue image fills; a red cube 2 units nearer than the canvas at the left, a green one 2 units
/// farther at the right; an overlay canvas with a small yellow image over the red cube's middle.
/// </summary>
public sealed class CameraCanvasCapture
{
    public const int Width = 320, Height = 240;

    public static readonly Color Panel = new(0.1f, 0.2f, 0.9f), Overlay = new(1f, 0.9f, 0f);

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
    public CapturedFrame Frame { get; }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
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
    public void An_overlay_canvas_is_drawn_over_the_camera_and_its_canvas()
    {
        var c = At(_scene.Near.position);
        Assert.True(c.r > 200 && c.g > 180 && c.b < 80, $"the overlay over the near cube: {c}");
    }
}
