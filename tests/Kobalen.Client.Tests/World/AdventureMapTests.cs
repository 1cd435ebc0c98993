/*
 * Steps AdventureMapCtrl and GenericMapSceneCtrl frame by frame on a test bed and checks where the
 * camera stands, which callbacks run and which gesture recognizers are registered. A test builds
 * its curve, map and islands as game objects, then feeds input through Touch, Drag or Tap, which
 * also step the bed so that the controls see each phase. Gestures.recognizers, DelayLuaFun and
 * HeadLookCamera hold static state, so the class belongs to the global state collection. The click
 * debounce runs on game time, so a test that wants a second tap to count must let frames pass
 * first.
 */
using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Tests.Rendering;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Lua;
using Kobalen.Testing;

namespace Kobalen.Client.Tests.World;

/// <summary>The world map's curve camera, its drags and taps, the map scene control and the area marks.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AdventureMapTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly Camera _camera;

    public AdventureMapTests()
    {
        _camera = _bed.MainCamera(Vector3.Zero, withRig: false);
        // Past the click debounce's first interval, which counts from game time 0.
        _bed.Frame(15);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>A straight curve from (0, 10, −20) facing 30° down to (100, 10, −20) facing 30° down and 90° right.</summary>
    private static BezierCurve Curve()
    {
        var curve = new GameObject("MapCurve").AddComponent<BezierCurve>();
        // The points differ only in X and yaw, so the fraction can be read from X: 0 is X 0, 0.5
        // is X 50 and 1 is X 100.
        curve.AddPointAt(new Vector3(0f, 10f, -20f), local: false).direction = new Vector3(30f, 0f, 0f);
        curve.AddPointAt(new Vector3(100f, 10f, -20f), local: false).direction = new Vector3(30f, 90f, 0f);
        return curve;
    }

    private static AdventureMapCtrl Map() => new GameObject("FileIsland").AddComponent<AdventureMapCtrl>();

    /// <summary>
    /// Replaces the whole touch list, so there is one finger at a time, and runs one frame so that
    /// the phase is seen before the next call overwrites it.
    /// </summary>
    private void Touch(Vector2 position, TouchPhase phase)
    {
        var touches = _bed.Backend.Input.Touches;
        touches.Clear();
        touches.Add(new Touch { fingerId = 0, position = position, phase = phase });
        _bed.Frame();
    }

    /// <summary>
    /// Spreads the way evenly over the steps: 600 to 400 in 10 steps moves 20 pixels a frame. The
    /// last frame runs with no touches, so the next gesture starts from a lifted finger.
    /// </summary>
    private void Drag(float fromX, float toX, int steps = 10)
    {
        Touch(new Vector2(fromX, 300f), TouchPhase.Began);
        for (int i = 1; i <= steps; i++) Touch(new Vector2(fromX + (toX - fromX) * i / steps, 300f), TouchPhase.Moved);
        Touch(new Vector2(toX, 300f), TouchPhase.Ended);
        _bed.Backend.Input.Touches.Clear();
        _bed.Frame();
    }

    private void Tap(Vector2 position)
    {
        Touch(position, TouchPhase.Began);
        Touch(position, TouchPhase.Ended);
        _bed.Backend.Input.Touches.Clear();
        _bed.Frame();
    }

    /// <summary>
    /// The expected numbers come from 1000 pixels to the full curve: 200 to the left adds 0.2 to
    /// 0.5, then 600 to the right takes 0.6 from 0.7. The long drags run past 1 and 0 and must stop
    /// there, and the setter clamps 7 to 1 in the same way.
    /// </summary>
    [Fact]
    public void Drags_move_the_fraction_against_their_direction_and_stop_at_the_curves_ends()
    {
        Curve();
        var map = Map();
        map.CurvePect = 0.5f;
        Drag(600f, 400f);
        Assert.Equal(0.7f, map.CurvePect, 3);
        Drag(400f, 1000f);
        Assert.Equal(0.1f, map.CurvePect, 3);
        Drag(1000f, 100f);
        Assert.Equal(1f, map.CurvePect);
        Drag(100f, 1300f);
        Drag(100f, 1300f);
        Assert.Equal(0f, map.CurvePect);
        map.CurvePect = 7f;
        Assert.Equal(1f, map.CurvePect);
    }

    [Fact]
    public void A_drag_while_the_click_debounce_counts_down_moves_nothing()
    {
        Curve();
        var map = Map();
        map.CurvePect = 0.5f;
        Touch(new Vector2(600f, 300f), TouchPhase.Began);
        for (int i = 1; i <= 10; i++)
        {
            // Restarted before each move, the countdown is still running in every frame of the
            // drag. The same way, 600 to 400, adds 0.2 when no countdown runs.
            DelayLuaFun.SetNow();
            Touch(new Vector2(600f - 20f * i, 300f), TouchPhase.Moved);
        }
        Assert.Equal(0.5f, map.CurvePect);
    }

    [Fact]
    public void The_camera_rides_the_curve_smoothly_toward_the_fraction_facing_the_points_directions()
    {
        Curve();
        var map = Map();
        map.IsCanMoveCamera = true;
        map.CurvePect = 1f;
        _bed.Frame();
        // One step of 5 × 1/60 of the way.
        Assert.Equal(100f * 5f / 60f, _bed.Module.Pos.X, 2);
        // Each frame closes part of the gap that is left, so the camera nears X 100 ever more
        // slowly; the wait therefore ends at 99.99 and the angles get half a degree of tolerance.
        Assert.True(Patience.Until(() => _bed.Module.Pos.X > 99.99f, () => _bed.Frame()));
        Assert.Equal(new Vector3(100f, 10f, -20f).Y, _bed.Module.Pos.Y, 3);
        Assert.True(Rotation.Angle(Rotation.Euler(30f, 90f, 0f), _bed.Module.Rot) < 0.5f);
        Assert.True(Rotation.Angle(Rotation.Euler(30f, 90f, 0f), _camera.transform.rotation) < 0.5f);
    }

    /// <summary>Records where the camera stands when its Update runs, after the map's.</summary>
    private sealed class CameraProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, since Update reads it without a null check.
        /// </summary>
        public Camera? Camera;
        public Vector3 Seen;

        protected override void Update() => Seen = Camera!.transform.position;
    }

    [Fact]
    public void A_camera_at_the_curve_pose_is_not_written_again_and_a_camera_away_from_it_is_placed_at_once()
    {
        Curve();
        var map = Map();
        map.IsCanMoveCamera = true;
        // Added after the map so that its Update sees what the map has just done, before the
        // camera module's late step overwrites it.
        var probe = new GameObject("Probe").AddComponent<CameraProbe>();
        probe.Camera = _camera;
        _bed.Frame(3);
        // At rest on the curve's start: the map leaves the module alone, so a pose put on the camera itself stays
        // until the module's own late step.
        _camera.transform.position = new Vector3(5f, 5f, 5f);
        _bed.Frame();
        Assert.Equal(new Vector3(5f, 5f, 5f), probe.Seen);
        // The module's late step has put the camera back on the curve's start by the end of the
        // frame, which is why the probe has to look in the middle of it.
        Assert.Equal(new Vector3(0f, 10f, -20f), _camera.transform.position);
        // Away from it: the new pose is written and applied within the map's own step.
        map.CurvePect = 0.5f;
        _camera.transform.position = new Vector3(5f, 5f, 5f);
        _bed.Frame();
        // Half the curve is X 50, and one step covers 5/60 of it, about 4.17. Had the map left the
        // camera alone, the probe would have seen 5.
        Assert.Equal(100f * 0.5f * 5f / 60f, probe.Seen.X, 2);
    }

    [Fact]
    public void Without_a_curve_the_map_says_so_once_and_leaves_the_camera_alone()
    {
        var map = Map();
        map.IsCanMoveCamera = true;
        map.CurvePect = 1f;
        _bed.Module.Pos = new Vector3(1f, 2f, 3f);
        _bed.Frame(5);
        // With no curve to read, the pose handed out is the camera module's own, so the position
        // set above comes back unchanged.
        map.GetCurrentCamPosAndRot(out var position, out _);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
        Assert.Equal(new Vector3(1f, 2f, 3f), _bed.Module.Pos);
        // Five frames and the direct call each meet the missing curve, yet one message is logged,
        // and not as an error.
        Assert.Single(_bed.Logs.Messages, m => m.Text.StartsWith("[AdventureMapCtrl]", StringComparison.Ordinal));
        Assert.Empty(_bed.Logs.Errors);
    }

    /// <summary>
    /// A box 4 units wide after scaling. At (0, 0, 20) it lies straight ahead of the camera at the
    /// origin, so a tap at (667, 375) hits it.
    /// </summary>
    private static GameObject Island(string name, Vector3 position)
    {
        var island = new GameObject(name);
        island.transform.position = position;
        island.transform.localScale = new Vector3(4f, 4f, 4f);
        island.AddComponent<BoxCollider>();
        // Hands the new position and scale to the physics now, so that a ray cast in the next
        // frame finds the box there.
        Physics.SyncTransforms();
        return island;
    }

    [Fact]
    public void A_tap_reports_the_hit_objects_name_with_the_table_and_restarts_the_debounce()
    {
        Curve();
        var map = Map();
        Island("Area_Forest", new Vector3(0f, 0f, 20f));
        var taps = new List<(LuaTable? Table, string Name)>();
        Tap(new Vector2(667f, 375f));
        Assert.Empty(taps);
        // Lets any countdown from the first tap run out, so the next tap is judged by its callback
        // alone.
        _bed.Frame(20);

        map.InitCallback((table, name) => taps.Add((table, name)), null);
        Tap(new Vector2(667f, 375f));
        Assert.Equal([(null, "Area_Forest")], taps);
        Assert.True(DelayLuaFun.IsInCountDown());
        // Within the debounce a second tap is ignored; away from the island nothing is hit.
        Tap(new Vector2(667f, 375f));
        Assert.Single(taps);
        _bed.Frame(20);
        Tap(new Vector2(20f, 20f));
        Assert.Single(taps);
    }

    [Fact]
    public void The_tap_registers_only_while_the_map_is_enabled_and_never_twice()
    {
        Curve();
        var map = Map();
        // Counts in the shared static list, so a recognizer registered twice or left behind shows
        // up as a wrong number.
        var tapsAdded = () => Gestures.recognizers.Count(r => r is TapRecognizer);
        Assert.Equal(1, tapsAdded());
        map.EnableTap = true;
        Assert.Equal(1, tapsAdded());
        map.enabled = false;
        Assert.Equal(0, tapsAdded());
        // Setting the flag on a disabled map registers nothing; the recognizer comes back when the
        // map is enabled again.
        map.EnableTap = true;
        Assert.Equal(0, tapsAdded());
        Assert.DoesNotContain(Gestures.recognizers, r => r is PanRecognizer);
        map.enabled = true;
        Assert.Equal(1, tapsAdded());
        Assert.Single(Gestures.recognizers, r => r is PanRecognizer);
        map.EnableTap = false;
        Assert.Equal(0, tapsAdded());
    }

    [Fact]
    public void An_area_mark_without_a_value_from_its_scene_reads_minus_one()
    {
        var json = """
        {"format": 1, "root": {"id": 1, "name": "Map", "children": [
          {"id": 2, "name": "Area_1", "components": [{"type": "DungeonMapPect"}]},
          {"id": 3, "name": "Area_2", "components": [{"type": "DungeonMapPect", "fields": {"m_AreaPect": 0.35}}]}]}}
        """;
        var root = ObjectTreeJson.ReadTemplate(System.Text.Encoding.UTF8.GetBytes(json), "Map");
        Assert.Equal(-1f, root.transform.Find("Area_1")!.GetComponent<DungeonMapPect>()!.AreaPect);
        Assert.Equal(0.35f, root.transform.Find("Area_2")!.GetComponent<DungeonMapPect>()!.AreaPect);
    }

    /// <summary>
    /// Built inactive so that the corners are in place before activation runs the control's
    /// start-up code.
    /// </summary>
    private static GenericMapSceneCtrl MapScene(bool withCorners)
    {
        var scene = new GameObject("MapScene");
        scene.SetActive(false);
        var ctrl = scene.AddComponent<GenericMapSceneCtrl>();
        if (withCorners)
        {
            var lb = new GameObject("PointLB");
            lb.transform.position = new Vector3(-30f, 0f, -12f);
            var rt = new GameObject("PointRT");
            rt.transform.position = new Vector3(40f, 0f, 18f);
            ctrl._PointLB = lb.transform;
            ctrl._PointRT = rt.transform;
        }
        scene.SetActive(true);
        return ctrl;
    }

    [Fact]
    public void The_map_scene_gives_its_corners_as_bounds_and_its_control_gestures_live_while_it_is_enabled()
    {
        // Enabling the control sets this static value to 0 and disabling it brings back what was
        // there before, so a value other than 0 is needed to see both.
        HeadLookCamera.Patch_DistancePect = 60f;
        var ctrl = MapScene(withCorners: true);
        Assert.Equal(0f, HeadLookCamera.Patch_DistancePect);
        Assert.Contains(Gestures.recognizers, r => r is TapRecognizer);
        _bed.Frame();
        Assert.Equal((new Vector3(-30f, 0f, -12f), new Vector3(40f, 0f, 18f)), ctrl.CameraCtrl!.Bounds);
        ctrl.enabled = false;
        Assert.Empty(Gestures.recognizers);
        Assert.Equal(60f, HeadLookCamera.Patch_DistancePect);

        // Without corner transforms the bounds are zero at both ends, and the frame still passes.
        var bare = MapScene(withCorners: false);
        _bed.Frame();
        Assert.Equal((Vector3.Zero, Vector3.Zero), bare.CameraCtrl!.Bounds);
    }

    [Fact]
    public void The_scripts_tap_and_drag_functions_reach_the_map_control()
    {
        var ctrl = MapScene(withCorners: true);
        ctrl.CameraCtrl!.EventLayer = -1;
        var tapped = new List<GameObject>();
        var drags = new List<(float, float)>();
        ctrl.SetRayActions(tapped.Add, (x, z) => drags.Add((x, z)));
        Island("Area_Lake", new Vector3(0f, 0f, 20f));
        _bed.Frame();
        Tap(new Vector2(667f, 375f));
        Assert.Equal(["Area_Lake"], tapped.Select(t => t.name));
        Drag(600f, 500f);
        Assert.NotEmpty(drags);
        // Only the sign of the sum is checked, since the drag arrives as several smaller moves.
        Assert.True(drags.Sum(d => d.Item1) > 0f, "a drag to the left moves the view to the right");
    }

    [Fact]
    public void A_tap_on_a_button_over_the_map_leaves_the_click_debounce_to_the_button()
    {
        Curve();
        var map = Map();
        Island("Area_Forest", new Vector3(0f, 0f, 20f));
        var taps = new List<string>();
        map.InitCallback((_, name) => taps.Add(name), null);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Kobalen.Engine.UI.Canvas>();
        canvas.AddComponent<Kobalen.Engine.UI.GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.AddComponent<Kobalen.Engine.EventSystems.EventSystem>();
        events.AddComponent<Kobalen.Engine.EventSystems.StandaloneInputModule>();
        var button = new GameObject("Button_Challenge", typeof(RectTransform));
        button.transform.SetParent(canvas.transform, false);
        ((RectTransform)button.transform).sizeDelta = new Vector2(200f, 100f);
        // The image is what the UI raycast hits. It is 200 by 100 around the canvas's centre, so
        // it covers the point where the island would be tapped.
        button.AddComponent<Kobalen.Engine.UI.Image>();
        _bed.Frame();

        Tap(new Vector2(667f, 375f));
        Assert.Empty(taps);
        // A map that started the countdown here would make the button ignore the very tap meant
        // for it.
        Assert.False(DelayLuaFun.IsInCountDown());
    }
}
