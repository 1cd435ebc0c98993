using System.Numerics;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// The client's full-screen transitions over a small world (a red cube before a dark clear colour) under the UI
/// root, in a window, each captured to a PNG: the fade panel faded to black; the cut transition playing, its frozen
/// picture of the red cube over the world that meanwhile turned the cube blue; and the mask transition at Step 0.5
/// over the world that turned the cube green: the frozen red picture at the edges, the hole in the middle showing
/// the green cube. Drawn in the constructor.
/// </summary>
public sealed class TransitionsCapture
{
    public const int Width = 480, Height = 270;

    public static readonly Vector2 Middle = new(Width / 2f, Height / 2f), Corner = new(20f, 20f), OnTheCube = new(150f, 220f);
    public static readonly Color Background = new(0.1f, 0.1f, 0.15f, 1f);

    private readonly Material _cubeMaterial;

    public TransitionsCapture()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen transitions" });

        var world = new GameObject("World") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        world.clearFlags = CameraClearFlags.SolidColor;
        world.backgroundColor = Background;
        world.transform.position = new Vector3(0f, 0f, -3f);
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.localScale = new Vector3(3f, 3f, 0.5f);
        _cubeMaterial = new Material(Shader.Find("Unlit/Color"));
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = _cubeMaterial;
        Paint(new Color(0.9f, 0.1f, 0.1f));
        UIManager.GetInst();
        var uiCamera = UIManager.CurrentUICamera!;
        var guiRoot = GameObject.Find("GUIRoot")!.transform;

        // The fade: the panel's black image faded in.
        var fadePanel = FullScreen("UI_FadeInOut_Panel", guiRoot);
        var fade = fadePanel.AddComponent<UI_FadeInOut_Update>();
        fade.m_Image_Black = FullScreen("Image_Black", fadePanel.transform).AddComponent<Image>();
        fade.m_Image_Black.color = new Color(0f, 0f, 0f, 0f);
        bool faded = false;
        fade.FadeIn(0.2f, null, () => faded = true);
        Fade = CapturedFrame.Take(window, 30, "TransitionFade");
        FadeCalledBack = faded;
        EngineObject.Destroy(fadePanel);

        // The cut: its stand-in template (a quad under the show camera, a clip of 1 s).
        var cutTemplate = new GameObject("Cut_Screen");
        var quad = new GameObject("Quad");
        quad.transform.SetParent(cutTemplate.transform, false);
        // Authored at the UI root's scale: the transition sizes the cut to the canvas in hundredths.
        quad.transform.localScale = new Vector3(100f, 100f, 1f);
        var skinned = quad.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        skinned.material = new Material(Shader.Find("Unlit/Texture"));
        var animation = quad.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(new AnimationClip(1f, 30f, false, [], []) { name = "Cut_Screen" }, "Cut_Screen");
        cutTemplate.SetActive(false);
        var doorTemplate = new GameObject("Door_201");
        doorTemplate.SetActive(false);
        TimelineServices.LoadTemplate = (name, done) => done(name == "Cut_Screen" ? cutTemplate : doorTemplate);
        TimelineServices.ReleaseTemplate = _ => { };
        var cut = UI_SwitchScreen_Update.Instance;
        cut.AddCamera(uiCamera);
        cut.AddCamera(world);
        window.Loop.RunFrames(2);
        cut.DoCaptureAndPlay(0f, 1f, true, null);
        Paint(new Color(0.1f, 0.2f, 0.9f));
        Cut = CapturedFrame.Take(window, 5, "TransitionCut");
        WorldMaskDuringCut = world.cullingMask;
        UI_SwitchScreen_Update.ReleaseAll();
        Paint(new Color(0.9f, 0.1f, 0.1f));

        // The mask: the screen frozen into the mask image, then the world changed and half the hole opened.
        var maskObject = FullScreen("UI_MaskScreenSwitch", guiRoot);
        var mask = maskObject.AddComponent<UI_MaskScreenSwitch_Update>();
        mask.m_ImageMask = FullScreen("Image_Mask", maskObject.transform).AddComponent<Image>();
        mask.m_ImageMask.material = new Material(Shader.Find(UI_MaskScreenSwitch_Update.MaskShaderName));
        mask.m_ImageMask.gameObject.SetActive(false);
        window.Loop.RunFrames(2);
        bool captured = false;
        mask.TryPlay(() => captured = true);
        window.Loop.RunFrames(2);
        MaskCaptured = captured;
        Paint(new Color(0.1f, 0.8f, 0.2f));
        mask.Step = 0.5f;
        Mask = CapturedFrame.Take(window, 3, "TransitionMask");
        EngineObject.Destroy(maskObject);
        // The replaced template loader and the UI root end with this window.
        Kobalen.Client.App.ClientHost.DisposeCurrent();
    }

    public CapturedFrame Fade { get; }
    public bool FadeCalledBack { get; }
    public CapturedFrame Cut { get; }
    public int WorldMaskDuringCut { get; }
    public CapturedFrame Mask { get; }
    public bool MaskCaptured { get; }

    private void Paint(Color color) => _cubeMaterial.SetColor("_Color", color);

    private static GameObject FullScreen(string name, Transform parent)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return obj;
    }
}

/// <summary>The transitions as the player sees them: black, then the frozen picture over the changed world, then the mask's hole.</summary>
public sealed class TransitionsTests : IClassFixture<TransitionsCapture>
{
    private readonly TransitionsCapture _capture;

    public TransitionsTests(TransitionsCapture capture) => _capture = capture;

    private static bool Red(Color32 c) => c.r > 180 && c.g < 80 && c.b < 80;

    [Fact]
    public void The_fade_turns_the_whole_screen_black_and_calls_back()
    {
        foreach (var at in new[] { TransitionsCapture.Middle, TransitionsCapture.Corner })
        {
            var c = _capture.Fade.Pixel(at);
            Assert.True(c.r < 10 && c.g < 10 && c.b < 10, $"fade at {at}: {c}; see {_capture.Fade.Path}");
        }
        Assert.True(_capture.FadeCalledBack);
    }

    [Fact]
    public void The_cut_shows_the_frozen_red_cube_while_the_world_behind_has_turned_blue_and_draws_nothing()
    {
        foreach (var at in new[] { TransitionsCapture.Middle, TransitionsCapture.OnTheCube })
        {
            var c = _capture.Cut.Pixel(at);
            Assert.True(Red(c), $"cut at {at}: {c}; see {_capture.Cut.Path}");
        }
        var background = _capture.Cut.Pixel(TransitionsCapture.Corner);
        Assert.True(background.b > 20 && background.r < 60, $"cut corner shows the frozen background: {background}");
        Assert.Equal(0, _capture.WorldMaskDuringCut);
    }

    [Fact]
    public void The_mask_at_half_way_shows_the_changed_world_in_its_hole_and_the_frozen_picture_around_it()
    {
        Assert.True(_capture.MaskCaptured);
        var middle = _capture.Mask.Pixel(TransitionsCapture.Middle);
        Assert.True(middle.g > 150 && middle.r < 80, $"mask middle: {middle}; see {_capture.Mask.Path}");
        var nearCube = _capture.Mask.Pixel(new Vector2(TransitionsCapture.Width / 2f, 8f));
        var corner = _capture.Mask.Pixel(TransitionsCapture.Corner);
        Assert.True(corner.b > 20 && corner.r < 60, $"mask corner keeps the frozen background: {corner}");
        Assert.True(Red(nearCube), $"the hole at 0.5 does not reach the bottom edge, the frozen cube shows there: {nearCube}");
    }
}
