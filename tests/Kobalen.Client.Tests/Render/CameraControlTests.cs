/*
 * Drives the orbiting battle camera, the panning map camera and the gliding lerp camera with
 * simulated touches and checks the pose they produce. Touch and Lift edit the backend's touch list
 * and advance frames, so a gesture is a series of Touch calls closed by Lift. The touch and lerp
 * cameras are read through the bed's camera module and not from the camera object, while the map
 * camera is read from its follow configuration and callbacks. The constructor runs one frame first
 * because the module takes up a new camera during a frame.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>The touch, map and lerp-move cameras, driven by touches on the headless backend.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CameraControlTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly Camera _camera;

    public CameraControlTests()
    {
        _camera = _bed.MainCamera(Vector3.Zero, withRig: false);
        _bed.Frame();
    }

    public void Dispose()
    {
        // The player's side is static and would otherwise decide which pivot a later test looks
        // for.
        BattleStageFormation.SetPlayerForce(0);
        _bed.Dispose();
    }

    /// <summary>
    /// Shows one frame with exactly these fingers down, numbered by their place in the list. A
    /// finger already present in the frame before is reported as Moved, even at the same position,
    /// and a new one as Began. A finger left out simply vanishes without an Ended phase; a gesture
    /// that must finish needs Lift.
    /// </summary>
    private void Touch(params Vector2[] positions)
    {
        var touches = _bed.Backend.Input.Touches;
        var phases = touches.ToDictionary(t => t.fingerId, t => t.phase);
        touches.Clear();
        for (int i = 0; i < positions.Length; i++)
            touches.Add(new Touch { fingerId = i, position = positions[i], phase = phases.ContainsKey(i) ? TouchPhase.Moved : TouchPhase.Began });
        _bed.Frame();
    }

    /// <summary>
    /// Fingers must be seen as Ended for one frame before they disappear, since taps and swipes are
    /// reported on release. The second frame runs with no touches, so that the next Touch begins a
    /// new gesture.
    /// </summary>
    private void Lift()
    {
        var touches = _bed.Backend.Input.Touches;
        for (int i = 0; i < touches.Count; i++) touches[i] = touches[i] with { phase = TouchPhase.Ended };
        _bed.Frame();
        touches.Clear();
        _bed.Frame();
    }

    /// <summary>
    /// Builds the path BattleCamera, Force and side, Node5_BattleTactics, under which the touch
    /// camera looks for the point it circles. Side 1 serves player force 0 and side 2 serves force
    /// 2.
    /// </summary>
    private GameObject Pivot(int side)
    {
        var root = new GameObject("BattleCamera");
        var force = new GameObject("Force" + side);
        force.transform.SetParent(root.transform, false);
        var pivot = new GameObject("Node5_BattleTactics");
        pivot.transform.SetParent(force.transform, false);
        return pivot;
    }

    /// <summary>
    /// The module is placed 12 units behind the pivot with a pitch of 80 degrees. Activation takes
    /// over the distance of 12 but limits the pitch to 65. The two equal touches apply the pose
    /// without adding a drag.
    /// </summary>
    [Fact]
    public void Activation_starts_from_the_cameras_pose_clamped()
    {
        var pivot = Pivot(1);
        _bed.Module.Rot = Rotation.Euler(80, 30, 0);
        _bed.Module.Pos = pivot.transform.position + Rotation.Rotate(_bed.Module.Rot, new Vector3(0, 0, -12));
        var touch = new GameObject("Touch").AddComponent<TouchCamera>();
        touch.Active(true);
        Touch(new Vector2(500, 500));
        Touch(new Vector2(500, 500));
        _bed.Frame();
        Assert.Equal(12f, Vector3.Distance(_bed.Module.Pos, pivot.transform.position), 2);
        Assert.Equal(65f, Rotation.ToEuler(_bed.Module.Rot).X, 1);
    }

    /// <summary>
    /// Follows one orbit and one pinch step by step. The first frame of a gesture only records
    /// where the fingers are, because there is no earlier position to measure from.
    /// </summary>
    [Fact]
    public void One_finger_orbits_two_fingers_zoom_and_the_first_frames_move_nothing()
    {
        var pivot = Pivot(1);
        BattleStageFormation.SetPlayerForce(0);
        _bed.Module.Rot = Rotation.Euler(30, 0, 0);
        _bed.Module.Pos = Rotation.Rotate(_bed.Module.Rot, new Vector3(0, 0, -10));
        var touch = new GameObject("Touch").AddComponent<TouchCamera>();
        touch.Active(true);
        var before = _bed.Module.Pos;
        Touch(new Vector2(100, 100));
        CameraModuleTests.AssertClose(before, _bed.Module.Pos);
        // A drag of 100 pixels turns the camera by 10 degrees, so 0.1 degrees per pixel.
        Touch(new Vector2(200, 100));
        Assert.Equal(10f, Rotation.ToEuler(_bed.Module.Rot).Y, 1);
        // Dragging up lowers the pitch: 30 - 100 x 0.1 = 20.
        Touch(new Vector2(200, 200));
        Assert.Equal(20f, Rotation.ToEuler(_bed.Module.Rot).X, 1);
        // 500 pixels would take the pitch from 20 to -30, and the lower limit holds it at 15.
        Touch(new Vector2(200, 700));
        Assert.Equal(15f, Rotation.ToEuler(_bed.Module.Rot).X, 1);
        Lift();

        Touch(new Vector2(100, 100), new Vector2(200, 100));
        Assert.Equal(10f, Vector3.Distance(_bed.Module.Pos, pivot.transform.position), 2);
        // Spreading the fingers brings the camera closer by 1 unit in a frame, whether the gap
        // grows by 1 pixel as here or by 99 as in the next step.
        Touch(new Vector2(100, 100), new Vector2(201, 100));
        Assert.Equal(9f, Vector3.Distance(_bed.Module.Pos, pivot.transform.position), 2);
        Touch(new Vector2(100, 100), new Vector2(300, 100));
        Assert.Equal(8f, Vector3.Distance(_bed.Module.Pos, pivot.transform.position), 2);
        // The gap shrinks from 200 to 10 pixels and the distance goes from 8 to 20 in one frame,
        // so the step outwards is not held to 1 unit.
        Touch(new Vector2(100, 100), new Vector2(110, 100));
        Assert.Equal(20f, Vector3.Distance(_bed.Module.Pos, pivot.transform.position), 2);
    }

    /// <summary>
    /// The wall is 1 thick and centred at z = -5, so its face towards the pivot at the origin lies
    /// at -4.5. The camera wanted to stand at -10, behind the wall, and is pulled in to that face.
    /// </summary>
    [Fact]
    public void A_wall_between_pivot_and_camera_keeps_the_camera_on_its_surface()
    {
        Pivot(2);
        BattleStageFormation.SetPlayerForce(2);
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer("SceneObstacle") };
        wall.transform.position = new Vector3(0, 0, -5);
        wall.transform.localScale = new Vector3(20, 20, 1);
        wall.AddComponent<BoxCollider>();
        // Brings the collider to the position and scale just set, so that a physics query finds it
        // there.
        Physics.SyncTransforms();
        _bed.Module.Rot = Quaternion.Identity;
        _bed.Module.Pos = new Vector3(0, 0, -10);
        var touch = new GameObject("Touch").AddComponent<TouchCamera>();
        // The camera looks level here, and the default lower limit of 15 degrees would tilt it and
        // move the point where the line to the camera meets the wall.
        touch.RotateYMin = 0f;
        touch.Active(true);
        Touch(new Vector2(100, 100));
        Touch(new Vector2(101, 100));
        Assert.Equal(-4.5f, _bed.Module.Pos.Z, 2);
    }

    /// <summary>
    /// No BattleCamera tree is built, so the lookup inside Active fails. The error is announced to
    /// the bed beforehand and must be logged by the call itself, before any frame runs.
    /// </summary>
    [Fact]
    public void A_missing_pivot_is_logged_and_nothing_moves()
    {
        _bed.ExpectError("[TouchCamera]no this node:BattleCamera\\Node5_BattleTactics");
        var touch = new GameObject("Touch").AddComponent<TouchCamera>();
        touch.Active(true);
        Assert.Contains("[TouchCamera]no this node:BattleCamera\\Node5_BattleTactics", _bed.Logs.Errors);
    }

    /// <summary>
    /// The flat list holds x and z pairs, here (10, 10) and (-10, -10). The larger corner comes
    /// first on purpose for the check: the bounds must sort out minimum and maximum by themselves.
    /// An offset of 5 then moves -10..10 to -5..15.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, 10f)]
    [InlineData(5f, -5f, 15f)]
    public void Map_bounds_span_the_points_shifted_by_the_offset(float offsetX, float minX, float maxX)
    {
        var map = new MapCameraCtrl { BoundsOffset = new Vector3(offsetX, 0, 0) };
        map.InitSceneBound([10, 10, -10, -10]);
        Assert.Equal((new Vector3(minX, 0, -10), new Vector3(maxX, 0, 10)), map.Bounds);
    }

    /// <summary>
    /// A drag of 100 pixels to the right moves the look offset by -0.8 along x, so the ground
    /// follows the finger. With a yaw of 90 degrees the same drag is turned to +0.8 along z.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.8f, 0f)]
    [InlineData(90f, 0f, 0.8f)]
    public void A_pan_shifts_the_look_offset_turned_by_the_yaw_and_stops_at_the_bounds(float yaw, float x, float z)
    {
        var follow = new GameObject("Follow").AddComponent<HeadLookCameraConfigObj>();
        follow.m_Config.m_YawAngle = yaw;
        follow.m_Config.m_CameraLookOffset = Vector3.Zero;
        var target = new GameObject("Target").transform;
        var reported = new List<(float, float)>();
        var map = new MapCameraCtrl { _headLookObj = follow, Target = target, OnPanAction = (px, pz) => reported.Add((px, pz)) };
        map.InitSceneBound([-1, -1, 1, 1]);
        map.Begin();
        Touch(new Vector2(500, 300));
        Touch(new Vector2(600, 300));
        Assert.Equal(x, reported[0].Item1, 3);
        Assert.Equal(z, reported[0].Item2, 3);
        Assert.Equal(x, follow.m_Config.m_CameraLookOffset.X, 3);
        // Another 400 pixels would bring the offset to -4 at 0.008 per pixel, far outside the
        // bounds of -1 to 1, so both axes have to be held there.
        Touch(new Vector2(800, 300));
        Touch(new Vector2(1000, 300));
        Assert.InRange(follow.m_Config.m_CameraLookOffset.X, -1f, 1f);
        Assert.InRange(follow.m_Config.m_CameraLookOffset.Z, -1f, 1f);
        Lift();
        map.End();
    }

    /// <summary>
    /// Begin sets the static zoom patch to 0 and End puts back the 66 found at the start. A touch
    /// lifted without moving is a tap, and with every layer allowed a null result means that
    /// nothing was hit.
    /// </summary>
    [Fact]
    public void Begin_and_End_leave_the_zoom_patch_as_it_was_and_a_tap_on_nothing_reports_none()
    {
        HeadLookCamera.Patch_DistancePect = 66f;
        var taps = new List<GameObject?>();
        var map = new MapCameraCtrl { OnTapAction = go => taps.Add(go), EventLayer = -1 };
        map.Begin();
        Assert.Equal(0f, HeadLookCamera.Patch_DistancePect);
        Touch(new Vector2(10, 10));
        Lift();
        map.End();
        Assert.Equal(66f, HeadLookCamera.Patch_DistancePect);
        Assert.Equal([null], taps);
    }

    /// <summary>
    /// A move of zero length must still report its end, or a caller waiting for the callback would
    /// never go on. Three frames show that it does so only once.
    /// </summary>
    [Fact]
    public void A_lerp_move_to_the_current_pose_finishes_in_the_first_frame_once()
    {
        var lerp = new GameObject("Lerp").AddComponent<LerpMoveCamera>();
        int finished = 0;
        lerp.OnMoveFinished = () => finished++;
        lerp.MoveTo(_bed.Module.Pos, _bed.Module.Rot);
        _bed.Frame(3);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The second move starts inside the callback of the first, so finishing must not wipe out a
    /// target set there. Each move covers 1 unit. The lower bound on frames rules out a jump, and
    /// the upper bound rules out an approach that creeps ever more slowly towards its goal.
    /// </summary>
    [Fact]
    public void A_lerp_move_speeds_up_near_the_end_and_a_move_from_its_callback_runs()
    {
        var lerp = new GameObject("Lerp").AddComponent<LerpMoveCamera>();
        var first = new Vector3(1, 2, 3);
        var second = new Vector3(1, 2, 4);
        var arrivals = new List<Vector3>();
        lerp.OnMoveFinished = () =>
        {
            arrivals.Add(_bed.Module.Pos);
            if (arrivals.Count == 1) lerp.MoveTo(second, Quaternion.Identity);
        };
        _bed.Module.Pos = new Vector3(1, 2, 2);
        lerp.MoveTo(first, Quaternion.Identity);
        // The cap turns a move that never arrives into a failed count instead of an endless loop.
        int frames = 0;
        while (arrivals.Count < 2 && frames++ < 2000) _bed.Frame();
        Assert.Equal(2, arrivals.Count);
        CameraModuleTests.AssertClose(second, arrivals[1], 0.01f);
        Assert.InRange(frames, 100, 1000);
    }

    /// <summary>
    /// A target 50 units away is not reached in three frames, so the move is still running when it
    /// is broken off. SetTarget takes the marker's pose and also cancels the move; otherwise the
    /// camera would drift from (7, 7, 7) in the frames that follow.
    /// </summary>
    [Fact]
    public void Stopping_or_jumping_ends_a_move_without_a_callback()
    {
        var lerp = new GameObject("Lerp").AddComponent<LerpMoveCamera>();
        int finished = 0;
        lerp.OnMoveFinished = () => finished++;
        lerp.MoveTo(new Vector3(0, 0, 50), Quaternion.Identity);
        _bed.Frame(3);
        lerp.StopMove();
        var stopped = _bed.Module.Pos;
        _bed.Frame(3);
        Assert.Equal(stopped, _bed.Module.Pos);
        var marker = new GameObject("Marker").transform;
        marker.position = new Vector3(7, 7, 7);
        lerp.MoveTo(new Vector3(0, 0, 50), Quaternion.Identity);
        lerp.SetTarget(marker);
        _bed.Frame(3);
        Assert.Equal(new Vector3(7, 7, 7), _bed.Module.Pos);
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// The vector runs from the first touch to the last, (300, 250) - (100, 200) = (200, 50), and
    /// is not the last step of (100, 25). It is reported once, after the fingers lift.
    /// </summary>
    [Fact]
    public void A_finished_swipe_reports_its_screen_vector()
    {
        var lerp = new GameObject("Lerp").AddComponent<LerpMoveCamera>();
        var swipes = new List<Vector3>();
        lerp.OnPanFinished = v => swipes.Add(v);
        _bed.Frame();
        Touch(new Vector2(100, 200));
        Touch(new Vector2(200, 225));
        Touch(new Vector2(300, 250));
        Lift();
        Assert.Equal([new Vector3(200, 50, 0)], swipes);
    }
}
