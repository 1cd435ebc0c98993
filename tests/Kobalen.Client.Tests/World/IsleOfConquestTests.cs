/*
 * Runs IsleOfConquestSceneControl as a live scene on a BundleTestBed and judges it by where its
 * dolls end up, which callbacks fire and what bound it holds. xUnit makes a new instance for each
 * test, so the constructor builds the scene and Dispose tears it down around every case. Game time
 * passes as the bed's loop is stepped, one step counting as a sixtieth of a second. Walk tests get
 * a doll whose model has arrived from Player, start MovePlayer and measure it with SecondsUntil;
 * gesture tests write touches into the bed's input, step the loop and read what the callbacks
 * recorded.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Render;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.World;

/// <summary>The conquest isle: players and their path walks, the camera's drag within the bound, taps, and the script handlers.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IsleOfConquestTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    private readonly Camera _camera;
    private readonly IsleOfConquestSceneControl _isle;
    /// <summary>
    /// The same config object the scene control pans: the drag test reads the moved look point back
    /// from its m_CameraLookOffset.
    /// </summary>
    private readonly HeadLookCameraConfig _config;

    /// <summary>
    /// The order matters: the bundles and the GameManager come first, then the main camera, then
    /// the scene. The scene object stays inactive until its config, its control and m_dollRoot are
    /// set, so that what runs on activation finds them in place.
    /// </summary>
    public IsleOfConquestTests()
    {
        _bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        _camera = new GameObject("IsleCamera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.fieldOfView = 45f;
        var scene = new GameObject("IsleScene");
        scene.SetActive(false);
        _config = scene.AddComponent<HeadLookCameraConfigObj>().m_Config;
        _config.m_CameraLookOffset = new Vector3(0f, 1.5f, 0f);
        _isle = scene.AddComponent<IsleOfConquestSceneControl>();
        _isle.m_dollRoot = new GameObject("DollRoot").transform;
        scene.SetActive(true);
        // A quarter of a second of frames lets the scene start up before a test touches it.
        Frames(15);
    }

    /// <summary>
    /// Clears the bubbles and the facade, which outlive a test instance, while the bed still
    /// exists; the bed goes last because the others were built on it.
    /// </summary>
    public void Dispose()
    {
        BubbleInfo.ReleaseAllSubNode();
        AppFacade.Reset();
        _bed.Dispose();
    }

    /// <summary>
    /// Looks the module up on each use, so a test gets the one of its own scene.
    /// </summary>
    private static CameraModule Module => CameraModule.Find()!;

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _bed.Loop.Step();
    }

    /// <summary>
    /// Creating a doll only starts the loading of its model. The wait for ActorCtrl and
    /// IsCustomCtrlModel is what allows the tests to use ActorCtrl directly and to time a walk
    /// without loading frames in it.
    /// </summary>
    private DollControl Player(string id)
    {
        _isle.CreatePlayer(id, "Hero_Kobalen", 1.5f, null);
        var doll = _isle.FindDoll(id)!;
        _bed.RunUntil(() => doll.ActorCtrl is not null && doll.IsCustomCtrlModel);
        return doll;
    }

    /// <summary>Frames until the condition holds (at most 10 s of game time), in seconds of game time.</summary>
    private float SecondsUntil(Func<bool> condition)
    {
        // The condition is asked before the first step, so one that already holds gives 0, and
        // then once per frame, which lets a caller record a position inside it. 600 frames are the
        // 10 s limit: a walk that never ends fails the test instead of hanging it.
        int frames = 0;
        while (!condition())
        {
            Assert.True(frames < 600, "the walk did not end within 10 s");
            _bed.Loop.Step();
            frames++;
        }
        return frames / 60f;
    }

    [Fact]
    public void A_player_stands_at_its_scale_under_the_dolls_root_and_hands_its_actor_to_the_loaded_function()
    {
        using var state = new LuaState();
        // The script function notes in the global seen whether it was handed an object; the test
        // reads that global back once the model has arrived.
        var loaded = (LuaFunction)state.DoString("return function(go) seen = go ~= nil end")[0]!;
        _isle.CreatePlayer("11", "Hero_Kobalen", 1.5f, loaded);
        var doll = _isle.FindDoll("11")!;
        _bed.RunUntil(() => doll.IsCustomCtrlModel);
        Assert.Same(_isle.m_dollRoot, doll.transform.parent);
        Assert.Equal(new Vector3(1.5f), doll.transform.localScale);
        // ModelScale counts in hundredths, so the scale of 1.5 reads as 150.
        Assert.Equal(150, doll.ModelScale);
        Assert.Equal(true, state.DoString("return seen")[0]);
        Assert.Equal(Quaternion.Identity, doll.ActorCtrl!.transform.localRotation);
    }

    /// <summary>
    /// A path is a flat list of x, y, z triples. The second case has a seventh number, 99, which
    /// makes no full triple and must change nothing: both cases walk to (3, 0, 4) and then to (3,
    /// 0, 10).
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3f, 0f, 4f, 3f, 0f, 10f })]
    [InlineData(new float[] { 3f, 0f, 4f, 3f, 0f, 10f, 99f })]
    public void A_path_of_two_points_walks_two_legs_and_idles_at_the_last(float[] path)
    {
        var doll = Player("1");
        int finished = 0;
        var passed = new List<Vector3>();
        _isle.MovePlayer("1", path, () => finished++);
        Assert.True(doll.ActorCtrl!.IsPlayingAnim(AnimType.WALK));
        // The condition doubles as a recorder: it notes the doll's position each frame until the
        // finish is called.
        float seconds = SecondsUntil(() =>
        {
            passed.Add(doll.transform.position);
            return finished > 0;
        });
        // The first leg is 5 units long (3, 4, 5 triangle) and the second 6; 11 units at 8 units a
        // second take 1.375 s, with some frames of slack on either side.
        Assert.InRange(seconds, 11f / 8f - 0.05f, 11f / 8f + 0.1f);
        // At 8 units a second a frame covers about 0.133 units, so a doll that really passes the
        // corner is seen within 0.15 of it in some frame. A shortcut to the last point would miss
        // it.
        Assert.Contains(passed, p => Vector3.Distance(p, new Vector3(3f, 0f, 4f)) < 0.15f);
        Assert.Equal(new Vector3(3f, 0f, 10f), doll.transform.position);
        Assert.Equal(1, finished);
        Assert.True(doll.IsCustomCtrlModel);
        Assert.False(_isle.IsWalking("1"));
    }

    /// <summary>
    /// At 8 units a second 1.2 units take 0.15 s, less than the 0.2 s of a turn, so the facing
    /// stays. The second path starts where the first ended, at x = 1.2, so its leg is 1.6 units
    /// straight along negative z and takes exactly 0.2 s, enough to turn.
    /// </summary>
    [Fact]
    public void A_leg_of_1_2_takes_0_15_s_without_turning_and_one_of_1_6_turns_over_0_2_s()
    {
        var doll = Player("2");
        var facing = doll.transform.rotation;
        bool done = false;
        _isle.MovePlayer("2", [1.2f, 0f, 0f], () => done = true);
        Assert.InRange(SecondsUntil(() => done), 0.14f, 0.2f);
        Assert.Equal(facing, doll.transform.rotation);

        done = false;
        _isle.MovePlayer("2", [1.2f, 0f, -1.6f], () => done = true);
        // Six frames are 0.1 s, half of the leg: the doll must be on its way round, neither at the
        // old facing nor already at the new one. The 0.1 added below puts these frames back into
        // the measured time.
        Frames(6);
        Assert.InRange(Rotation.Angle(facing, doll.transform.rotation), 1f, 179f);
        Assert.InRange(SecondsUntil(() => done) + 0.1f, 0.18f, 0.26f);
        Assert.True(Rotation.Angle(Rotation.LookRotation(new Vector3(0f, 0f, -1f)), doll.transform.rotation) < 1f);
    }

    /// <summary>
    /// The finish is called inside MovePlayer itself, as no frame is stepped before the check. A
    /// script waiting for the walk therefore goes on even when the doll is missing. The error is
    /// announced to the bed beforehand through ExpectError.
    /// </summary>
    [Fact]
    public void A_walk_for_an_id_without_a_doll_calls_its_finish_and_says_so()
    {
        using var expected = _bed.ExpectError(IsleOfConquestSceneControl.NoDollError + "404");
        int finished = 0;
        _isle.MovePlayer("404", [1f, 0f, 1f], () => finished++);
        Assert.Equal(1, finished);
        Assert.False(_isle.IsWalking("404"));
        Assert.Contains(IsleOfConquestSceneControl.NoDollError + "404", _bed.Errors);
    }

    /// <summary>
    /// Both long walks are 40 units, 5 s at full speed, so they are still under way after 10 frames
    /// when they are replaced or cleared.
    /// </summary>
    [Fact]
    public void A_replaced_walk_and_a_walk_forgotten_by_Clear_end_without_their_finish()
    {
        var doll = Player("3");
        int first = 0, second = 0;
        _isle.MovePlayer("3", [0f, 0f, 40f], () => first++);
        Frames(10);
        _isle.MovePlayer("3", [-2f, 0f, 0f], () => second++);
        SecondsUntil(() => second > 0);
        // Another half second shows that the replaced walk neither calls its finish late nor pulls
        // the doll back toward z = 40.
        Frames(30);
        Assert.Equal((0, 1), (first, second));
        Assert.True(doll.transform.position.X < -1.99f);

        var other = Player("4");
        int cleared = 0;
        _isle.MovePlayer("4", [0f, 0f, 40f], () => cleared++);
        Frames(10);
        _isle.Clear();
        Assert.False(_isle.IsWalking("4"));
        // 400 frames are over 6 s, longer than the 5 s the cleared walk would have needed, so a
        // finish that was merely pending would have come by now.
        Frames(400);
        Assert.Equal(0, cleared);
        Assert.Null(_isle.FindDoll("4"));
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// The outline is four x, z pairs, here a rectangle 20 wide and 10 deep. The bound is kept as
    /// two corners, left far and right near, so the second corner has the larger x and the smaller
    /// z.
    /// </summary>
    [Fact]
    public void The_outline_gives_the_bound_corners_in_the_cameras_axes()
    {
        IsleOfConquestSceneControl.Lua_InitSceneBound([-10f, 5f, 10f, 5f, 10f, -5f, -10f, -5f]);
        Assert.Equal((new Vector3(-10f, 0f, 5f), new Vector3(10f, 0f, -5f)), _isle.Bound);
        // Turned a quarter to the right, the camera sees world x as its depth.
        Module.Rot = Rotation.Euler(0f, 90f, 0f);
        Frames(1);
        IsleOfConquestSceneControl.Lua_InitSceneBound([-10f, 5f, 10f, 5f, 10f, -5f, -10f, -5f]);
        var (leftFar, rightNear) = _isle.Bound;
        // With a yaw of 90 degrees the camera's right is world negative z and its depth is world
        // x. The corner values thus swap roles: x now spans -5 to 5 and z spans -10 to 10, giving
        // left far (-5, 10) and right near (5, -10).
        Assert.Equal(-5f, leftFar.X, 3);
        Assert.Equal(10f, leftFar.Z, 3);
        Assert.Equal(5f, rightNear.X, 3);
        Assert.Equal(-10f, rightNear.Z, 3);
    }

    /// <summary>
    /// Plays one finger through began, moved and ended, each in a frame of its own so that the
    /// scene sees every phase. A changed touch has to be written back into the list, and the last
    /// frame without touches lets the next drag begin afresh.
    /// </summary>
    private void Drag(float dx, float dy)
    {
        var touches = _bed.Backend.Input.Touches;
        var start = new Vector2(600f, 400f);
        touches.Clear();
        touches.Add(new Touch { fingerId = 0, position = start, phase = TouchPhase.Began });
        _bed.Loop.Step();
        touches[0] = touches[0] with { position = start + new Vector2(dx, dy), phase = TouchPhase.Moved };
        _bed.Loop.Step();
        touches[0] = touches[0] with { phase = TouchPhase.Ended };
        _bed.Loop.Step();
        touches.Clear();
        _bed.Loop.Step();
    }

    [Fact]
    public void A_drag_moves_the_look_point_at_most_a_tenth_of_the_bound_and_stops_the_focus_on_its_edge()
    {
        IsleOfConquestSceneControl.Lua_InitSceneBound([-10f, 5f, 10f, 5f, 10f, -5f, -10f, -5f]);
        var steps = new List<(float, float)>();
        var ends = new List<(float, float)>();
        _isle.OnGesturePanCallback = (x, z) => steps.Add((x, z));
        _isle.OnGesturePanCompleteCallback = (x, y) => ends.Add((x, y));
        // The focus, 18 ahead of the camera, is the bound's middle: 500 pixels would be 4 units, a tenth of the
        // bound's width is 2.
        Module.Pos = new Vector3(0f, 0f, -18f);
        Drag(-500f, 0f);
        // The finger goes left and the look point goes right, as if the ground were pulled along.
        // The x of the offset grows by the step of 2 while its height of 1.5 stays.
        Assert.Equal([(2f, 0f)], steps);
        Assert.Equal(new Vector3(2f, 1.5f, 0f), _config.m_CameraLookOffset);
        // The completion reports the finger's last screen point, not a distance: 600 - 500 = 100
        // across, 400 up.
        Assert.Equal([(100f, 400f)], ends);

        // A focus 9 to the right: a step of 2 would pass the edge at 10, so it is cut to 1.
        Module.Pos = new Vector3(9f, 0f, -18f);
        steps.Clear();
        Drag(-250f, 0f);
        Assert.Equal(1f, steps.Single().Item1, 4);
        // PanDelta holds the step after the cut at the edge, the same 1 the callback got.
        Assert.Equal(new Vector3(1f, 0f, 0f), _isle.PanDelta);
        // Downwards in depth: at most a tenth of the bound's depth (1).
        Module.Pos = new Vector3(0f, 0f, -18f);
        steps.Clear();
        Drag(0f, 300f);
        // The bound is 10 deep, so the step is capped at 1; a finger moving up the screen takes
        // the look point toward negative z.
        Assert.Equal(-1f, steps.Single().Item2, 4);
    }

    [Fact]
    public void A_tap_reports_the_parent_of_the_collider_hit_or_none()
    {
        var house = new GameObject("House_3");
        house.transform.position = new Vector3(0f, 0f, 20f);
        // The collider sits on a child, so the expected House_3 proves that the parent is reported
        // and not the object hit.
        var wall = new GameObject("Wall");
        wall.transform.SetParent(house.transform, false);
        wall.transform.localScale = new Vector3(4f, 4f, 1f);
        wall.AddComponent<BoxCollider>();
        // Brings the colliders up to the positions just set, as the tap's ray is cast against the
        // physics world and not the transforms.
        Physics.SyncTransforms();
        var tapped = new List<string?>();
        _isle.OnGestureTapCallback = go => tapped.Add(go?.name);
        var touches = _bed.Backend.Input.Touches;
        // The first point lies over the wall and the second in a corner of the screen with nothing
        // behind it; the miss still calls the callback, with null.
        foreach (var at in new[] { new Vector2(667f, 375f), new Vector2(10f, 10f) })
        {
            touches.Clear();
            touches.Add(new Touch { fingerId = 0, position = at, phase = TouchPhase.Began });
            _bed.Loop.Step();
            touches[0] = touches[0] with { phase = TouchPhase.Ended };
            _bed.Loop.Step();
            touches.Clear();
            _bed.Loop.Step();
        }
        Assert.Equal(["House_3", null], tapped);
    }

    /// <summary>
    /// The second registration passes null for the drag, and the drag handler of the first one
    /// still answers: null leaves a handler as it is, and only the clearing call takes it away. If
    /// registering added handlers instead of replacing them, "first" would be heard too.
    /// </summary>
    [Fact]
    public void A_second_registration_replaces_the_script_handlers_and_clearing_detaches_them()
    {
        using var state = new LuaState();
        var handlers = state.DoString("""
            heard = {}
            return function(go) heard[#heard + 1] = "first" end,
                function(go) heard[#heard + 1] = "second" end,
                function(x, z) heard[#heard + 1] = "drag " .. x end
            """);
        IsleOfConquestSceneControl.Lua_RegisterGestureEventHandlers((LuaFunction)handlers[0]!, (LuaFunction)handlers[2]!, null);
        IsleOfConquestSceneControl.Lua_RegisterGestureEventHandlers((LuaFunction)handlers[1]!, null, null);
        _isle.OnGestureTapCallback!(null);
        _isle.OnGesturePanCallback!(2f, 0f);
        Assert.Equal(["second", "drag 2.0"], ((LuaTable)state.DoString("return heard")[0]!).ToList<string>());
        IsleOfConquestSceneControl.Lua_ClearGestureEventHandlers();
        Assert.Null(_isle.OnGestureTapCallback);
        Assert.Null(_isle.OnGesturePanCallback);
    }

    /// <summary>
    /// IsInFrustum cannot tell ahead from behind: a target on the camera's axis counts as in view
    /// at z = -5 just as at z = 5. Only the one far to the side, 30 across at a depth of 5, is out.
    /// </summary>
    [Fact]
    public void A_target_right_behind_the_camera_counts_as_in_view_and_one_aside_does_not()
    {
        var behind = new GameObject("Behind").transform;
        behind.position = new Vector3(0f, 0f, -5f);
        var aside = new GameObject("Aside").transform;
        aside.position = new Vector3(30f, 0f, 5f);
        var ahead = new GameObject("Ahead").transform;
        ahead.position = new Vector3(0f, 0f, 5f);
        Assert.True(_isle.IsInFrustum(behind));
        Assert.True(_isle.IsInFrustum(ahead));
        Assert.False(_isle.IsInFrustum(aside));
    }

    [Fact]
    public void Heights_come_from_the_scenes_list_and_are_0_without_one()
    {
        Assert.Equal(0f, IsleOfConquestSceneControl.Lua_GetRandomHeight());
        _isle.RandomHeightList = [0.5f, 1.5f];
        // Forty draws from two heights make it practically certain that both turn up; the set
        // drops the repeats, so the comparison also shows that no other value is drawn.
        var drawn = Enumerable.Range(0, 40).Select(_ => IsleOfConquestSceneControl.Lua_GetRandomHeight()).ToHashSet();
        Assert.Equal([0.5f, 1.5f], drawn.Order());
    }

    /// <summary>
    /// Projecting a point behind a camera mirrors it, so a pointer placed by the bare projection
    /// would land on the right for a target behind and to the left. The test asks for the left
    /// edge.
    /// </summary>
    [Fact]
    public void A_target_behind_the_camera_gets_its_pointer_on_the_screen_edge_of_its_side()
    {
        var ui = new GameObject("UICamera").AddComponent<Camera>();
        ui.orthographic = true;
        ui.orthographicSize = 3.75f;
        ui.transform.position = new Vector3(0f, 0f, -1000f);
        ui.enabled = false;
        WorldServices.Host = new RecordingHost();
        Kobalen.Client.Common.ScreenUI.Camera = () => ui;
        // The screen's edges are colliders the pointer is placed against. Each is 0.1 wide and
        // centred at 6 to its side, so its outer face lies at 6.05, the x expected of the pointer
        // below.
        foreach (var (name, position, size) in new[] { ("Left", new Vector2(-6f, 0f), new Vector2(0.1f, 20f)), ("Right", new Vector2(6f, 0f), new Vector2(0.1f, 20f)) })
        {
            var edge = new GameObject("Edge_" + name) { layer = 5 };
            edge.transform.position = new Vector3(position, 0f);
            edge.AddComponent<BoxCollider2D>().size = size;
        }
        var pointer = new GameObject("Pointer", typeof(RectTransform));
        var arrow = new GameObject("Arrow", typeof(RectTransform));
        arrow.transform.SetParent(pointer.transform, false);
        var target = new GameObject("Behind").transform;
        // Behind the camera and to its left.
        target.position = new Vector3(-5f, 0f, -10f);
        _isle.SetPointerRot(target, (RectTransform)pointer.transform);
        Assert.Equal(-6.05f, pointer.transform.position.X, 2);
        Assert.Equal(0f, pointer.transform.position.Y, 2);
        // The arrow is the pointer's child and turns by itself: -90 degrees for the left edge, 90
        // for the right.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, -90f), arrow.transform.rotation) < 0.1f);

        target.position = new Vector3(30f, 0f, 10f);
        _isle.SetPointerRot(target, (RectTransform)pointer.transform);
        Assert.Equal(6.05f, pointer.transform.position.X, 2);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 90f), arrow.transform.rotation) < 0.1f);
    }
}
