/*
 * Steps the frame loop over small scenes and compares what the backend recorded, and in which
 * order, with the expected draw sequence. The order is built up in layers: cameras by depth,
 * renderers inside a camera by sorting rules, and canvases after or between them. Recorder
 * components at the end take part as render hooks, and a fake canvas source counts how often its
 * list is built. The backend's records cover the latest frame, so each check follows the step it
 * is about.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.Rendering;

/// <summary>What the frame's drawing step hands the backend: cameras, their renderers, hooks, canvases.</summary>
public sealed class FrameRendererTests : EngineTest
{
    /// <summary>
    /// A mask of -1 has all bits set, so by default the camera sees every layer.
    /// </summary>
    private static Camera AddCamera(string name, float depth, int mask = -1)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        return camera;
    }

    /// <summary>
    /// Cubes left at the default position stand around a camera at the origin and still count as
    /// inside its view, so tests about order or layers need not place them.
    /// </summary>
    private static MeshRenderer AddCube(string name, int layer = 0, Vector3 position = default)
    {
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.name = name;
        cube.layer = layer;
        cube.transform.position = position;
        return cube.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Read anew from the backend each time, so after another step it gives that frame's names.
    /// </summary>
    private IEnumerable<string> DrawnCameraNames => Backend.DrawnCameras.Select(d => d.Camera.name);

    [Fact]
    public void A_model_standing_in_a_panel_is_drawn_after_that_panel_and_the_later_panels_lie_in_front_of_it()
    {
        var ui = AddCamera("UI", 0f);
        ui.transform.position = new Vector3(0f, 0f, -10f);
        var root = new GameObject("Root", typeof(RectTransform)).AddComponent<Canvas>();
        root.renderMode = RenderMode.ScreenSpaceCamera;
        root.worldCamera = ui;
        root.planeDistance = 10f;
        // Nested canvases would take their place from the root, so each panel overrides sorting to
        // be ordered by its own number.
        Canvas Panel(string name, int order)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(root.transform, false);
            var canvas = go.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
            return canvas;
        }
        var panel = Panel("Panel", 1);
        var popup = Panel("Popup", 2);
        // Names are looked up by list object, so the frame has to hand the backend the same
        // instances that are built here.
        var lists = new Dictionary<CanvasDrawList, string> { [root.BuildDrawList()] = "Root", [panel.BuildDrawList()] = "Panel", [popup.BuildDrawList()] = "Popup" };
        var doll = new GameObject("Doll", typeof(RectTransform));
        doll.transform.SetParent(panel.transform, false);
        // A unit cube whose near face is 6 units in front of the camera.
        var figure = AddCube("Figure", position: new Vector3(0f, 0f, -3.5f));
        // The placement ties the cube to an object inside Panel. The World cube at the same spot
        // has none, which makes it the control: it stays in the camera's ordinary draw.
        figure.gameObject.AddComponent<CanvasPlacement>().place = doll.transform;
        AddCube("World", position: new Vector3(0f, 0f, -3.5f));

        Loop.Step();
        // The second UI entry is the model's own draw, between Panel and Popup. The camera stands
        // at z -10 and the cube's near face at -4, so the model starts at 6; Popup moves from 10
        // to 5.94, 99% of that, to stay in front. Root and Panel come before the model and keep
        // 10.
        Assert.Equal(["UI", "Root at 10", "Panel at 10", "UI", "Popup at 5.94"],
            Backend.Drawn.Select(d => d.Canvas is { } list ? lists[list] + (d.Plane is { } plane ? $" at {plane:0.##}" : "") : d.Camera!.name));
        Assert.Equal(["World"], Backend.DrawnCameras.Single().Renderers.Select(r => r.name));
        Assert.Equal(["Figure"], Backend.DrawnCanvasModels.Single().Renderers.Select(r => r.name));

        // Its place destroyed with the panel, the model is the camera's own again.
        EngineObject.DestroyImmediate(doll);
        Loop.Step();
        // The names are sorted because only the membership matters here, not the draw order.
        Assert.Equal(["Figure", "World"], Backend.DrawnCameras.Single().Renderers.Select(r => r.name).Order());
        Assert.Empty(Backend.DrawnCanvasModels);
    }

    /// <summary>
    /// B and C tie at depth 1 and keep the order they were added in; A at -2 comes first although
    /// added second. Off would fall between them, but a disabled camera is left out.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_depth_order_and_equal_depths_in_the_order_switched_on()
    {
        AddCamera("B", 1f);
        AddCamera("A", -2f);
        AddCamera("C", 1f);
        AddCamera("Off", 0f).enabled = false;
        Loop.Step();
        Assert.Equal(["A", "B", "C"], DrawnCameraNames);
    }

    [Fact]
    public void The_culling_mask_picks_renderers_by_layer()
    {
        AddCamera("Everything", 0f);
        // Bit 5 alone is set, so this camera draws just the cube on layer 5, while the first one
        // draws both layers.
        AddCamera("UI only", 1f, 1 << 5);
        AddCube("World");
        AddCube("Panel", layer: 5);
        AddCube("Hidden").enabled = false;
        var inactive = AddCube("Inactive");
        inactive.gameObject.SetActive(false);
        Loop.Step();
        Assert.Equal(["World", "Panel"], Backend.DrawnCameras[0].Renderers.Select(r => r.name));
        Assert.Equal(["Panel"], Backend.DrawnCameras[1].Renderers.Select(r => r.name));
        Assert.True(Backend.DrawnCameras[0].Renderers[0].isVisible);
        Assert.False(inactive.isVisible);
    }

    /// <summary>
    /// The keys apply in turn: queue, sorting layer, sorting order, then distance for transparents.
    /// Both glass cubes have queue 3000 and so follow even the Front layer, and the one at z 20 is
    /// drawn before the one at z 2 so that the nearer blends over it.
    /// </summary>
    [Fact]
    public void Renderers_sort_by_queue_then_layer_then_order_then_transparents_back_to_front()
    {
        SortingLayer.SetLayers("Back", "Default", "Front");
        try
        {
            AddCamera("Camera", 0f);
            var transparent = new Material(Shader.Find("Transparent")) { renderQueue = 3000 };
            var near = AddCube("Near glass", position: new Vector3(0f, 0f, 2f));
            near.sharedMaterial = transparent;
            var far = AddCube("Far glass", position: new Vector3(0f, 0f, 20f));
            far.sharedMaterial = transparent;
            var front = AddCube("Front");
            front.sortingLayerName = "Front";
            var late = AddCube("Default 5");
            late.sortingOrder = 5;
            AddCube("Default 0");
            var back = AddCube("Back");
            back.sortingLayerName = "Back";
            Loop.Step();
            Assert.Equal(["Back", "Default 0", "Default 5", "Front", "Far glass", "Near glass"],
                Backend.DrawnCameras[0].Renderers.Select(r => r.name));
        }
        finally
        {
            // The layer list is static and would outlast this test, so it is reset even when an
            // assertion fails.
            SortingLayer.SetLayers();
        }
    }

    /// <summary>
    /// Wood was added first but stone is drawn first, so groups are not ranked by when their cubes
    /// were added; within a group that order holds. The late stone cube shows the limit: its
    /// sorting order of 1 outranks its material, and it is not pulled forward to the other stones.
    /// </summary>
    [Fact]
    public void Renderers_of_one_material_are_drawn_together_within_their_place()
    {
        AddCamera("Camera", 0f);
        var stone = new Material(Shader.Find("Standard"));
        var wood = new Material(Shader.Find("Standard"));
        foreach (var (name, material) in new[] { ("wood 1", wood), ("stone 1", stone), ("wood 2", wood), ("stone 2", stone) })
            AddCube(name).sharedMaterial = material;
        var late = AddCube("late stone");
        late.sharedMaterial = stone;
        late.sortingOrder = 1;
        Loop.Step();
        Assert.Equal(["stone 1", "stone 2", "wood 1", "wood 2", "late stone"], Backend.DrawnCameras[0].Renderers.Select(r => r.name));
    }

    /// <summary>
    /// Without a target texture, Render on a disabled camera only books a draw for the next frame.
    /// The booking is used up by that frame, so the second step draws nothing.
    /// </summary>
    [Fact]
    public void Asking_a_switched_off_camera_to_render_draws_it_once()
    {
        var camera = AddCamera("On demand", 0f);
        camera.enabled = false;
        camera.Render();
        Loop.Step();
        Assert.Equal(["On demand"], DrawnCameraNames);
        Loop.Step();
        Assert.Empty(Backend.DrawnCameras);
    }

    [Fact]
    public void A_camera_with_a_target_renders_at_once_even_from_inside_another_cameras_hook()
    {
        var reflection = AddCamera("Reflection", 5f);
        reflection.enabled = false;
        reflection.targetTexture = new RenderTexture(32, 32);
        reflection.Render();
        // No frame has run yet, so this count shows that the draw happened inside the Render call.
        Assert.Equal(1, reflection.targetTexture.version);
        var main = AddCamera("Main", 0f);
        var hook = main.gameObject.AddComponent<RenderOnWill>();
        hook.Other = reflection;
        Loop.Step();
        // Reflection is drawn from within Main's will-render hook and so lands ahead of Main,
        // despite its greater depth and being switched off.
        Assert.Equal(["Reflection", "Main"], DrawnCameraNames);
        // The nested render must put Camera.current back to the outer camera, or later hooks of
        // Main would see the wrong one.
        Assert.Same(main, hook.CurrentAfter);
        Assert.Equal(2, reflection.targetTexture.version);
        Assert.Null(Camera.current);
    }

    [Fact]
    public void A_target_texture_counts_the_draws_into_it()
    {
        var camera = AddCamera("To texture", 0f);
        camera.targetTexture = new RenderTexture(64, 64);
        Loop.RunFrames(3);
        Assert.Equal(3, camera.targetTexture.version);
    }

    /// <summary>
    /// For each camera the hook on its own object runs first, then those of the renderers it will
    /// draw, then its post-render hook. The cubes get no post-render call. Second sees only layer
    /// 8, so Cube is not told about it.
    /// </summary>
    [Fact]
    public void Hooks_run_around_each_cameras_drawing()
    {
        var first = AddCamera("First", 0f);
        first.gameObject.AddComponent<HookRecorder>();
        AddCamera("Second", 1f, 1 << 8);
        AddCube("Cube").gameObject.AddComponent<HookRecorder>();
        AddCube("Other layer", layer: 8).gameObject.AddComponent<HookRecorder>();
        // The journal is static and may hold lines from earlier tests.
        HookRecorder.Journal.Clear();
        Loop.Step();
        Assert.Equal(
        [
            "First: will render First (current First)", "Cube: will render First (current First)",
            "Other layer: will render First (current First)", "First: post render First (current First)",
            "Other layer: will render Second (current Second)",
        ], HookRecorder.Journal);
        Assert.Null(Camera.current);
    }

    /// <summary>
    /// The exception from the will-render hook is caught and logged as an exception entry, and the
    /// camera that raised it is still drawn.
    /// </summary>
    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        ExpectError("hook failed");
        AddCamera("Camera", 0f).gameObject.AddComponent<ThrowingHook>();
        AddCube("Cube");
        Loop.Step();
        Assert.Single(Backend.DrawnCameras);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Text.Contains("hook failed"));
    }

    [Fact]
    public void Canvases_follow_the_cameras_in_sort_order()
    {
        var top = new NamedCanvas("Top", 10);
        var lowFirst = new NamedCanvas("Low A", -1);
        var lowSecond = new NamedCanvas("Low B", -1);
        var hidden = new NamedCanvas("Hidden", 0) { Drawn = false };
        // Registered out of order on purpose: the two canvases at -1 must come before Top, and
        // between themselves keep the order of registration. Hidden is skipped before its list is
        // built, hence its zero builds.
        foreach (var c in new[] { top, lowFirst, hidden, lowSecond }) CanvasDrawSources.Register(c);
        Loop.Step();
        Assert.Equal([lowFirst.List, lowSecond.List, top.List], Backend.DrawnCanvases);
        Assert.Equal(1, top.Builds);
        Assert.Equal(0, hidden.Builds);
        CanvasDrawSources.Unregister(top);
        Loop.Step();
        Assert.Equal([lowFirst.List, lowSecond.List], Backend.DrawnCanvases);
    }

    /// <summary>
    /// Cameras by depth, canvases by mode: a camera-mode canvas is drawn right after its camera at its plane, a
    /// world-space one right after the camera that shows it, by sort order among that camera's canvases whatever the
    /// orders of other cameras' canvases; overlays, and canvases of a camera that did not draw, come last.
    /// </summary>
    [Fact]
    public void Canvases_are_drawn_with_their_cameras_in_depth_order_and_overlays_last()
    {
        var scene = AddCamera("Scene", 0f);
        var ui = AddCamera("UI", 10f);
        AddCamera("Late", 20f);
        var off = AddCamera("Off", 5f);
        off.enabled = false;
        // The rows are deliberately not in draw order, so the result can only come from mode,
        // camera and sort order. Overlay has the lowest order, -5, yet ends up last; Sky has the
        // highest, 100, yet precedes UI's canvases, because its camera draws earlier.
        var table = new (string Name, RenderMode Mode, Camera? Camera, float Plane, int Order)[]
        {
            ("Popup", RenderMode.ScreenSpaceCamera, ui, 10f, 5),
            ("Panel", RenderMode.ScreenSpaceCamera, ui, 10f, 0),
            ("Overlay", RenderMode.ScreenSpaceOverlay, null, 0f, -5),
            ("Sky", RenderMode.ScreenSpaceCamera, scene, 50f, 100),
            ("Bubbles", RenderMode.WorldSpace, scene, 0f, 50),
            ("Orphan", RenderMode.ScreenSpaceCamera, off, 10f, 0),
        };
        var lists = new Dictionary<CanvasDrawList, string>();
        foreach (var row in table)
        {
            var canvas = new GameObject(row.Name, typeof(RectTransform)).AddComponent<Canvas>();
            canvas.renderMode = row.Mode;
            canvas.worldCamera = row.Camera;
            canvas.planeDistance = row.Plane;
            canvas.sortingOrder = row.Order;
            lists[canvas.BuildDrawList()] = row.Name;
        }
        Loop.Step();
        // Bubbles has no plane since it lies in the world. Orphan belongs to the disabled camera,
        // so it waits until all cameras are done, and it carries no plane either.
        Assert.Equal(
            ["Scene", "Bubbles", "Sky at 50", "UI", "Panel at 10", "Popup at 10", "Late", "Orphan", "Overlay"],
            Backend.Drawn.Select(d => d.Canvas is { } list ? lists[list] + (d.Plane is { } plane ? $" at {plane}" : "") : d.Camera!.name));
        Assert.All(Backend.Drawn.Where(d => d.Plane is not null), d => Assert.Same(d.Camera, lists[d.Canvas!] == "Sky" ? scene : ui));
    }

    [Fact]
    public void A_new_loop_forgets_cameras_renderers_canvases_and_fog()
    {
        AddCamera("Camera", 0f);
        AddCube("Cube");
        CanvasDrawSources.Register(new NamedCanvas("Canvas", 0));
        RenderSettings.fog = true;
        // Constructing a loop is enough to clear the static registries; it is never stepped.
        _ = new EngineLoop(Backend);
        Assert.Equal(0, Camera.allCamerasCount);
        Assert.Empty(CanvasDrawSources.All);
        Assert.False(RenderSettings.fog);
    }

    /// <summary>
    /// Hands out one and the same list each time, so tests can compare by reference, and counts how
    /// often the frame asked for it.
    /// </summary>
    private sealed class NamedCanvas(string name, int order) : ICanvasDrawSource
    {
        public CanvasDrawList List { get; } = new();
        public int Builds { get; private set; }
        public bool Drawn { get; init; } = true;
        public int SortOrder => order;
        public bool IsDrawn => Drawn;
        public override string ToString() => name;

        public CanvasDrawList BuildDrawList()
        {
            Builds++;
            return List;
        }
    }
}

/// <summary>
/// Writes each call into one journal shared by all instances, which keeps the order of calls
/// between different objects. Each line also notes Camera.current at that moment, so the tests can
/// see which camera the engine considers active.
/// </summary>
public sealed class HookRecorder : Behaviour, ICameraRenderListener
{
    public static readonly List<string> Journal = new();

    public void OnWillRenderCamera(Behaviour camera) => Journal.Add($"{name}: will render {camera.name} (current {Camera.current?.name})");

    public void OnPostRenderCamera(Behaviour camera) => Journal.Add($"{name}: post render {camera.name} (current {Camera.current?.name})");
}

/// <summary>
/// Fails before its camera draws, so a test can check that the frame survives a broken hook.
/// </summary>
public sealed class ThrowingHook : Behaviour, ICameraRenderListener
{
    public void OnWillRenderCamera(Behaviour camera) => throw new InvalidOperationException("hook failed");

    public void OnPostRenderCamera(Behaviour camera)
    {
    }
}

/// <summary>Renders another camera while its own camera is about to draw, as a reflection does.</summary>
public sealed class RenderOnWill : Behaviour, ICameraRenderListener
{
    /// <summary>
    /// Has to be set before the first frame; the hook uses it without a null check.
    /// </summary>
    public Camera? Other;
    public Camera? CurrentAfter;

    public void OnWillRenderCamera(Behaviour camera)
    {
        Other!.Render();
        // Read after the nested render has returned, to capture whether the outer camera is
        // current again.
        CurrentAfter = Camera.current;
    }

    public void OnPostRenderCamera(Behaviour camera)
    {
    }
}
