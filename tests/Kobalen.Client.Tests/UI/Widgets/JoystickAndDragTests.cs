using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class JoystickTests : UITest
{
    private static readonly Vector2 s_centre = new(667f, 375f);
    private readonly List<(Vector3 Direction, float Power)> _moves = new();

    private UI_Joystick_Ctrl Joystick(JoystickModeEnum mode)
    {
        UIManager.GetInst();
        Loop.Step();
        var root = new GameObject("Joystick", typeof(RectTransform));
        root.transform.SetParent(UIManager.GUIRoot!.transform, false);
        ((RectTransform)root.transform).sizeDelta = new Vector2(300f, 300f);
        root.SetActive(false);
        Image Child(string name)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(root.transform, false);
            return go.AddComponent<Image>();
        }
        var bg = Child("Bg");
        var fg = Child("Fg");
        fg.transform.SetParent(bg.transform, false);
        var point = Child("Point");
        point.transform.SetParent(bg.transform, false);
        point.rectTransform.sizeDelta = new Vector2(1f, 12f);
        var joystick = root.AddComponent<UI_Joystick_Ctrl>();
        joystick.m_eMode = mode;
        joystick.SetImage(bg, fg, point);
        joystick.OnJoystickMoveFunc = (d, p) => _moves.Add((d, p));
        root.SetActive(true);
        return joystick;
    }

    [Fact]
    public void A_finger_beyond_the_radius_puts_the_knob_on_the_rim_at_full_power()
    {
        var joystick = Joystick(JoystickModeEnum.JME_Fix);
        Driver.Pointer(s_centre, true);
        Driver.Pointer(s_centre + new Vector2(60f, 80f), true);
        Assert.True(joystick.IsDragging);
        for (int i = 0; i < 6; i++) Driver.Pointer(s_centre + new Vector2(60f, 80f), true);
        Assert.Equal(1f, joystick.Image_Bg!.color.a, 3);
        var knob = joystick.Image_Fg!.transform.localPosition;
        Assert.Equal(48f, knob.X, 3);
        Assert.Equal(64f, knob.Y, 3);
        Assert.Equal(100f, joystick.Power, 3);
        Assert.Equal(0.6f, joystick.Direction.X, 4);
        Assert.Equal(0f, joystick.Direction.Y);
        Assert.Equal(0.8f, joystick.Direction.Z, 4);
        Assert.Equal(Vector3.Zero, joystick.Image_Bg!.transform.localPosition);
        Assert.Equal(100f, _moves[^1].Power, 3);
    }

    [Fact]
    public void The_knob_feeds_the_horizontal_and_vertical_axes_until_the_finger_lets_go()
    {
        Joystick(JoystickModeEnum.JME_Fix);
        Driver.Pointer(s_centre, true);
        Driver.Pointer(s_centre + new Vector2(30f, 40f), true);
        // 50 of the radius of 80 up and to the right: (0.6, 0.8) at 62.5 % power.
        Assert.Equal(0.375f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 4);
        Driver.Pointer(s_centre + new Vector2(-200f, 0f), true);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"), 4);
        Driver.Pointer(s_centre + new Vector2(-200f, 0f), false);
        Driver.Pointer(s_centre + new Vector2(-200f, 0f), false);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Along_an_axis_the_pointer_hides_and_at_an_angle_it_stretches_and_turns()
    {
        var joystick = Joystick(JoystickModeEnum.JME_Fix);
        Driver.Pointer(s_centre, true);
        Driver.Pointer(s_centre + new Vector2(40f, 0f), true);
        Assert.Equal(new Vector3(40f, 0f, 0f), joystick.Image_Fg!.transform.localPosition);
        Assert.Equal(50f, joystick.Power, 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), joystick.Direction);
        Assert.False(joystick.Image_Point!.gameObject.activeSelf);
        Driver.Pointer(s_centre + new Vector2(30f, 30f), true);
        Assert.True(joystick.Image_Point.gameObject.activeSelf);
        Assert.Equal(42.43f, joystick.Image_Point.rectTransform.sizeDelta.X, 2);
        var expected = Rotation.Euler(0f, 0f, -135f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, joystick.Image_Point.transform.localRotation)) > 0.9999f);
    }

    [Fact]
    public void In_follow_mode_the_background_jumps_to_the_pan_and_is_dragged_beyond_the_radius()
    {
        var joystick = Joystick(JoystickModeEnum.JME_Follow);
        Driver.Pointer(s_centre, true);
        Driver.Pointer(s_centre + new Vector2(4f, 0f), true);
        var start = joystick.Image_Bg!.transform.localPosition;
        Assert.Equal(4f, start.X, 3);
        Driver.Pointer(s_centre + new Vector2(64f, 80f), true);
        var moved = joystick.Image_Bg.transform.localPosition - start;
        Assert.Equal(12f, moved.X, 3);
        Assert.Equal(16f, moved.Y, 3);
    }

    [Fact]
    public void Release_centres_the_knob_clears_the_direction_and_keeps_the_power()
    {
        var joystick = Joystick(JoystickModeEnum.JME_Fix);
        Driver.Pointer(s_centre, true);
        Driver.Pointer(s_centre + new Vector2(40f, 0f), true);
        int moves = _moves.Count;
        Driver.Pointer(s_centre + new Vector2(40f, 0f), false);
        Loop.Step();
        Assert.False(joystick.IsDragging);
        Assert.Equal(Vector3.Zero, joystick.Direction);
        Assert.Equal(50f, joystick.Power, 3);
        Assert.Equal(Vector3.Zero, joystick.Image_Fg!.transform.localPosition);
        Assert.Equal(moves, _moves.Count);
        // The images fade out from 0.15 over the hide time of 0.5 s.
        for (int i = 0; i < 6; i++) Loop.Step();
        Assert.Equal(0f, joystick.Image_Bg!.color.a, 3);
        joystick.enabled = false;
        Assert.DoesNotContain(Gestures.recognizers, r => r is PanRecognizer);
    }
}

public class DragControlTests : UITest
{
    private readonly List<string> _calls = new();

    private UIDragCtrl Drag(out Camera camera)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var viewport = (RectTransform)new GameObject("Viewport", typeof(RectTransform)).transform;
        var go = new GameObject("Dragged", typeof(RectTransform));
        go.transform.SetParent(viewport, false);
        go.SetActive(false);
        var drag = go.AddComponent<UIDragCtrl>();
        drag.Viewport = viewport;
        drag.SweepLayer = new LayerMask(1);
        drag.FstParam = "self";
        drag.OnSweepObject = a => _calls.Add("sweep " + ((a[1] as Transform)?.name ?? "none"));
        drag.OnDragBegin = a => _calls.Add("begin " + a[0]);
        drag.OnDragEnd = a => _calls.Add("end " + a[0]);
        go.SetActive(true);
        return drag;
    }

    private static void Cube(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
    }

    private PointerEventData At(Camera camera, Vector3 world) => new(null) { position = ToScreen(camera, world) };

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Only_changes_of_the_object_under_the_finger_are_reported()
    {
        var drag = Drag(out var camera);
        Cube("A", new Vector3(-2f, 0f, 0f));
        Cube("B", new Vector3(2f, 0f, 0f));
        Loop.Step();
        drag.OnBeginDrag(At(camera, new Vector3(-4f, 3f, 0f)));
        drag.OnDrag(At(camera, new Vector3(-2f, 0f, 0f)));
        drag.OnDrag(At(camera, new Vector3(-2.1f, 0f, 0f)));
        drag.OnDrag(At(camera, new Vector3(2f, 0f, 0f)));
        drag.OnDrag(At(camera, new Vector3(0f, 3f, 0f)));
        drag.OnDrag(At(camera, new Vector3(2f, 0f, 0f)));
        drag.OnEndDrag(At(camera, new Vector3(2f, 0f, 0f)));
        drag.OnBeginDrag(At(camera, new Vector3(2f, 0f, 0f)));
        drag.OnDrag(At(camera, new Vector3(2f, 0f, 0f)));
        Assert.Equal(["begin self", "sweep A", "sweep B", "sweep none", "sweep B", "end self", "begin self", "sweep B"], _calls);
    }

    [Fact]
    public void The_element_follows_the_finger_from_where_the_drag_began_and_the_release_is_no_click()
    {
        var drag = Drag(out _);
        var data = new PointerEventData(null) { position = new Vector2(100f, 100f), eligibleForClick = true };
        drag.OnBeginDrag(data);
        Assert.False(data.eligibleForClick);
        drag.OnDrag(new PointerEventData(null) { position = new Vector2(130f, 80f) });
        Assert.Equal(new Vector2(30f, -20f), ((RectTransform)drag.transform).anchoredPosition);
    }

    [Fact]
    public void An_object_beyond_the_ray_length_is_not_found()
    {
        var drag = Drag(out var camera);
        Cube("Far", new Vector3(0f, 0f, 991.5f));
        Loop.Step();
        drag.OnBeginDrag(At(camera, Vector3.Zero));
        drag.OnDrag(At(camera, Vector3.Zero));
        Assert.DoesNotContain("sweep Far", _calls);
        Cube("Near", new Vector3(0f, 0f, 989f));
        Loop.Step();
        drag.OnDrag(At(camera, Vector3.Zero));
        Assert.Contains("sweep Near", _calls);
    }
}
