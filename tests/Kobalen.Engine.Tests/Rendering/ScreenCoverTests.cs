/*
 * Checks that a ScreenCover saves drawing the cameras it hides, and only those. Each test adds
 * cameras, builds a canvas with a full-screen image through AddCover, steps the loop twice and
 * then reads from the backend what was drawn. The theory starts from a working cover and alters
 * one thing at a time, so a failing case names the condition that was not honoured.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>Cameras whose picture an opaque image over the whole screen hides, drawn after them, do not draw.</summary>
public sealed class ScreenCoverTests : EngineTest
{
    /// <summary>
    /// None and CameraMode leave the cover working; each other value spoils one condition for
    /// hiding the cameras below.
    /// </summary>
    public enum Change { None, CameraMode, Faded, Tinted, OtherTexture, HalfScreen, Switched_off, Masked }

    private IEnumerable<string> DrawnCameraNames => Backend.DrawnCameras.Select(d => d.Camera.name);

    private static Camera AddCamera(string name, float depth)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// Without a camera the canvas keeps its default render mode and hides both cameras of the
    /// theory. With one, it is drawn by that camera, which must therefore still draw itself.
    /// </summary>
    private static (RawImage Image, ScreenCover Cover) AddCover(Camera? canvasCamera)
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        if (canvasCamera is not null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = canvasCamera;
            canvas.planeDistance = 10f;
        }
        var still = new GameObject("Still", typeof(RectTransform));
        var rect = (RectTransform)still.transform;
        rect.SetParent(canvasObject.transform, false);
        // Anchors at opposite corners with a zero sizeDelta stretch the image over its whole
        // parent, whatever the screen size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = still.AddComponent<RawImage>();
        var texture = new RenderTexture(8, 8);
        image.texture = texture;
        var cover = still.AddComponent<ScreenCover>();
        // The cover names the texture known to be opaque, and the image must show that same
        // instance. The OtherTexture case swaps only the image's texture and so loses the effect.
        cover.opaqueTexture = texture;
        return (image, cover);
    }

    [Theory]
    [InlineData(Change.None, new string[0])]
    [InlineData(Change.CameraMode, new[] { "UI" })]
    [InlineData(Change.Faded, new[] { "Scene", "UI" })]
    [InlineData(Change.Tinted, new[] { "Scene", "UI" })]
    [InlineData(Change.OtherTexture, new[] { "Scene", "UI" })]
    [InlineData(Change.HalfScreen, new[] { "Scene", "UI" })]
    [InlineData(Change.Switched_off, new[] { "Scene", "UI" })]
    [InlineData(Change.Masked, new[] { "Scene", "UI" })]
    public void Only_cameras_under_an_opaque_image_over_the_screen_skip_drawing(Change change, string[] drawn)
    {
        // Lower depth draws first, so Scene at 0 lies under UI at 10.
        AddCamera("Scene", 0f);
        var ui = AddCamera("UI", 10f);
        var (image, cover) = AddCover(change == Change.CameraMode ? ui : null);
        var still = (RectTransform)image.transform;
        switch (change)
        {
            case Change.Faded: still.parent!.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            // An alpha of 0.99 already lets a trace of the scene through, so there is no tolerance
            // for nearly opaque.
            case Change.Tinted: image.color = new Color(1f, 1f, 1f, 0.99f); break;
            case Change.OtherTexture: image.texture = new RenderTexture(8, 8); break;
            case Change.HalfScreen: still.anchorMax = new Vector2(0.5f, 1f); break;
            case Change.Switched_off: image.enabled = false; break;
            case Change.Masked: still.parent!.gameObject.AddComponent<RectMask2D>(); break;
        }
        // The canvas is fitted to the screen in its first frame.
        Loop.Step();
        Loop.Step();
        Assert.Equal(drawn, DrawnCameraNames);
        // The component stays enabled in all cases: whether it hides anything is decided by the
        // state of the image, not by switching the cover off.
        Assert.True(cover.enabled);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_draws_under_a_cover()
    {
        // What this camera draws does not go to the screen, so an image over the screen cannot
        // stand in for it.
        AddCamera("Portrait", 0f).targetTexture = new RenderTexture(64, 64);
        AddCover(null);
        Loop.Step();
        Loop.Step();
        Assert.Equal(["Portrait"], DrawnCameraNames);
    }

    [Fact]
    public void Canvases_of_a_hidden_camera_are_built_and_not_drawn()
    {
        var scene = AddCamera("Scene", 0f);
        var canvas = new GameObject("Scene canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = scene;
        AddCover(null);
        Loop.Step();
        Loop.Step();
        Assert.DoesNotContain(Backend.Drawn, d => ReferenceEquals(d.Camera, scene));
        // Two canvases exist, but the one belonging to the hidden camera is left out along with
        // it, so one remains.
        Assert.Single(Backend.DrawnCanvases);
    }
}
