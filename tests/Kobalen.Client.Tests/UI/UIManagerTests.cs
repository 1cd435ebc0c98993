/*
 * Checks how UIManager gets its UI root, either building a complete tree or binding to one already
 * in the scene, and how it fits that root to the screen. The first GetInst call builds or binds,
 * so scene objects and screen size must be in place before it. The screen scales are read only
 * after a Loop.Step, which lets the root start. The last class covers the separate world-space
 * canvas that BubbleInfo creates on demand.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class UIManagerTreeTests : UITest
{
    /// <summary>
    /// The dpi is fixed because the expected drag threshold goes with it: 10 pixels here at 420,
    /// and 3 in the scale tests at 160.
    /// </summary>
    public UIManagerTreeTests() : base(dpi: 420f) { }

    [Fact]
    public void The_built_tree_has_the_names_tags_layers_and_cameras_of_the_root()
    {
        var ui = UIManager.GetInst()!;
        var canvasObj = UIManager.UICanvasObj!;
        Assert.Equal("UICanvas", canvasObj.name);
        Assert.Equal(5, canvasObj.layer);
        Assert.IsType<RectTransform>(canvasObj.transform);
        // Living in the kept scene is what lets the tree outlast scene changes.
        Assert.Equal(SceneManager.KeptSceneName, canvasObj.scene.name);
        var canvas = canvasObj.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceCamera, 10f), (canvas.renderMode, canvas.planeDistance));
        var scaler = canvasObj.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1334, 750), scaler.referenceResolution);
        Assert.Equal((CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 100f),
            (scaler.uiScaleMode, scaler.screenMatchMode, scaler.matchWidthOrHeight, scaler.referencePixelsPerUnit));
        Assert.NotNull(canvasObj.GetComponent<GraphicRaycaster>());

        var camera = ui.UICamera!;
        Assert.Same(camera, canvas.worldCamera);
        Assert.Equal(("UICamera", "GuiCamera", 5), (camera.name, camera.tag, camera.gameObject.layer));
        Assert.Same(canvasObj.transform, camera.transform.parent);
        Assert.Equal(new Vector3(0, 0, -1000), camera.transform.localPosition);
        // The mask 32 | 256 selects layers 5 and 8. The size 3.75 is half the reference height in
        // world units: 750 / 100 pixels per unit / 2.
        Assert.Equal((CameraClearFlags.Depth, 32 | 256, true, 3.75f, 10f, false, false),
            (camera.clearFlags, camera.cullingMask, camera.orthographic, camera.orthographicSize, camera.depth, camera.allowHDR, camera.allowMSAA));
        Assert.Equal(new Color(0, 0, 0, 0), camera.backgroundColor);

        // With an empty culling mask this camera draws no objects. It only clears to opaque black,
        // and its depth of -50 puts it before the UI camera at 10, which clears depth alone and so
        // keeps what lies beneath.
        var safe = canvasObj.transform.Find("SafeCamera")!.GetComponent<Camera>()!;
        Assert.Equal((0, CameraClearFlags.SolidColor, -50f, false, false), (safe.cullingMask, safe.clearFlags, safe.depth, safe.allowHDR, safe.allowMSAA));
        Assert.Equal(new Color(0, 0, 0, 1), safe.backgroundColor);

        var root = canvasObj.transform.Find("GUIRoot")!;
        Assert.Same(ui.gameObject, root.gameObject);
        Assert.Equal(("GUIRoot", 5), (root.tag, root.gameObject.layer));
        var rect = (RectTransform)root;
        // Anchors from zero to one with zero offsets make the root fill the canvas at any size.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));
        Assert.Same(root.gameObject, GameObject.FindWithTag("GUIRoot"));

        var eventSystem = UIManager.UIEventSystem!;
        Assert.Equal(("EventSystem", 10), (eventSystem.name, eventSystem.pixelDragThreshold));
        Assert.Same(canvasObj.transform, eventSystem.transform.parent);
        Assert.NotNull(eventSystem.GetComponent<StandaloneInputModule>());
        Assert.Same(ui, UIManager.GetInst());
        Assert.True(BubbleInfo.UICanvas3DShow);
    }

    [Fact]
    public void The_tree_survives_a_scene_load()
    {
        var ui = UIManager.GetInst()!;
        var other = SceneManager.CreateScene("Other");
        // Another scene becomes active first, so that one is still loaded when the starting scene
        // goes.
        SceneManager.SetActiveScene(other);
        SceneManager.UnloadSceneAsync("Untitled");
        Loop.Step();
        // Tests the engine object's own truth value, which turns false on destruction even though
        // the C# reference stays non-null.
        Assert.True(ui);
        Assert.Same(ui, UIManager.GetInst());
    }
}

public class UIManagerScaleTests : UITest
{
    public UIManagerScaleTests() : base(width: 2400, height: 1080, dpi: 160f) { }

    [Fact]
    public void Scales_are_computed_when_the_root_starts_and_a_wide_screen_matches_height()
    {
        UIManager.GetInst();
        // The threshold is already set by GetInst, before the step that computes the scales.
        Assert.Equal(3, UIManager.UIEventSystem!.pixelDragThreshold);
        Loop.Step();
        // The scales are the screen size over 1334 x 750: 2400 / 1334 is about 1.8 and 1080 / 750
        // is 1.44. The screen's aspect of 2.22 is wider than the reference 1.78, so the scaler
        // matches height (1).
        Assert.Equal(2400f / 1334f, UIManager.ScreenWidthScale, 4);
        Assert.Equal(1.44f, UIManager.ScreenHeightScale, 4);
        Assert.Equal(1f, UIManager.UICanvasObj!.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    [Fact]
    public void A_narrow_screen_matches_width()
    {
        // Overrides the size from the constructor, which works because the tree is not built yet.
        // 1024 / 768 is 1.33, narrower than 1.78, so the scaler matches width (0).
        Backend.ScreenWidth = 1024;
        Backend.ScreenHeight = 768;
        UIManager.GetInst();
        Loop.Step();
        Assert.Equal(0.7676f, UIManager.ScreenWidthScale, 3);
        Assert.Equal(1.024f, UIManager.ScreenHeightScale, 4);
        Assert.Equal(0f, UIManager.UICanvasObj!.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
    }

    [Fact]
    public void Reset_publishes_the_shader_values_and_restores_the_camera_size()
    {
        var ui = UIManager.GetInst()!;
        Loop.Step();
        // Moves the size away from 3.75, so that the test shows both the restore and which size
        // the published projection used.
        UIManager.SetUICameraOrthographicSize(9f);
        var camera = ui.UICamera!;
        ui.Reset();
        Assert.Equal(3.75f, camera.orthographicSize);
        Assert.Same(camera, UIManager.GetInst()!.UICamera);
        // The three values form a unit direction: their squares, about 0.04, 0.30 and 0.66, add up
        // to 1.
        var light = Shader.GetGlobalFloatArray("_GlobalCharLight")!;
        Assert.Equal(-0.199f, light[0], 2);
        Assert.Equal(0.544f, light[1], 2);
        Assert.Equal(-0.815f, light[2], 2);
        // The published projection is a perspective one of the angle 2 atan(9 / 1000) (the size before the reset).
        var projection = Shader.GetGlobalMatrix("_PerspCamProj");
        // This is 1000 / 9, about 111.1. Publishing after the size was restored would give 1000 /
        // 3.75, about 266.7, so the check fixes the order inside Reset.
        float expectedCot = 1f / MathF.Tan(MathF.Atan2(9f, 1000f));
        Assert.Equal(expectedCot, projection.M22, 1);
        Assert.Equal(1f, projection.M34);
    }
}

public class UIManagerBindTests : UITest
{
    [Fact]
    public void A_scene_tree_is_bound_by_tags_and_keeps_its_event_system()
    {
        // An object of this name makes GetInst bind to the scene instead of building a tree.
        var canvasObj = new GameObject("UICanvas");
        canvasObj.AddComponent<Canvas>();
        // The name differs from GUIRoot, so only the tag can lead to this object.
        var root = new GameObject("Root") { tag = "GUIRoot" };
        root.transform.SetParent(canvasObj.transform, false);
        // A non-zero start, so that the assertion below proves that binding moves the root to the
        // origin.
        root.transform.localPosition = new Vector3(5, 5, 0);
        var cameraObj = new GameObject("UICamera");
        cameraObj.transform.SetParent(canvasObj.transform, false);
        var camera = cameraObj.AddComponent<Camera>();
        new GameObject("ES").AddComponent<EventSystem>();

        var ui = UIManager.GetInst()!;
        Assert.Same(root, ui.gameObject);
        Assert.Equal(Vector3.Zero, root.transform.localPosition);
        Assert.Same(camera, ui.UICamera);
        // The camera had no tag; binding gives it this one.
        Assert.Equal("GuiCamera", cameraObj.tag);
        // The scene's own EventSystem is not taken over into the static property.
        Assert.Null(UIManager.UIEventSystem);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Binding_without_a_root_logs_and_retries_on_the_next_call()
    {
        ExpectError("Can't find GUIRoot!!!");
        ExpectError("Can't find UICamera");
        ExpectError("UICanvas <Canvas> is not exist!!!");
        // A bare object with no Canvas, camera or root gives all three errors and a null result.
        new GameObject("UICanvas");
        Assert.Null(UIManager.GetInst());
        Assert.Contains("Can't find GUIRoot!!!", Log.Errors);
        Assert.Contains("Can't find UICamera", Log.Errors);
        Assert.Contains("UICanvas <Canvas> is not exist!!!", Log.Errors);
        // The failure is not remembered: once the tagged root exists, the next call succeeds,
        // although the camera and the Canvas are still missing.
        var root = new GameObject("Root") { tag = "GUIRoot" };
        Assert.Same(root, UIManager.GetInst()!.gameObject);
    }
}

public class BubbleCanvasTests : UITest
{
    [Fact]
    public void The_shared_canvas_is_world_space_on_the_bubble_layer_and_kept()
    {
        // Reading the property creates the canvas the first time and returns the same object
        // later, as the last assertion checks.
        var obj = BubbleInfo.UICanvas_3D_Obj;
        Assert.Equal(("3DGUIRoot", LayerMask.NameToLayer("Bubble3DUI")), (obj.name, obj.layer));
        Assert.Equal("3DGUINodeRoot", obj.transform.parent!.name);
        Assert.Equal(0, obj.transform.parent.gameObject.layer);
        // At this scale 50 canvas units make one world unit.
        Assert.Equal(new Vector3(0.02f, 0.02f, 0.02f), obj.transform.localScale);
        var canvas = obj.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
        Assert.Null(canvas.worldCamera);
        Assert.Equal(new Vector2(1334, 750), obj.GetComponent<CanvasScaler>()!.referenceResolution);
        Assert.NotNull(obj.GetComponent<GraphicRaycaster>());
        Assert.Equal(SceneManager.KeptSceneName, obj.scene.name);
        Assert.Same(obj, BubbleInfo.UICanvas_3D_Obj);
    }

    [Fact]
    public void Hiding_before_the_canvas_exists_only_stores_the_flag()
    {
        BubbleInfo.SetUICanvas3DObjShow(false);
        // UICanvas3D can be read without creating anything, which shows that hiding did not build
        // the canvas.
        Assert.Null(BubbleInfo.UICanvas3D);
        var obj = BubbleInfo.UICanvas_3D_Obj;
        // The canvas is created active despite the earlier hide; from here on each call switches
        // the object itself.
        Assert.True(obj.activeSelf);
        BubbleInfo.SetUICanvas3DObjShow(false);
        Assert.False(obj.activeSelf);
        BubbleInfo.SetUICanvas3DObjShow(true);
        Assert.True(obj.activeSelf);
    }
}
