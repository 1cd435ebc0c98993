/*
 * Drags a pointer across the screen and reads the model's yaw to check when
 * KobalenRotateController turns its model. The place of the press decides: on the model or its
 * picture the drag turns the model, beside it or on other UI it does not, wherever the pointer
 * goes later. The first class uses a 3D model under the main camera, the second a picture in the
 * UI. Each builds its scene in the constructor and steps one frame before a test begins, then its
 * Drag plays press, moves and lift.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Actors;

/// <summary>
/// A model at the origin, its collider one level below it, seen by a main camera ten units in front; the mouse
/// is the finger. The screen's middle (667, 375) is on the model, its left edge beside it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class KobalenRotateControllerTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(0.1, 1334, 750, 96f);
    private readonly ClientTestHost _host;
    private readonly EngineLoop _loop;
    private readonly LogCapture _log = new();
    private readonly GameObject _model;
    private readonly KobalenRotateController _rotate;

    public KobalenRotateControllerTests()
    {
        _host = new ClientTestHost(_backend);
        _loop = _host.Loop;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        _model = new GameObject("Model");
        // The collider is a child of the model, so a ray hits the child and the controller has to
        // get from it to the model.
        var collider = new GameObject("Collider");
        collider.transform.SetParent(_model.transform, false);
        collider.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        _rotate = new GameObject("Rotate").AddComponent<KobalenRotateController>();
        _rotate.rotateGameObject = _model;
        _loop.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private float Yaw => Rotation.ToEuler(_model.transform.rotation).Y;

    /// <summary>Presses at x, moves to each point one frame apart, and lifts.</summary>
    private void Drag(float x, params float[] to)
    {
        _backend.SetMouse(new Vector2(x, 375f), true);
        _loop.Step();
        foreach (var next in to)
        {
            _backend.SetMouse(new Vector2(next, 375f), true);
            _loop.Step();
        }
        // Lifts where the last move ended, so the lift adds no movement of its own; this needs at
        // least one point in the list.
        _backend.SetMouse(new Vector2(to[^1], 375f), false);
        _loop.Step();
        _loop.Step();
    }

    [Fact]
    public void A_drag_that_starts_on_the_model_turns_it_left_for_a_drag_to_the_right_until_the_finger_lifts()
    {
        // The pointer travels 30 + 20 = 50 pixels and the model turns 20 degrees the other way,
        // 0.4 degrees per pixel. The second drag starts at x = 200, off the model, and must leave
        // 340 as it is.
        Drag(667f, 697f, 717f);
        Assert.Equal(360f - 20f, Yaw, 2);
        Assert.False(_rotate.IsDragging);
        Drag(200f, 300f);
        Assert.Equal(340f, Yaw, 2);
    }

    [Fact]
    public void A_drag_that_starts_beside_the_model_does_not_turn_it_even_over_the_model()
    {
        // Crosses the middle at x = 667, where a press would have taken hold; the press at 100 is
        // what counts.
        Drag(100f, 400f, 667f, 760f);
        Assert.Equal(0f, Yaw, 3);
    }

    [Fact]
    public void A_drag_that_starts_over_the_UI_turns_nothing()
    {
        // The drag is the one that turns the model by 20 degrees in the first test; the cover over
        // the middle is what stops it. The event system and the raycaster have to be there for UI
        // hits to be found.
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>().gameObject;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var cover = new GameObject("Cover").AddComponent<RectTransform>();
        cover.SetParent(canvas.transform, false);
        cover.sizeDelta = new Vector2(400f, 400f);
        cover.gameObject.AddComponent<NoDrawBlock>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        _loop.Step();
        Drag(667f, 697f, 717f);
        Assert.Equal(0f, Yaw, 3);
    }

    [Fact]
    public void A_disabled_controller_hears_no_touches()
    {
        _rotate.enabled = false;
        Drag(667f, 717f);
        Assert.Equal(0f, Yaw, 3);
        // Disabling must also take the controller's recognizer out of the shared static list, not
        // just ignore what it reports.
        Assert.Empty(Gestures.recognizers);
    }
}

/// <summary>
/// A model drawn into a render texture, shown by a picture in the middle of the UI root with its collider one level
/// below; the model itself stands far out of the main camera's view, and the main camera's ray meets the scene's
/// ground behind the whole panel. A plain panel image lies at the screen's left.
/// </summary>
public sealed class KobalenRotateControllerPictureTests : Kobalen.Client.Tests.UI.UITest
{
    /// <summary>
    /// The UI root's middle is screen point (667, 375), so the panel placed at -517 is centred on
    /// 667 - 517 = 150.
    /// </summary>
    private static readonly Vector2 s_onPicture = new(667f, 375f), s_onPanel = new(150f, 375f);
    private readonly GameObject _model;

    public KobalenRotateControllerPictureTests()
    {
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0f, 0f, -10f);
        _model = new GameObject("Model");
        _model.transform.position = new Vector3(5000f, 0f, 0f);
        // Built like the picture, a parent with a child named Collider, so a main camera ray finds
        // a plausible hit that must not count as the picture.
        var ground = new GameObject("Collider");
        ground.transform.SetParent(new GameObject("Ground").transform, false);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 100f, 1f);
        // Creates the UI root that Element hangs its objects under, so it comes before the first
        // call of Element.
        UIManager.GetInst();
        var picture = Element("Picture", Vector2.Zero, new Vector2(300f, 300f));
        picture.AddComponent<RawImage>();
        var collider = new GameObject("Collider");
        collider.layer = picture.layer;
        collider.transform.SetParent(picture.transform, false);
        collider.AddComponent<BoxCollider>().size = new Vector3(300f, 300f, 1f);
        Element("Panel", new Vector2(-517f, 0f), new Vector2(200f, 300f)).AddComponent<Image>();
        var rotate = picture.AddComponent<KobalenRotateController>();
        rotate.rotateGameObject = _model;
        rotate.RTTextureObj = picture;
        rotate.CanUICamera = true;
        Loop.Step();
    }

    private static GameObject Element(string name, Vector2 at, Vector2 size)
    {
        var element = new GameObject(name, typeof(RectTransform)) { layer = UIManager.GUIRoot!.layer };
        var rect = (RectTransform)element.transform;
        rect.SetParent(UIManager.GUIRoot!.transform, false);
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return element;
    }

    private float Yaw => Rotation.ToEuler(_model.transform.rotation).Y;

    private void Drag(Vector2 from, float dx)
    {
        Driver.Pointer(from, true);
        Driver.Pointer(from + new Vector2(dx / 2f, 0f), true);
        Driver.Pointer(from + new Vector2(dx, 0f), true);
        Driver.Pointer(from + new Vector2(dx, 0f), false);
        Loop.Step();
    }

    [Fact]
    public void A_drag_that_starts_on_the_picture_turns_the_model_though_the_picture_is_UI()
    {
        Drag(s_onPicture, 40f);
        Assert.Equal(360f - 16f, Yaw, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_another_panel_image_turns_nothing_even_after_a_turn()
    {
        // 40 pixels at 0.4 degrees make 16, so the first drag leaves 344. The second must judge
        // its own press and not reuse the earlier hit on the picture.
        Drag(s_onPicture, 40f);
        Drag(s_onPanel, 40f);
        Assert.Equal(360f - 16f, Yaw, 2);
    }
}
