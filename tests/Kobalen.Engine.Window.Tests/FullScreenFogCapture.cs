/*
 * Checks that fog applied by one full-screen camera tints its own view but not the canvases
 * composed after it. The constructor builds a fogged world camera, an overlay canvas and a second
 * camera with its own canvas, then captures one picture before the window is disposed. Each test
 * samples that shared picture at one of three fixed points: open ground, the overlay image, or the
 * camera canvas image.
 */
using System.Numerics;
using Kobalen.Client.Render;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A 320 × 240 window whose one full-screen camera is under a water surface, seeing a grey ground through red
/// under-water fog; over it a yellow image on an overlay canvas at the left, and a blue image on a camera-mode
/// canvas of a second full-screen camera (clearing depth only, drawn after the first) at the right.
/// </summary>
public sealed class FullScreenFogCapture
{
    public const int Width = 320, Height = 240;

    /// <summary>
    /// Pixels from the bottom-left. The 40 × 40 image at (60, 120) covers x 40 to 80 and y 100 to
    /// 140, and the one at (260, 120) covers x 240 to 280, so (160, 60) lies clear of both.
    /// </summary>
    public static readonly Vector2 OverlayAt = new(60f, 120f), CameraCanvasAt = new(260f, 120f), OpenAt = new(160f, 60f);

    public FullScreenFogCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen full-screen fog test" });
        var diver = new GameObject("Diver");
        // Kept inactive until the camera, the fog values and FogControl are all in place, so
        // nothing on the object starts half configured.
        diver.SetActive(false);
        var camera = diver.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.05f, 0.15f, 1f);
        // Every layer but UI. Were the UI layer index 5, the mask would be all bits except 32. The
        // second camera uses the opposite mask, so the panel is drawn by that camera alone.
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camera.transform.position = new Vector3(0f, 2f, -6f);
        camera.transform.LookAt(Vector3.Zero);
        var fog = diver.AddComponent<UnderWaterFog>();
        // The camera stands at y = 2, so it is 3 units below this surface height.
        fog.height = 5f;
        fog.heightDensity = 0.15f;
        fog.fogColor = new Color(1f, 0f, 0f, 1f);
        diver.AddComponent<FogControl>();
        diver.SetActive(true);
        Fog = fog;

        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane);
        ground.name = "Ground";
        var grey = new Material(Shader.Find("Unlit/Color"));
        grey.SetColor("_Color", new Color(0.6f, 0.6f, 0.6f, 1f));
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = grey;

        var overlay = new GameObject("Overlay", typeof(RectTransform)).AddComponent<Canvas>();
        AddImage(overlay, OverlayAt, new Color(1f, 0.9f, 0f));

        var uiCamera = new GameObject("UI Camera").AddComponent<Camera>();
        // A higher depth than the first camera's makes this one draw later, and clearing depth
        // only keeps the fogged colours already on the screen.
        uiCamera.depth = 5f;
        uiCamera.clearFlags = CameraClearFlags.Depth;
        uiCamera.cullingMask = 1 << LayerMask.NameToLayer("UI");
        uiCamera.transform.position = new Vector3(1000f, 0f, 0f);
        var panel = new GameObject("Panel", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") }.AddComponent<Canvas>();
        panel.renderMode = RenderMode.ScreenSpaceCamera;
        panel.worldCamera = uiCamera;
        panel.planeDistance = 10f;
        AddImage(panel, CameraCanvasAt, new Color(0.1f, 0.2f, 0.9f));

        Frame = CapturedFrame.Take(window, 3, "FullScreenFog");
    }

    public UnderWaterFog Fog { get; }
    public CapturedFrame Frame { get; }

    /// <summary>A 40 × 40 image centred on the screen point.</summary>
    private static void AddImage(Canvas canvas, Vector2 at, Color colour)
    {
        // The image takes its canvas's layer; on the default layer, the panel's image would fall
        // outside the UI camera's culling mask.
        var go = new GameObject("Image", typeof(RectTransform)) { layer = canvas.gameObject.layer };
        var rect = (RectTransform)go.transform;
        rect.SetParent(canvas.transform, false);
        // Both anchors at the parent's bottom-left corner make anchoredPosition count from there,
        // so a screen point can be passed in unchanged.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = new Vector2(40f, 40f);
        go.AddComponent<Image>().color = colour;
    }
}

/// <summary>A full-screen camera's under-water fog leaves the canvases drawn after it on the screen.</summary>
public sealed class FullScreenFogTests : IClassFixture<FullScreenFogCapture>
{
    private readonly FullScreenFogCapture _scene;

    public FullScreenFogTests(FullScreenFogCapture scene) => _scene = scene;

    [Fact]
    public void The_full_screen_camera_under_the_water_sees_red_fog()
    {
        Assert.True(_scene.Fog.enabled);
        var c = _scene.Frame.Pixel(FullScreenFogCapture.OpenAt);
        // The unfogged ground would be about 153 in all three channels, so the red limit alone
        // would pass without fog; the drop of green and blue below 110 is what shows it.
        Assert.True(c.r > 150 && c.g < 110 && c.b < 110, $"fogged view {c}");
    }

    [Fact]
    public void An_overlay_image_is_drawn_over_the_fog()
    {
        var c = _scene.Frame.Pixel(FullScreenFogCapture.OverlayAt);
        // The image's own colour is about (255, 230, 0). Red fog over it would pull green down, so
        // the green limit is the telling one.
        Assert.True(c.r > 200 && c.g > 180 && c.b < 80, $"the overlay image over the fog: {c}");
    }

    [Fact]
    public void A_later_camera_s_canvas_image_is_drawn_over_the_fog()
    {
        var c = _scene.Frame.Pixel(FullScreenFogCapture.CameraCanvasAt);
        // The image's own colour is about (26, 51, 230); fog over it would raise red and lower
        // blue.
        Assert.True(c.b > 150 && c.r < 80 && c.g < 100, $"the camera canvas image over the fog: {c}");
    }
}
